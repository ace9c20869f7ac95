using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Game.Tests.Desktop;

/// <summary>The shipped game scene in a test world: the fixture's clock and input, the menu tapped like a player would.</summary>
public sealed class ShippedGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameFixture F = new();

    public World World => F.World;
    public InputState Input => F.World.Input;
    public GameData Run => Bootstrap.RunData!;
    public PauseSystem Pause => World.FindObjectOfType<PauseSystem>(includeInactive: true)!;
    public SettingsPanel Settings => World.FindObjectOfType<SettingsPanel>(includeInactive: true)!;

    /// <summary>Loads the game scene (the menu shows).</summary>
    public ShippedGame Load()
    {
        World.Scenes.SetBuildList(GameContent.BuildList(ContentLibrary.Current));
        World.Scenes.LoadSceneNow(1);
        Step();
        return this;
    }

    /// <summary>Loads the scene and taps the start button: the airplane flies.</summary>
    public ShippedGame Fly()
    {
        Load();
        var tapper = new MenuTapper();
        for (int i = 0; i < 30 && !tapper.Done; i++)
        {
            tapper.BeforeFrame(World);
            Step();
        }
        Step();
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>A key held for one frame and let go on the next, as a quick press.</summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void PressPad(GamepadButton button)
    {
        Input.SetGamepadButton(button, true);
        Step();
        Input.SetGamepadButton(button, false);
        Step();
    }

    /// <summary>A click on a button through the pointer: pressed on one frame at its centre, released on the next.</summary>
    public void Click(Button button)
    {
        Step(); // the layout of what just opened
        var at = button.ScreenRect.Center;
        Input.SetPointerPosition(at);
        Input.SetPointerButton(PointerButton.Primary, true);
        Step();
        Input.SetPointerButton(PointerButton.Primary, false);
        Step();
    }

    public float AirplaneZ => Run.PlayerAirplane!.Position.Z;

    public void Dispose() => F.Dispose();
}
