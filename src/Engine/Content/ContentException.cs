using System.Globalization;
using System.Text;

namespace Glidepath.Engine;

/// <summary>
/// A content file that cannot be loaded. The message reads <c>FILE(LINE,COL): error: object 'Root/Child', field
/// 'Component.field': problem</c>, the form editors and CI annotate, at the value at fault. An error that comes from
/// another file (a template or asset the file uses) is followed by that file's own error on the next line.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(problem, inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    internal ContentException(string file, TextPosition at, string? objectPath, string? field, string problem, Exception? inner = null)
        : this(file, objectPath, field, problem, inner)
    {
        At = at;
    }

    /// <summary>The file, relative to the content folder where it lies inside it.</summary>
    public string File { get; }

    /// <summary>The 1-based line of the value at fault; 0 when the error has no place in the file (no such file).</summary>
    public int Line => At.Line;

    /// <summary>The 1-based column, in characters, of the value at fault; 0 with <see cref="Line"/>.</summary>
    public int Column => At.Column;

    internal TextPosition At { get; private set; }

    /// <summary>The file itself does not exist: whoever names it says so at the name, without this error after it.</summary>
    internal bool MissingFile { get; init; }

    public string? ObjectPath { get; }

    /// <summary>"Component.field" (or the object's own property, such as "position").</summary>
    public string? Field { get; }

    public string Problem { get; }

    /// <summary>The error of another file that caused this one, shown on the lines after it.</summary>
    public ContentException? Cause => InnerException is ContentException inner && inner.File != File ? inner : null;

    /// <summary>Set by whoever knows where in the file the error lies, when the code that found it did not.</summary>
    internal void Place(TextPosition at)
    {
        if (!At.Known) At = at;
    }

    public override string Message => Describe("");

    /// <summary>
    /// The message with <paramref name="folder"/> before every file it names, so a tool run from elsewhere prints paths
    /// an editor opens ("content/" from the repository's root).
    /// </summary>
    public string Describe(string folder)
    {
        var text = new StringBuilder();
        for (var e = this; e != null; e = e.Cause)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(folder).Append(e.File);
            if (e.At.Known)
                text.Append('(').Append(e.Line.ToString(CultureInfo.InvariantCulture)).Append(',')
                    .Append(e.Column.ToString(CultureInfo.InvariantCulture)).Append(')');
            text.Append(": error: ");
            if (!string.IsNullOrEmpty(e.ObjectPath)) text.Append("object '").Append(e.ObjectPath).Append("', ");
            if (!string.IsNullOrEmpty(e.Field)) text.Append("field '").Append(e.Field).Append("', ");
            if (text[^2] == ',') text.Length -= 2;
            if (text[^1] != ' ') text.Append(": ");
            text.Append(e.Problem);
        }
        return text.ToString();
    }
}

/// <summary>A place in a content file: 1-based line and column (in characters), or nowhere.</summary>
internal readonly record struct TextPosition(int Line, int Column)
{
    public bool Known => Line > 0;

    public static readonly TextPosition Start = new(1, 1);
}
