using Glidepath.Engine;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// The level flown as it stands in the editor, in a game world of its own: the start-up scene, the menu's button pressed
/// for the designer, then the designer's own hands on the stick (or the autopilot's). Esc ends it; the editor's world
/// waits meanwhile, untouched, with its view and selection.
/// </summary>
public sealed class PlayTest : IDisposable
{
    private readonly Hands _hands;

    private PlayTest(World world, Hands hands, bool autopilot)
    {
        World = world;
        _hands = hands;
        Autopilot = autopilot;
    }

    public World World { get; }

    public bool Autopilot { get; }

    /// <summary>
    /// A game world flying <paramref name="text"/> as the level <paramref name="document"/> is, made current on this thread.
    /// Throws <see cref="ContentException"/> for a level that cannot be played as it stands.
    /// </summary>
    public static PlayTest Start(EditorDocument document, string text, bool autopilot, (int Width, int Height) screen)
    {
        GameContent.RegisterGameTypes();
        var target = new Authoring.LevelFinder(document.File.Root, rootGiven: false).Find(document.FullPath);
        var library = new ContentLibrary(document.File.Root);
        var level = target.Parse(library, text);
        var world = GameWorld.Start(new GameSetup
        {
            Content = library,
            Seed = 1,
            Screen = screen,
            Level = level,
            Store = target.Number is { } number
                ? GameContent.RecordAt(new PlayerData { LevelNumberToLoad = number, LevelScore = Math.Max(0, number - 1) })
                : null,
        });
        return new PlayTest(world, new Hands(tapStart: true, autopilot ? new Autopilot() : null), autopilot);
    }

    /// <summary>Before each of the game's frames: the scripted taps (and the autopilot); true when Esc asks to go back.</summary>
    public bool BeforeFrame()
    {
        _hands.BeforeFrame(World);
        return World.Input.GetKey(Key.Escape);
    }

    public void Dispose() => World.Dispose();
}
