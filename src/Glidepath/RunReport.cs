/*
 * Collects named values in a list and writes them as one JSON object; adding a name again replaces
 * its value in place, so names stay unique and keep their first position.
 */
using System.Text;
using System.Text.Json;

namespace Glidepath;

/// <summary>The one JSON line that <c>--report</c> prints at exit; fields keep the order they were added in.</summary>
public sealed class RunReport
{
    private readonly List<(string Name, object? Value)> _fields = new();

    public void Add(string name, object? value)
    {
        int existing = _fields.FindIndex(f => f.Name == name);
        if (existing >= 0) _fields[existing] = (name, value);
        else _fields.Add((name, value));
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer, before the stream's bytes
        // are read below.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in _fields)
            {
                writer.WritePropertyName(name);
                JsonSerializer.Serialize(writer, value, value?.GetType() ?? typeof(object));
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
