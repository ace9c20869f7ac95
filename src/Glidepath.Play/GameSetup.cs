using Glidepath.Engine;

namespace Glidepath.Play;

/// <summary>What a game world starts from. Everything left out takes the game's own: its content, its build list, a store in memory.</summary>
public sealed class GameSetup
{
    /// <summary>The content the world loads from; null for a new library of the game's content folder.</summary>
    public ContentLibrary? Content { get; init; }

    /// <summary>The scenes in build order; null for the content's build.json.</summary>
    public IReadOnlyList<ISceneSource>? BuildList { get; init; }

    /// <summary>
    /// The data folder: the save (unless <see cref="Store"/> or <see cref="Template"/> gives another) and the event
    /// journal live there. It is made when missing. Null keeps both in memory.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>A store of the caller's (one in memory holding a prepared record, say); the world owns it from then on.</summary>
    public PreferenceStore? Store { get; init; }

    /// <summary>Start at this level template with a fresh record kept in memory; the save is not touched.</summary>
    public int? Template { get; init; }

    /// <summary>A level template file played in every run in place of the player's template.</summary>
    public string? LevelFile { get; init; }

    /// <summary>A level template already read, played in every run; wins over <see cref="LevelFile"/>.</summary>
    public Template? Level { get; init; }

    /// <summary>The seed of the world's random generator; null for one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The scene loaded first: 0 is the start-up scene, which starts the services and opens the game scene.</summary>
    public int StartScene { get; init; }

    /// <summary>Saves go to the disk behind the frame that asks for them (the player's window and command line).</summary>
    public bool WriteBehind { get; init; }

    /// <summary>The screen the world starts with, in pixels; null keeps the engine's default.</summary>
    public (int Width, int Height)? Screen { get; init; }

    /// <summary>Where the world's log goes; null for the thread's capture or the console.</summary>
    public ILogSink? LogSink { get; init; }

    /// <summary>Exceptions thrown by game callbacks leave the frame instead of being logged (tests).</summary>
    public bool RethrowExceptions { get; init; }
}
