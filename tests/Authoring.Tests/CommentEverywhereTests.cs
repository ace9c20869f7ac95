/*
 * Stuffs shipped JSON files with numbered comments, formats them and counts the numbers that come
 * out. Commented finds the token starts with Utf8JsonReader and rebuilds the text with a comment
 * at each token and line end. The test writes that over the file in a private copy of the content,
 * formats it, and requires each number exactly once and a second format to change nothing.
 */
using System.Text;
using System.Text.Json;
using Glidepath.Authoring;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests;

/// <summary>
/// Every shipped file with a comment before every token and after every line: format keeps every one of them, once,
/// and formatting the result again changes nothing.
/// </summary>
public sealed class CommentEverywhereTests : IDisposable
{
    private readonly string _root = ContentFuzzer.CopyOf(ContentLibrary.FindRoot(AppContext.BaseDirectory));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string> ShippedFiles() => ShippedContentTests.ShippedFiles();

    /// <summary>The text with "/* #n */" before each token and "// #n" at the end of each line; how many it put in.</summary>
    private static string Commented(string text, out int count)
    {
        // TokenStartIndex counts bytes, not characters, so the text is cut as UTF-8 and each piece
        // decoded; cuts fall at token starts, never inside a character.
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var starts = new List<int>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read()) starts.Add((int)reader.TokenStartIndex);
        var result = new StringBuilder();
        // A local counter is needed because a local function cannot capture an out parameter.
        int n = 0, at = 0;
        foreach (int start in starts)
        {
            AppendLines(Encoding.UTF8.GetString(bytes, at, start - at));
            result.Append($"/* #{++n} */ ");
            at = start;
        }
        AppendLines(Encoding.UTF8.GetString(bytes, at, bytes.Length - at));
        count = n;
        return result.ToString();

        void AppendLines(string part)
        {
            var lines = part.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                result.Append(lines[i]);
                // The last piece has no line break after it. A line comment there would swallow
                // the token that follows.
                if (i < lines.Length - 1) result.Append($" // #{++n}\n");
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void FormatKeepsEveryCommentOfAShippedFileCommentedEverywhere(string file)
    {
        string path = Path.Combine(_root, file);
        File.WriteAllText(path, Commented(File.ReadAllText(path), out int count));
        var error = new StringWriter();

        Assert.True(Program.Format([path], new StringWriter(), error) == 0, error.ToString());

        string formatted = File.ReadAllText(path);
        // Numbering starts at 1, so slot 0 stays unused.
        var seen = new int[count + 1];
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(formatted, @"(/\*|//) #(\d+)\b"))
            seen[int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)]++;
        // Zero means a comment was lost, two that it was written twice.
        for (int n = 1; n <= count; n++) Assert.True(seen[n] == 1, $"comment #{n} of {count} is in the file {seen[n]} times:\n{formatted}");
        Assert.Equal(0, Program.Format([path], new StringWriter(), error));
        Assert.Equal(formatted, File.ReadAllText(path));
    }
}
