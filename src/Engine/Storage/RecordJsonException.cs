namespace Glidepath.Engine;

/// <summary>Text that is not the JSON form of the record it was read into.</summary>
public sealed class RecordJsonException(string message, Exception? inner = null) : FormatException(message, inner);
