/*
 * Walks an animal across flat ground towards an end point and checks its position, speed and
 * animator bools. Animal parses a small field from JSON and instantiates it in the fixture's
 * world; each test then steps frames and reads the controller. The tests cover an animal that
 * reaches the end point, one that starts on it and one that walks away from it.
 */
using System.Globalization;
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;

namespace Glidepath.Game.Tests.Scenery;

public class AnimalTests : IDisposable
{
    public static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A field with ground, an end point at x = 5 and an animal at <paramref name="x"/> turned by <paramref name="turn"/> degrees.</summary>
    private AnimalController Animal(float x, bool running, float turn = 90)
    {
        // With two dollar signs only doubled braces insert values, so the JSON's single braces
        // stay as text. The x position is written with the invariant culture because a decimal
        // comma would break the JSON.
        string text = $$"""
        {
          "name": "Field",
          "children": [
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "$type": "BoxCollider", "size": [100, 1, 100] } ] },
            { "name": "End", "id": "end", "position": [5, 0, 0] },
            {
              "name": "Cow", "id": "cow", "position": [{{x.ToString(CultureInfo.InvariantCulture)}}, 1, 0], "rotation": [0, {{turn}}, 0],
              "components": [
                { "$type": "CharacterMover", "radius": 0.4, "height": 1.6, "center": [0, 0.8, 0] },
                { "$type": "Animator", "controller": { "asset": "config/Walker" } },
                { "$type": "AnimalController", "_characterController": { "ref": "cow" }, "_animator": { "ref": "cow" },
                  "_speed": 2, "_endPoint": { "ref": "end" }, "_isRunning": {{(running ? "true" : "false")}} }
              ]
            }
          ]
        }
        """;
        var field = _f.World.Instantiate(new ContentLibrary(FixtureRoot).ParseTemplate("resources/Field", text));
        return field.GetComponentInChildren<AnimalController>()!;
    }

    private static (bool Walk, bool Run) Bools(AnimalController a) => (a.Animator.GetBool("Walk"), a.Animator.GetBool("Run"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnimalSetsItsOwnBoolWhenCreatedAndClearsItWhenItStopsAtTheEndPoint(bool running)
    {
        var cow = Animal(0, running);
        // Checked before any frame has run, so the bool must be set while the animal is being
        // created.
        Assert.Equal((!running, running), Bools(cow));

        for (int i = 0; i < 60; i++) _f.Frame();
        Assert.InRange(cow.Transform.LocalPosition.X, 1.9f, 2.1f); // 2 units per second, straight along +x
        Assert.Equal((!running, running), Bools(cow));

        // 180 frames in all would carry it 6 units, one past the end point, so it has to have
        // stopped by now.
        for (int i = 0; i < 120; i++) _f.Frame();
        Assert.Equal(0, cow.Speed);
        Assert.Equal((false, false), Bools(cow)); // the other bool was never touched
        float x = cow.Transform.LocalPosition.X;
        // The stop comes in the first frame at or past x = 5. A step is about 2 / 60 = 0.033
        // units, so the overshoot stays below 0.1.
        Assert.InRange(x, 5f, 5.1f);
        _f.Frame();
        Assert.Equal(x, cow.Transform.LocalPosition.X, 1e-4f);
        Assert.True(cow.CharacterController.IsGrounded);
    }

    [Fact]
    public void AnAnimalAtOrBeyondItsEndPointStopsInItsFirstFrame()
    {
        var cow = Animal(5, running: false);
        _f.Frame();
        Assert.Equal(0, cow.Speed);
        Assert.False(cow.Animator.GetBool("Walk"));
    }

    [Fact]
    public void AnAnimalFacingAwayFromItsEndPointNeverStops()
    {
        // Turned the other way, it moves along -x and gets further from the end point at each
        // step.
        var cow = Animal(0, running: false, turn: -90);
        for (int i = 0; i < 300; i++) _f.Frame();
        // 300 frames at 2 units per second make about 10 units, with the speed and the Walk bool
        // unchanged.
        Assert.InRange(cow.Transform.LocalPosition.X, -10.1f, -9.9f);
        Assert.Equal(2, cow.Speed);
        Assert.True(cow.Animator.GetBool("Walk"));
    }
}
