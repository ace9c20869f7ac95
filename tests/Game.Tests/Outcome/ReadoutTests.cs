/*
 * Checks the fuel gauge and the speed number by running them frame by frame against a GameData
 * that each test changes directly. The constructor puts the airplane and the movement system into
 * that shared record, and Readout builds one system from authored JSON, injects the same record
 * and hooks it to a driver. A test then sets the height, the speed or the airplane state, runs
 * frames and reads the label text or the fill amount. Sixty frames make one second.
 */
using System.Globalization;
using Glidepath.Engine;
using Glidepath.Game.Tests.Flight;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

/// <summary>The fuel gauge and the speed number over a small fixture: an airplane, the movement system and the read-outs.</summary>
public sealed class ReadoutTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the fixture is up before the airplane object below is
    /// created.
    /// </summary>
    private readonly GameFixture _f = new();
    private readonly GameData _game = new();
    private readonly Transform _airplane = new GameObject("Airplane").Transform;
    private readonly AirplaneMovementSystem _movement;

    public ReadoutTests()
    {
        _movement = Authored.Component<AirplaneMovementSystem>("Movement", """{ "$type": "AirplaneMovementSystem", "_moveSpeed": 10 }""");
        _game.PlayerAirplane = _airplane;
        _game.AirplaneMovementSystem = _movement;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A read-out with its widget as a child, injected, started and driven every frame like the game state would.</summary>
    private T Readout<T>(string settings, string widget) where T : GameSystem
    {
        // The type's own name doubles as the authored "$type", and the settings are spliced in as
        // raw JSON members, so they must be valid JSON and not empty.
        var system = Authored.Build($$"""
            { "name": "{{typeof(T).Name}}", "components": [{ "$type": "{{typeof(T).Name}}", {{settings}} }],
              "children": [{ "name": "Widget", "id": "widget", "components": [{{widget}}] }] }
            """).GetComponent<T>()!;
        // Injection has to come before the init call, and the driver comes last so that no frame
        // reaches a system that is not set up.
        new GameObject("Injector").AddComponent<InjectionsInstaller>().Inject([system], [_f.Config, new PlayerData(), _game]);
        FramerokExtensions.PerformAction<IIniting>(system as IGameSystem);
        new GameObject("Driver").AddComponent<FlightDriver>().Systems = [system];
        return system;
    }

    /// <summary>
    /// The number goes into JSON, so it is written in the invariant culture: 119.2 must keep its
    /// point under every locale.
    /// </summary>
    private Label Speed(float shownAtStart) => Readout<SpeedDisplaySystem>(
        $"\"_speedValueText\": {{ \"ref\": \"widget\" }}, \"_maxDisplayedSpeed\": {shownAtStart.ToString(CultureInfo.InvariantCulture)}",
        """{ "$type": "Label" }""").SpeedValueText;

    /// <summary>The numbers the label shows, each once as it changes, over the given frames.</summary>
    private List<int> Shown(Label label, int frames)
    {
        // The number standing before the first frame counts as the first entry. Only neighbours
        // are compared, so 120, 120, 109, 120 is listed as 120, 109, 120.
        var seen = new List<int> { int.Parse(label.Text) };
        for (int i = 0; i < frames; i++)
        {
            _f.Frame();
            int n = int.Parse(label.Text);
            if (n != seen[^1]) seen.Add(n);
        }
        return seen;
    }

    private void FrameUntil(Label label, string text)
    {
        for (int i = 0; label.Text != text; i++)
        {
            // Ten seconds without the wanted text fail the test instead of looping for ever.
            Assert.True(i < 600, $"the speed never showed {text}");
            _f.Frame();
        }
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(119.2f)]
    public void TheSpeedStartsAtItsAuthoredNumberRoundedUpAndJittersAroundItInFlight(float authored)
    {
        var label = Speed(authored);
        Assert.Equal("120", label.Text);
        // Each number stands 0.3 to 0.5 s: ten of them fit in five seconds.
        var seen = Shown(label, 300);
        // At 0.5 s each there are 10 changes, with the starting number 11 entries; at 0.3 s about
        // 16 changes give 17, which leaves one to spare.
        Assert.InRange(seen.Count, 11, 18);
        int[] cycle = [120, 109, 112, 104];
        for (int i = 0; i < seen.Count; i++) Assert.Equal(cycle[i % 4], seen[i]);
    }

    [Fact]
    public void WhileBrakingTheSpeedSinksWithTheRealSpeedFromTheLastNumberShown()
    {
        var label = Speed(120);
        // Waiting for 104 tells the last shown number apart from the authored one: half speed (5
        // of 10) gives 52 from 104, but would give 60 from 120.
        FrameUntil(label, "104");
        _game.airplaneState = AirplaneState.Stopping;
        _movement.SetSpeed(5);
        _f.Frame();
        Assert.Equal("52", label.Text);
        _movement.SetSpeed(0);
        for (int i = 0; i < 60; i++) _f.Frame();
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void OutOfControlTheSpeedClimbsFromWhereItStoodAndTheClimbStartsOnlyOnce()
    {
        var label = Speed(120);
        FrameUntil(label, "112");
        _game.airplaneState = AirplaneState.Crashed;
        // The state stays Crashed for all 150 frames, so a climb begun anew on each frame would
        // break this sequence. The leading 112 is the number that stood before the climb.
        var seen = Shown(label, 150);
        Assert.Equal([112, 124, 134, 154, 163], seen.Take(5));
    }

    /// <summary>
    /// The threshold is a fill between 0 and 1, while the head start is a height that is subtracted
    /// before dividing by the start height.
    /// </summary>
    private Image Gauge(float threshold, float headStart) => Readout<GasDisplayingSystem>(
        string.Create(CultureInfo.InvariantCulture,
            $"\"_gasImage\": {{ \"ref\": \"widget\" }}, \"_fillSpeed\": 0.5, \"_fillValueToSpeedDownFilling\": {threshold}, \"_fakeValueToSpeedUpFill\": {headStart}"),
        """{ "$type": "Image", "imageType": "Filled" }""").GasImage;

    /// <summary>
    /// With a start height of 50 and a head start of 5 the targets are (2 - 5) / 50 = -0.06, held
    /// at 0; (80 - 5) / 50 = 1.5, held at 1; and (30 - 5) / 50 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)] // lower than the head start: the target is below 0
    [InlineData(80f, 1f)] // higher than the start plus the head start: above 1
    [InlineData(30f, 0.5f)]
    public void TheGaugeShowsTheHeightAsAPartOfTheStartHeightNeverBeyondEmptyOrFull(float height, float fill)
    {
        // The height must be set before the gauge is built, because the start height is taken
        // during its set-up; moving the airplane afterwards changes only the current height.
        _airplane.Position = new System.Numerics.Vector3(0, 50, 0);
        var gauge = Gauge(threshold: 0f, headStart: 5f);
        _airplane.Position = new System.Numerics.Vector3(0, height, 0);
        for (int i = 0; i < 180; i++)
        {
            _f.Frame();
            Assert.InRange(gauge.FillAmount, 0f, 1f);
        }
        Assert.Equal(fill, gauge.FillAmount, 1e-3f);
    }

    [Fact]
    public void OnceNearlyEmptyTheHeadStartIsGoneAndTheGaugeRisesToThePlainRatio()
    {
        _airplane.Position = new System.Numerics.Vector3(0, 50, 0);
        var gauge = Gauge(threshold: 0.3f, headStart: 10f);
        _airplane.Position = new System.Numerics.Vector3(0, 20, 0); // (20 - 10) / 50 = 0.2 with the head start, 0.4 without
        float lowest = 1;
        for (int i = 0; i < 300; i++)
        {
            _f.Frame();
            lowest = MathF.Min(lowest, gauge.FillAmount);
        }
        // The gauge heads for 0.2 but turns round soon after passing the threshold of 0.3, so its
        // lowest point lies between the two.
        Assert.InRange(lowest, 0.2f, 0.3f);
        // 0.4 is above the threshold again, so this also shows that the head start does not come
        // back: with it the gauge would sink towards 0.2.
        Assert.Equal(0.4f, gauge.FillAmount, 1e-3f);
    }

    [Fact]
    public void WhileBrakingTheGaugeEmptiesQuickly()
    {
        _airplane.Position = new System.Numerics.Vector3(0, 50, 0);
        var gauge = Gauge(threshold: 0f, headStart: 0f);
        _airplane.Position = new System.Numerics.Vector3(0, 40, 0);
        for (int i = 0; i < 120; i++) _f.Frame();
        Assert.Equal(0.8f, gauge.FillAmount, 1e-3f);

        _game.airplaneState = AirplaneState.Stopping;
        float last = gauge.FillAmount;
        for (int i = 0; i < 30; i++)
        {
            _f.Frame();
            // The fall must be strict on each of the 30 frames, so the gauge may not reach empty
            // early, yet it has to get from 0.8 to at most 0.01 in half a second.
            Assert.True(gauge.FillAmount < last);
            last = gauge.FillAmount;
        }
        Assert.InRange(last, 0f, 0.01f);
    }
}
