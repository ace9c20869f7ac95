using System.Runtime.CompilerServices;
using Glidepath.Engine;
using Glidepath.Pilots;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Play;

/// <summary>Nothing of a run outlives it: after restarts through the game's own buttons, the first run's objects are garbage.</summary>
public class RestartMemoryTests
{
    /// <summary>Taps <paramref name="button"/> through the pointer until <paramref name="done"/>, as a player's finger would.</summary>
    private static void Tap(World world, Func<Button?> button, Func<bool> done)
    {
        var tap = new PointerTap();
        for (int frame = 0; frame < 600 && !done(); frame++)
        {
            tap.BeforeFrame(world, button());
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }
        Assert.True(done(), "the tap did not reach its screen");
    }

    private static void Frames(World world, int frames, JoystickHand? hand = null)
    {
        for (int i = 0; i < frames; i++)
        {
            hand?.BeforeFrame(world);
            world.Step(HeadlessHostOptions.DefaultFrameTime);
        }
    }

    /// <summary>Weak references to what the first run made: its level, airplane, screens, a collider and a renderer.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // no strong reference may stay in a frame of the test's own
    private static List<(string What, WeakReference Ref)> FirstRun(World world)
    {
        Tap(world, () => world.FindObjectOfType<MenuUIScreen>()?.TapToStartButton, () => Bootstrap.GetCurrentGamestate() == EGamestate.Game);
        Frames(world, 240, new JoystickHand(new Autopilot()));
        var run = Bootstrap.RunData!;
        return
        [
            ("the level", new WeakReference(run.Level!.GameObject)),
            ("the airplane", new WeakReference(run.PlayerAirplane!.GameObject)),
            ("the game screen", new WeakReference(world.FindObjectOfType<GameUIScreen>())),
            ("a label", new WeakReference(world.FindObjectOfType<Label>())),
            ("a collider of the level", new WeakReference(run.Level.GetComponentInChildren<Collider>())),
            ("a renderer of the level", new WeakReference(run.Level.GetComponentInChildren<MeshRenderer>())),
            ("the run's record", new WeakReference(run)),
        ];
    }

    [Fact]
    public void AfterRestartsThroughTheButtonsNoObjectOfTheFirstRunIsReachable()
    {
        using var world = GameWorld.Start(new GameSetup { Seed = 2 });
        Frames(world, 5);
        var first = FirstRun(world);
        for (int restart = 0; restart < 3; restart++)
        {
            Tap(world, () => Bootstrap.GetCurrentGamestate() == EGamestate.Game ? world.FindObjectOfType<GameUIScreen>()?.RestartButton : null,
                () => Bootstrap.GetCurrentGamestate() == EGamestate.Menu);
            Tap(world, () => world.FindObjectOfType<MenuUIScreen>()?.TapToStartButton, () => Bootstrap.GetCurrentGamestate() == EGamestate.Game);
            Frames(world, 60);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = first.Where(r => r.Ref.IsAlive).Select(r => r.What).ToList();
        Assert.True(alive.Count == 0, "still reachable after three restarts: " + string.Join(", ", alive));
    }
}
