namespace Glidepath;

/// <summary>The content folder given on the command line cannot be played; the message says why.</summary>
public sealed class ContentFolderException(string message) : Exception(message);
