using System.Text;
using Glidepath.Engine;

namespace Glidepath.Desktop;

/// <summary>
/// A label's shown text as the NUL-terminated UTF-8 that Raylib draws, encoded again only when the label's text
/// changes, into a buffer that grows only for a longer text: a read-out that counts every frame costs no allocation.
/// </summary>
public sealed class LabelUtf8
{
    // Long enough for a banner's line, so that only an unusually long text ever grows it.
    private byte[] _bytes = new byte[128];
    private int _version = -1;

    /// <summary>Bytes of the text, without the terminating NUL.</summary>
    public int Length { get; private set; }

    /// <summary>The buffer: <see cref="Length"/> bytes of text, then a NUL.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>Makes the next <see cref="Update"/> encode, whichever label it is given (the buffer is passed on).</summary>
    public void Forget()
    {
        _version = -1;
        Length = 0;
    }

    /// <summary>Encodes the label's text if it changed since the last call.</summary>
    public void Update(Label label)
    {
        int version = label.TextVersion;
        if (version == _version) return;
        var text = label.ShownText;
        int length = Encoding.UTF8.GetByteCount(text);
        if (_bytes.Length <= length) _bytes = new byte[Math.Max(length + 1, _bytes.Length * 2)];
        Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[length] = 0;
        Length = length;
        _version = version;
    }
}
