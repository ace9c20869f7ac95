/*
 * Builds a small interface from JSON text and checks that the written settings arrive in the live
 * components. The text is parsed into a template by a ContentLibrary, instantiated in a World of
 * its own and stepped once; the test then finds children by name and reads their components. The
 * JSON uses the field names, while most checks go through the properties, so both the binding and
 * the link from field to property are covered.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.UI;

/// <summary>Widgets and cameras as a designer writes them in a content file: every setting binds by field name.</summary>
public sealed class AuthoredInterfaceTests : IDisposable
{
    private readonly World _world = new(seed: 1) { RethrowExceptions = true };

    /// <summary>
    /// xUnit calls this after the test, so the world is released even when an assertion fails.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The camera's "ref" is matched against "id", not "name": "stick" is the id of the object
    /// named Target, while the object named Stick has none. It also points forward, to an object
    /// declared after the camera. Keep both traits when editing, as the Follow check depends on
    /// them.
    /// </summary>
    private const string Hud = """
    {
      "name": "Hud",
      "components": [ { "$type": "Canvas", "matchWidthOrHeight": 1, "sortingOrder": 2 } ],
      "children": [
        { "name": "Gauge", "components": [
            { "$type": "RectLayout", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [-100, 60] },
            { "$type": "Image", "sprite": { "asset": "sprites/coin" }, "color": "#ff000080", "imageType": "Filled", "fillMethod": "Radial360", "fillOrigin": 2, "fillAmount": 0.5 }
        ] },
        { "name": "Speed", "components": [
            { "$type": "Label", "text": "120", "fontSize": 72, "alignment": "UpperRight" }
        ] },
        { "name": "Restart", "components": [ { "$type": "Button", "interactable": false } ] },
        { "name": "Stick", "components": [ { "$type": "Joystick", "radius": 200, "handleRange": 0.75 } ] },
        { "name": "Follow", "id": "follow", "components": [
            { "$type": "VirtualCamera", "follow": { "ref": "stick" }, "followOffset": [0, 4, -10], "priority": 15 },
            { "$type": "CameraNoise", "amplitudeGain": 0.85, "frequencyGain": 8.5, "seed": 3 }
        ] },
        { "name": "Target", "id": "stick" }
      ]
    }
    """;

    [Fact]
    public void A_content_file_sets_every_widget_and_camera_field_by_name()
    {
        // Parsing needs a library with a content root; the one used by the loading tests is shared
        // here.
        var library = new ContentLibrary(Content.ContentLoadingTests.FixtureRoot);
        var root = _world.Instantiate(library.ParseTemplate("Hud", Hud));
        _world.Step(1f / 60f);

        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal((1f, 2), (canvas.matchWidthOrHeight, canvas.sortingOrder));
        var gauge = root.Transform.Find("Gauge")!.GetComponent<Image>()!;
        Assert.Equal(new Vector2(-100, 60), gauge.Layout.sizeDelta);
        Assert.Equal("sprites/coin", gauge.Sprite!.Path);
        // Compared as text with eight digits, so the alpha pair 80 must survive the trip as well
        // as the colour.
        Assert.Equal("#ff000080", gauge.Color.ToHex());
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 2, 0.5f), (gauge.Type, gauge.FillMethod, gauge.FillOrigin, gauge.FillAmount));
        // Half of a full circle is 180 degrees, and with fill origin 2 the sweep is expected to
        // start at 0.
        gauge.RadialSweep(out float start, out float sweep);
        Assert.Equal((0f, 180f), (start, sweep));
        var speed = root.Transform.Find("Speed")!.GetComponent<Label>()!;
        Assert.Equal(("120", 72f, TextAlignment.UpperRight), (speed.Text, speed.FontSize, speed.Alignment));
        Assert.False(root.Transform.Find("Restart")!.GetComponent<Button>()!.Interactable);
        var stick = root.Transform.Find("Stick")!.GetComponent<Joystick>()!;
        Assert.Equal((200f, 0.75f), (stick.Radius, stick.HandleRange));
        var vcam = root.Transform.Find("Follow")!.GetComponent<VirtualCamera>()!;
        // Assert.Same asks for the very transform of the new instance, so a copy or a template
        // object would not do.
        Assert.Same(root.Transform.Find("Target"), vcam.Follow);
        // Noise is a separate component in the JSON; the camera must find it on its own object.
        Assert.Equal((15, 8.5f), (vcam.Priority, vcam.Noise!.FrequencyGain));
    }
}
