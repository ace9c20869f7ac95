namespace Glidepath.Play;

/// <summary>A level file given on the command line that cannot be played; the message says why.</summary>
public sealed class LevelFileException(string message) : Exception(message)
{
}
