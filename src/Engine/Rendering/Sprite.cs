namespace Glidepath.Engine;

/// <summary>A picture for the UI: a PNG file in content, referred to by its path.</summary>
public sealed class Sprite(string path)
{
    /// <summary>Path inside content/ without extension, as written in content (for example "sprites/coin").</summary>
    public string Path { get; } = path;

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>The PNG file on disk, when the content loader found one.</summary>
    public string? FilePath { get; init; }

    public override string ToString() => Path;
}
