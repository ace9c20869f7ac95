namespace Glidepath.Engine;

/// <summary>A data folder that cannot be found, made or used; the message is for the player.</summary>
public sealed class DataFolderException(string message) : IOException(message);
