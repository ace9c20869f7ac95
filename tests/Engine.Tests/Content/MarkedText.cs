namespace Glidepath.Engine.Tests.Content;

/// <summary>
/// A fixture file with '»' just before the value an error must point at: the text without the mark, and the mark's
/// 1-based line and column, counted as an editor counts them.
/// </summary>
public static class MarkedText
{
    public const char Mark = '»';

    public static (string Text, int Line, int Column) Split(string marked)
    {
        marked = marked.Replace("\r", "");
        int at = marked.IndexOf(Mark);
        if (at < 0 || marked.IndexOf(Mark, at + 1) >= 0) throw new ArgumentException("a marked fixture has exactly one mark", nameof(marked));
        int lineStart = marked.LastIndexOf('\n', Math.Max(at - 1, 0)) + 1;
        int line = 1;
        for (int i = 0; i < at; i++)
            if (marked[i] == '\n') line++;
        return (marked.Remove(at, 1), line, at - lineStart + 1);
    }
}
