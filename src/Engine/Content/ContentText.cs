using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>
/// The bytes of one content file and its parsed JSON, which points into those bytes: where an element or a member
/// name starts in them is where it stands in the file, so an error can name its line and column without an index of
/// every value. Disposed once the file is prepared; positions are taken before.
/// </summary>
internal sealed class ContentText : IDisposable
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = ContentLimits.MaxDepth };

    private readonly byte[] _bytes;
    private readonly JsonDocument _document;
    private int[]? _lineStarts;
    // Characters before each block of bytes, so a column costs at most a block's scan however long its line is.
    private int[]? _charactersBefore;
    private const int Block = 256;
    // Most files are plain ASCII, where a column is a count of bytes.
    private bool? _ascii;

    private ContentText(string file, byte[] bytes, JsonDocument document, ContentTrivia? trivia)
    {
        File = file;
        _bytes = bytes;
        _document = document;
        Trivia = trivia;
    }

    public string File { get; }

    public JsonElement Root => _document.RootElement;

    /// <summary>The comments and the schema of the file, or null when it has neither.</summary>
    public ContentTrivia? Trivia { get; }

    /// <summary>Checks the limits, parses the JSON (comments and trailing commas allowed) and reads the comments.</summary>
    public static ContentText Parse(string file, string text, int maxArrayItems = ContentLimits.MaxArrayItems)
    {
        if (text.Length > ContentLimits.MaxFileBytes) throw ContentLimits.TooLarge(file, text.Length);
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        bool comments = ContentLimits.Scan(file, bytes, maxArrayItems);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.AsMemory(), Options);
        }
        catch (JsonException e)
        {
            throw Malformed(file, bytes, e);
        }
        try
        {
            var root = document.RootElement;
            var trivia = comments ? ContentTrivia.Read(bytes, root) : null;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(ContentValueReader.SchemaKey, out var schema) && schema.ValueKind == JsonValueKind.String)
                (trivia ??= new ContentTrivia()).Schema = schema.GetString();
            return new ContentText(file, bytes, document, trivia);
        }
        catch
        {
            document.Dispose();
            throw;
        }
    }

    /// <summary>The parser's error at its line and column, in its own words less its own 0-based numbers.</summary>
    public static ContentException Malformed(string file, byte[] bytes, JsonException e)
    {
        var at = TextPosition.Start;
        if (e.LineNumber is long line && e.BytePositionInLine is long column)
        {
            int start = 0;
            for (long l = 0; l < line && start >= 0; l++)
            {
                int next = Array.IndexOf(bytes, (byte)'\n', start);
                start = next < 0 ? -1 : next + 1;
            }
            if (start >= 0) at = new TextPosition((int)line + 1, Characters(bytes, start, (int)Math.Min(start + column, bytes.Length)) + 1);
        }
        string message = e.Message;
        foreach (var tail in new[] { " Path: ", " LineNumber: " })
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut].TrimEnd(' ', '|');
        }
        return new ContentException(file, at, null, null, "malformed JSON: " + message, e);
    }

    public void Dispose() => _document.Dispose();

    /// <summary>Where a value starts (its opening quote or bracket), or nowhere for an element of other bytes.</summary>
    public TextPosition At(JsonElement element) => At(OffsetOf(JsonMarshal.GetRawUtf8Value(element)));

    /// <summary>Where a member's name starts (its opening quote).</summary>
    public TextPosition NameAt(JsonProperty property) => At(OffsetOf(JsonMarshal.GetRawUtf8PropertyName(property)) - 1);

    public ContentException Error(JsonElement at, string? objectPath, string? field, string problem, Exception? inner = null) =>
        new(File, At(at), objectPath, field, problem, inner);

    public ContentException Error(JsonProperty at, string? objectPath, string? field, string problem, Exception? inner = null) =>
        new(File, NameAt(at), objectPath, field, problem, inner);

    private long OffsetOf(ReadOnlySpan<byte> span) =>
        Unsafe.ByteOffset(ref MemoryMarshal.GetArrayDataReference(_bytes), ref MemoryMarshal.GetReference(span));

    public TextPosition At(long offset)
    {
        if (offset < 0 || offset >= _bytes.Length) return default;
        _lineStarts ??= LineStarts(_bytes);
        int line = Array.BinarySearch(_lineStarts, (int)offset);
        if (line < 0) line = ~line - 1;
        _ascii ??= System.Text.Ascii.IsValid(_bytes);
        int column = _ascii.Value ? (int)offset - _lineStarts[line] : CharactersBefore((int)offset) - CharactersBefore(_lineStarts[line]);
        return new TextPosition(line + 1, column + 1);
    }

    private int CharactersBefore(int offset)
    {
        if (_charactersBefore == null)
        {
            _charactersBefore = new int[_bytes.Length / Block + 1];
            for (int b = 1; b < _charactersBefore.Length; b++)
                _charactersBefore[b] = _charactersBefore[b - 1] + Characters(_bytes, (b - 1) * Block, b * Block);
        }
        int block = offset / Block;
        return _charactersBefore[block] + Characters(_bytes, block * Block, offset);
    }

    private static int[] LineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (int at = Array.IndexOf(bytes, (byte)'\n'); at >= 0; at = Array.IndexOf(bytes, (byte)'\n', at + 1)) starts.Add(at + 1);
        return starts.ToArray();
    }

    /// <summary>Characters (code points) in bytes [from, to): every byte that does not continue a UTF-8 sequence.</summary>
    internal static int Characters(byte[] bytes, int from, int to)
    {
        int n = 0;
        for (int i = from; i < to; i++)
            if ((bytes[i] & 0xC0) != 0x80) n++;
        return n;
    }
}
