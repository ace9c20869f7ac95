using System.Globalization;
using System.Text;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Game.Tests.Desktop;

/// <summary>
/// Every screen of the shipped game at every window shape a player may have, portrait and landscape: nothing leaves
/// the window, no two controls that show together overlap, and no text is set too small to read.
/// </summary>
public class ScreenLayoutTests
{
    public enum Shown { Menu, Flight, Pause, Settings, Win, Lose }

    /// <summary>Phones held upright, desktop windows and full screens, a square and a very small landscape window.</summary>
    private static readonly (int Width, int Height)[] Windows =
    [
        (360, 640), (540, 960), (1280, 720), (1280, 1024), (1920, 1080), (2560, 1440), (1024, 1024), (640, 360),
    ];

    /// <summary>The smallest letters allowed, in pixels, before a label shrinks to fit.</summary>
    private const float SmallestText = 12f;

    [Theory]
    [InlineData(Shown.Menu)]
    [InlineData(Shown.Flight)]
    [InlineData(Shown.Pause)]
    [InlineData(Shown.Settings)]
    [InlineData(Shown.Win)]
    [InlineData(Shown.Lose)]
    public void EveryControlStaysInsideTheWindowAndClearOfTheOthers(Shown shown)
    {
        using var game = new ShippedGame();
        Bring(game, shown);
        var faults = new StringBuilder();
        foreach (var (width, height) in Windows)
        {
            game.World.Screen.Width = width;
            game.World.Screen.Height = height;
            var ui = game.World.Module<UIModule>();
            ui.RefreshDrawList();
            Check(ui.DrawList, width, height, faults);
        }
        Assert.True(faults.Length == 0, $"{shown}:\n{faults}");
    }

    private static void Bring(ShippedGame game, Shown shown)
    {
        // The most a player can own, so the totals are as long as they get.
        SaveExtension.Save(new PlayerData { LevelNumberToLoad = 1, CoinsOverall = 9_999_990 }, Bootstrap.saveKey);
        if (shown == Shown.Menu)
        {
            game.Load();
            return;
        }
        game.Fly();
        switch (shown)
        {
            case Shown.Flight:
                // The lessons of the first levels and the low-fuel border of the night level show over the read-outs.
                Assert.True(game.World.Find("SteeringTutorial")!.ActiveSelf, "the steering lesson shows in the first level");
                game.World.Find("LowFuelBorder")!.SetActive(true);
                break;
            case Shown.Pause:
                game.Press(Key.Escape);
                Assert.True(game.Pause.PausePanel.IsOpen);
                break;
            case Shown.Settings:
                game.Press(Key.Escape);
                game.Click(game.Pause.PausePanel.SettingsButton);
                Assert.True(game.Settings.IsOpen);
                break;
            case Shown.Win or Shown.Lose:
                game.Run.PickedAmountOfCoins = 9_995;
                game.Run.airplaneState = shown == Shown.Win ? AirplaneState.Stopped : AirplaneState.Broken;
                game.Step(240);
                Assert.Equal(shown == Shown.Win ? EGamestate.Win : EGamestate.Lose, Bootstrap.GetCurrentGamestate());
                break;
        }
        game.Step();
    }

    private sealed record Control(GameObject Object, string Kind, PixelRect Rect);

    private static void Check(IReadOnlyList<UIDrawItem> items, int width, int height, StringBuilder faults)
    {
        string window = $"{width}x{height}";
        var layer = new List<Control>();
        foreach (var item in items)
        {
            var rect = item.Rect;
            var go = item.Widget.GameObject;
            if (rect.X < -0.5f || rect.Y < -0.5f || rect.XMax > width + 0.5f || rect.YMax > height + 0.5f)
                faults.AppendLine(CultureInfo.InvariantCulture, $"{window}: {go.Path} ({item.Widget.GetType().Name}) leaves the window at {rect}");
            if (item.Widget is Label label && label.ShownText.Length > 0 && label.fontSize * item.Scale < SmallestText - 0.01f)
                faults.AppendLine(CultureInfo.InvariantCulture, $"{window}: {go.Path} is {label.fontSize * item.Scale:F1} pixels high, below {SmallestText}");

            var kind = KindOf(item);
            if (kind == null) continue;
            if (kind == "backdrop")
            {
                // A screen that covers the view with its own backdrop: what lies under it is not shown with it.
                layer.Clear();
                continue;
            }
            // One control per object: a button's face and the button are one.
            if (layer.Exists(c => c.Object == go)) continue;
            var control = new Control(go, kind, rect);
            foreach (var other in layer)
                if (Overlap(other, control))
                    faults.AppendLine(CultureInfo.InvariantCulture, $"{window}: {go.Path} ({kind}, {rect}) overlaps {other.Object.Path} ({other.Kind}, {other.Rect})");
            layer.Add(control);
        }
    }

    /// <summary>What the widget counts as: a control, a backdrop that covers the view, or (null) a decoration.</summary>
    private static string? KindOf(UIDrawItem item)
    {
        var go = item.Widget.GameObject;
        switch (item.Widget)
        {
            case Button:
                return "button";
            case Label label:
                return label.ShownText.Length > 0 && label.color.A > 0f ? "label" : null;
            case Image image:
                if (go.GetComponent<Button>() != null) return "button";
                if (image.color.A <= 0f) return null;
                bool covers = item.Rect.X <= 0 && item.Rect.Y <= 0 && item.Rect.XMax >= item.Canvas.ScreenRect.Width && item.Rect.YMax >= item.Canvas.ScreenRect.Height;
                if (covers) return image.color.A >= 0.5f ? "backdrop" : null;
                // A plate with text or buttons on it is a panel; a plain shape (a gauge's track, a hand) decorates.
                return go.GetComponentsInChildren<Label>().Length > 0 || go.GetComponentsInChildren<Button>().Length > 0 ? "panel" : null;
            default:
                return null; // the joystick's touch area is the whole lower screen by design
        }
    }

    private static bool Overlap(Control a, Control b)
    {
        float w = MathF.Min(a.Rect.XMax, b.Rect.XMax) - MathF.Max(a.Rect.X, b.Rect.X);
        float h = MathF.Min(a.Rect.YMax, b.Rect.YMax) - MathF.Max(a.Rect.Y, b.Rect.Y);
        if (w <= 0.5f || h <= 0.5f) return false;
        // On a plate, or inside a control of its own: a label on its panel, a button's caption.
        return !Holds(a, b) && !Holds(b, a);
    }

    private static bool Holds(Control outer, Control inner)
    {
        bool inside = inner.Rect.X >= outer.Rect.X - 0.5f && inner.Rect.Y >= outer.Rect.Y - 0.5f
            && inner.Rect.XMax <= outer.Rect.XMax + 0.5f && inner.Rect.YMax <= outer.Rect.YMax + 0.5f;
        return inside && (outer.Kind == "panel" || inner.Object.Transform.IsChildOf(outer.Object.Transform));
    }
}
