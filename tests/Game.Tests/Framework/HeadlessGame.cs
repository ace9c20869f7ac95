using Glidepath.Engine;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Framework;

/// <summary>The shipped game started on a data folder as a player's launch starts it, and flown headless.</summary>
public static class HeadlessGame
{
    /// <summary>
    /// Runs <paramref name="frames"/> frames with a tap on the menu's button (and <paramref name="pilot"/> on the stick)
    /// and returns the game state the last frame left; the world goes afterwards, its saves on disk.
    /// </summary>
    public static EGamestate Fly(string dataFolder, int frames, IPilot? pilot = null)
    {
        using var world = GameWorld.Start(new GameSetup { DataFolder = dataFolder });
        var hands = new Hands(tapStart: true, pilot);
        new HeadlessHost(new HeadlessHostOptions { Frames = frames, BeforeStep = hands.BeforeFrame }).Run(world);
        return Bootstrap.GetCurrentGamestate();
    }
}
