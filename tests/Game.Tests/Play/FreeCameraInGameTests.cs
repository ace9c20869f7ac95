using System.Numerics;
using Glidepath.Engine;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Play;

/// <summary>
/// The free camera over the game: the game is held while it is on (the host steps nothing), and once it is off the game
/// goes on exactly as a game that never saw it. Its keys come through an input of the host's own.
/// </summary>
public sealed class FreeCameraInGameTests
{
    private const float Frame = HeadlessHostOptions.DefaultFrameTime;

    private static World Game(int frames, string? content = null)
    {
        var world = GameWorld.Start(new GameSetup { Seed = 4, Content = content == null ? null : new ContentLibrary(content) });
        var hands = new Hands(tapStart: true, pilot: null);
        for (int i = 0; i < frames; i++)
        {
            // The menu that comes back after a run that cannot start stays as the player would find it.
            if (RunFailure.Count == 0) hands.BeforeFrame(world);
            world.Step(Frame);
        }
        return world;
    }

    /// <summary>Looks around with the free camera as a designer would: fly, turn, the map, a zoom, and off again.</summary>
    private static void LookAround(World world)
    {
        var free = new FreeCamera();
        var input = new InputState();
        void Host(Key key = Key.None, bool look = false, float wheel = 0f, int x = 0)
        {
            input.SetKey(FreeCamera.FlyKey, key == FreeCamera.FlyKey);
            input.SetKey(FreeCamera.TopKey, key == FreeCamera.TopKey);
            input.SetKey(Key.W, key == Key.W);
            input.SetPointerButton(PointerButton.Secondary, look);
            input.SetPointerPosition(new Vector2(x, 300));
            input.SetPointerWheel(wheel);
            input.Advance();
            free.Update(world, input, Frame);
        }

        var camera = world.Module<RenderRegistry>().MainCamera!;
        var seen = camera.Transform.Position;
        Host(FreeCamera.FlyKey);
        Assert.Same(camera, free.Camera);
        for (int i = 0; i < 40; i++) Host(Key.W, look: true, x: i * 5);
        Assert.True(Vector3.Distance(seen, camera.Transform.Position) > 10f, "the free camera flew");
        Host(FreeCamera.TopKey);
        Host(wheel: 3f);
        Assert.True(camera.orthographic);
        Host(FreeCamera.TopKey);
        Assert.False(free.IsOn);
    }

    [Fact]
    public void AfterALookAroundMidFlightTheGameGoesOnAsIfNothingHappened()
    {
        using var looked = Game(90);
        var airplane = Bootstrap.RunData!.PlayerAirplane!.Position;
        LookAround(looked);
        Assert.Equal(airplane, Bootstrap.RunData!.PlayerAirplane!.Position); // held while the camera was free
        Assert.Equal(90, looked.Clock.FrameCount);
        for (int i = 0; i < 120; i++) looked.Step(Frame);
        var camera = looked.Module<RenderRegistry>().MainCamera!.Transform;
        var (lookedCamera, lookedRotation, lookedAirplane) = (camera.Position, camera.Rotation, Bootstrap.RunData!.PlayerAirplane!.Position);

        using var untouched = Game(90);
        for (int i = 0; i < 120; i++) untouched.Step(Frame);
        var same = untouched.Module<RenderRegistry>().MainCamera!.Transform;
        Assert.Equal(lookedAirplane, Bootstrap.RunData!.PlayerAirplane!.Position);
        Assert.Equal(lookedCamera, same.Position);
        Assert.Equal(lookedRotation, same.Rotation);
    }

    [Fact]
    public void ItLooksAroundTheMenuAndTheMenuOfALevelThatCannotStart()
    {
        using (var menu = GameWorld.Start(new GameSetup { Seed = 4 }))
        {
            for (int i = 0; i < 10; i++) menu.Step(Frame);
            Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
            LookAround(menu);
        }

        string content = Directory.CreateTempSubdirectory("glidepath-free-camera-").FullName;
        try
        {
            string shipped = ContentLibrary.GameContentRoot;
            foreach (string file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                string copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
            File.WriteAllText(Path.Combine(content, "resources", "Levels", "Level1.json"), """{ "name": "Level1" }""");
            using var log = Log.Capture();
            using var failed = Game(30, content);
            Assert.Equal(1, RunFailure.Count);
            Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
            LookAround(failed);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
