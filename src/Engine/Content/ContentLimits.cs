using System.Globalization;
using System.Text.Json;

namespace Glidepath.Engine;

/// <summary>
/// How large content may be. Files come from designers and from elsewhere (a level in the making, a stress copy, a
/// download); each limit lies far above every shipped file, and a file past one fails with a content error naming it,
/// before the loader spends the time or memory the file asks for. The README lists each beside the shipped figure.
/// </summary>
public static class ContentLimits
{
    /// <summary>Bytes of one file.</summary>
    public const int MaxFileBytes = 8 << 20;

    /// <summary>Arrays and objects inside each other, the file's outermost one included.</summary>
    public const int MaxDepth = 64;

    /// <summary>Items of one array.</summary>
    public const int MaxArrayItems = 10_000;

    /// <summary>Characters of one string or member name.</summary>
    public const int MaxStringLength = 10_000;

    /// <summary>Components on one object.</summary>
    public const int MaxComponents = 64;

    /// <summary>Objects one scene or template expands to, the objects of every template instance in it included.</summary>
    public const int MaxObjects = 10_000;

    /// <summary>Components on the objects one scene or template expands to.</summary>
    public const int MaxExpandedComponents = 20_000;

    /// <summary>How many times larger the limits of size are for a launch that asks for large content.</summary>
    public const int LargeFactor = 10;

    /// <summary>
    /// Throws when the text breaks a limit of depth, array or string length: one pass, no tree built. True when the
    /// text holds a comment.
    /// </summary>
    internal static bool Scan(string file, byte[] bytes, int maxArrayItems = MaxArrayItems)
    {
        if (bytes.Length > MaxFileBytes) throw TooLarge(file, bytes.Length);
        // One past the limit, so the scan reports the depth itself rather than the reader's own error.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Allow,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth + 1,
        });
        var isArray = new bool[MaxDepth + 1];
        var items = new int[MaxDepth + 1];
        int level = 0;
        bool comments = false;
        try
        {
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.Comment)
                {
                    comments = true;
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    level--;
                    continue;
                }
                if ((token is JsonTokenType.PropertyName or JsonTokenType.String) && reader.ValueSpan.Length > MaxStringLength)
                    throw Broken(file, bytes, reader.TokenStartIndex, $"a {(token == JsonTokenType.String ? "string" : "member name")} longer than {MaxStringLength} characters");
                if (token == JsonTokenType.PropertyName) continue;
                if (level > 0 && isArray[level - 1] && ++items[level - 1] > maxArrayItems)
                    throw Broken(file, bytes, reader.TokenStartIndex, $"an array of more than {maxArrayItems} items");
                if (token is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) continue;
                if (level == MaxDepth)
                    throw Broken(file, bytes, reader.TokenStartIndex, $"arrays and objects nested more than {MaxDepth} deep");
                isArray[level] = token == JsonTokenType.StartArray;
                items[level] = 0;
                level++;
            }
        }
        catch (JsonException)
        {
            // Malformed text: the parser reports it with its line and column.
        }
        return comments;
    }

    internal static ContentException TooLarge(string file, long size) =>
        new(file, TextPosition.Start, null, null, $"the file is {size.ToString(CultureInfo.InvariantCulture)} bytes; content files are at most {MaxFileBytes} bytes");

    private static ContentException Broken(string file, byte[] bytes, long offset, string what)
    {
        int line = 1, start = 0;
        for (int i = 0; i < offset; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            line++;
            start = i + 1;
        }
        return new ContentException(file, new TextPosition(line, ContentText.Characters(bytes, start, (int)offset) + 1), null, null, $"{what}, past the limit for content");
    }
}

/// <summary>
/// The limits of size one content library holds its files to: the game's, or ten times as large for a launch that
/// asks for it (a designer's stress copy of a level, made large on purpose). A file never raises its own limits.
/// </summary>
public readonly record struct ContentSizeLimits(int ArrayItems, int Objects, int ExpandedComponents)
{
    public static readonly ContentSizeLimits Default = new(ContentLimits.MaxArrayItems, ContentLimits.MaxObjects, ContentLimits.MaxExpandedComponents);

    public static readonly ContentSizeLimits Large = new(ContentLimits.MaxArrayItems * ContentLimits.LargeFactor,
        ContentLimits.MaxObjects * ContentLimits.LargeFactor, ContentLimits.MaxExpandedComponents * ContentLimits.LargeFactor);
}
