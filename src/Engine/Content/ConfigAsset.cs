namespace Glidepath.Engine;

/// <summary>
/// A configuration asset: a plain object loaded from a JSON file in content (<c>{ "type": "GameConfig", ... }</c>).
/// Each asset path gives one shared object per content library, i.e. per world for the game's content.
/// </summary>
public abstract class ConfigAsset
{
    /// <summary>The path inside content without extension, such as "config/GameConfig"; empty for one made in code.</summary>
    public string AssetPath { get; internal set; } = "";

    public string Name => Path.GetFileName(AssetPath);

    /// <summary>The comments and schema of the file it was loaded from, which writing it back keeps.</summary>
    internal ContentTrivia? Trivia { get; set; }

    public override string ToString() => AssetPath.Length == 0 ? GetType().Name : AssetPath;

    /// <summary>
    /// Called once the fields are read from the file: values that load one by one but cannot work together are
    /// refused here, with <see cref="Invalid"/>, so a bad asset stops the load instead of failing later in play.
    /// </summary>
    protected internal virtual void CheckLoaded() { }

    /// <summary>The load error for <paramref name="field"/> of this asset, naming its file.</summary>
    protected ContentException Invalid(string field, string problem) =>
        new(AssetPath.Length == 0 ? GetType().Name : AssetPath + ".json", null, field, problem);
}
