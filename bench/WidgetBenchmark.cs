/*
 * Builds a canvas of widgets and an airplane followed by a camera in one world, then times frames
 * that change the pointer, a label and a gauge before stepping it. Setup presses the pointer once
 * and nothing releases it, so each Frame call continues the same drag. Setup also calls Frame
 * itself, so the fields Frame uses must be assigned before that loop.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glidepath.Engine;

namespace Glidepath.Bench;

/// <summary>
/// One frame of an interface (buttons, images, labels, a joystick held and dragged) and a camera brain taking a
/// shaking virtual camera that follows a moving target. The allocated bytes per frame should be 0.
/// </summary>
[MemoryDiagnoser]
public class WidgetBenchmark
{
    private World _world = null!;
    private Label _speed = null!;
    private Image _gauge = null!;
    private int _frame;

    public sealed class Glider : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(0, -0.5f, 12f) * Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _world.Screen.Width = 540;
        _world.Screen.Height = 960;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 10; i++)
        {
            // Panels go down by 160 from 800 to -640; at 140 high they leave gaps of 20.
            var panel = Widget<Image>("Panel", canvas.Transform, new Vector2(0, 800 - i * 160), new Vector2(900, 140));
            var button = Widget<Button>("Button", panel.Transform, new Vector2(300, 0), new Vector2(200, 100));
            button.GameObject.AddComponent<Image>();
            button.onClick.AddListener(() => { });
            Widget<Label>("Caption", panel.Transform, new Vector2(-200, 0), new Vector2(400, 100)).Text = "Level";
        }
        _speed = Widget<Label>("Speed", canvas.Transform, new Vector2(0, -700), new Vector2(300, 100));
        _gauge = Widget<Image>("Gauge", canvas.Transform, new Vector2(0, -800), new Vector2(600, 60));
        _gauge.imageType = ImageType.Filled;
        var joystick = Widget<Joystick>("Joystick", canvas.Transform, Vector2.Zero, Vector2.Zero);
        var area = joystick.Layout;
        // The joystick is made with zero size, so its area comes from the anchors: the parent's
        // full width and 0.4 of its height.
        area.anchorMin = Vector2.Zero;
        area.anchorMax = new Vector2(1, 0.4f);

        var airplane = new GameObject("Airplane");
        airplane.AddComponent<Glider>();
        var vcamObject = new GameObject("Follow Camera");
        var vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.follow = vcam.lookAt = airplane.Transform;
        vcam.followOffset = new Vector3(0, 4, -10);
        vcam.positionDamping = 0.2f;
        var noise = vcamObject.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0.85f;
        noise.FrequencyGain = 8.5f;
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraBrain>();

        // Hold the joystick; every measured frame drags it.
        _world.Input.SetPointerPosition(new Vector2(270, 800));
        _world.Input.SetPointerButton(PointerButton.Primary, true);
        for (int i = 0; i < 10; i++) Frame();
        // Stops the run if the press missed the joystick or the brain did not take this camera,
        // since the timings would then cover less work.
        if (!joystick.IsHeld || camera.GetComponent<CameraBrain>()!.ActiveVirtualCamera != vcam)
            throw new InvalidOperationException("The benchmark scene is not set up as meant: joystick not held or no live camera");
    }

    /// <summary>
    /// Sets the parent, place and size before adding the widget, so they are already there when the
    /// component arrives.
    /// </summary>
    private static T Widget<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Widget, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var layout = go.AddComponent<RectLayout>();
        layout.anchoredPosition = position;
        layout.sizeDelta = size;
        return go.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // The masks sweep x from 270 to 333 and y from 800 to 769 before jumping back, so the
        // pointer moves on each frame yet stays near the press.
        _world.Input.SetPointerPosition(new Vector2(270 + (_frame & 63), 800 - (_frame & 31)));
        _speed.SetInteger(120);
        // Climbs from 0 to 1 over 256 frames and starts again: frame 255 gives 1, frame 256 gives
        // 0.
        _gauge.FillAmount = (_frame & 255) / 255f;
        _world.Step(1f / 60f);
    }
}
