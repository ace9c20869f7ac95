using System.Globalization;
using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// The validator's seven flights of the level as the editor holds it (unsaved changes included): the autopilot at 15,
/// 30, 60 and 144 frames a second and the stick held left, right and not at all, each on a thread of its own in a world
/// of its own. Each flight's path, coloured by the airplane's state as <c>preview</c> colours it, and its result are
/// drawn over the level as they come in.
/// </summary>
public sealed class ValidationOverlay
{
    /// <summary>One flight: who held the stick, at what rate, where the airplane went and how it ended.</summary>
    public sealed class Flight(FlightInput input, int fps)
    {
        public FlightInput Input { get; } = input;
        public int Fps { get; } = fps;
        public List<(Vector3 Position, AirplaneState State)> Path { get; } = new();
        public FlightResult? Result { get; set; }
        public string Name => Input == FlightInput.Autopilot ? $"autopilot {Fps.ToString(CultureInfo.InvariantCulture)} fps" : Input.Word();
    }

    public readonly record struct Line(string Text, Color Color);

    private readonly object _gate = new();
    private readonly List<Flight> _flights = new();
    private readonly CancellationTokenSource _cancel = new();
    private int _seen = -1;
    private int _finished;

    private ValidationOverlay() { }

    public IReadOnlyList<Flight> Flights => _flights;

    public bool Done => Volatile.Read(ref _finished) == _flights.Count;

    public string Heading { get; private set; } = "validating";

    public List<Line> Lines { get; } = new();

    /// <summary>The verdict once every flight is in: empty when the level passes.</summary>
    public List<string>? Verdict { get; private set; }

    /// <summary>Starts the flights of <paramref name="text"/> (the level as the editor writes it) in the background.</summary>
    public static ValidationOverlay Start(EditorDocument document, string text)
    {
        var overlay = new ValidationOverlay();
        var target = new LevelFinder(document.File.Root, rootGiven: false).Find(document.FullPath);
        foreach (int fps in LevelVerdict.FrameRates) overlay._flights.Add(new Flight(FlightInput.Autopilot, fps));
        foreach (var input in FlightInputs.Losing) overlay._flights.Add(new Flight(input, LevelVerdict.LosingFrameRate));
        foreach (var flight in overlay._flights)
        {
            var f = flight;
            var thread = new Thread(() => overlay.Fly(target, text, f)) { IsBackground = true, Name = "validate " + f.Name };
            thread.Start();
        }
        return overlay;
    }

    private void Fly(LevelTarget target, string text, Flight flight)
    {
        int frame = 0;
        var path = new List<(Vector3, AirplaneState)>();
        FlightResult result;
        try
        {
            result = new LevelFlight
            {
                Level = target,
                Input = flight.Input,
                Fps = flight.Fps,
                Text = text,
                AfterFrame = world =>
                {
                    if (_cancel.IsCancellationRequested) throw new OperationCanceledException();
                    var run = Bootstrap.RunData;
                    // A point every twentieth of a second of game time is plenty for a line over the level.
                    if (run?.PlayerAirplane == null || frame++ % Math.Max(1, flight.Fps / 20) != 0) return;
                    path.Add((run.PlayerAirplane.Position, run.airplaneState));
                },
            }.Fly();
        }
        catch (OperationCanceledException)
        {
            return;
        }
        lock (_gate)
        {
            flight.Path.AddRange(path);
            flight.Result = result;
        }
        Interlocked.Increment(ref _finished);
    }

    public void Cancel() => _cancel.Cancel();

    /// <summary>Brings the lines of results up to date with the flights that have come in (the editor's thread).</summary>
    public void Poll()
    {
        int finished = Volatile.Read(ref _finished);
        if (finished == _seen) return;
        _seen = finished;
        Lines.Clear();
        var results = new List<FlightResult>();
        lock (_gate)
        {
            foreach (var f in _flights)
            {
                if (f.Result is not { } r)
                {
                    Lines.Add(new Line(f.Name + ": flying", EditorGui.DimText));
                    continue;
                }
                results.Add(r);
                string text = $"{f.Name}: {r.Outcome.ToString().ToLowerInvariant()}, {r.Coins.ToString(CultureInfo.InvariantCulture)} coins" +
                    (r.Outcome == FlightOutcome.Win ? $", x{r.Multiplier.ToString(CultureInfo.InvariantCulture)}" : "") +
                    $", {r.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s" + (r.DescribeHit() is { } hit ? ", " + hit : "");
                Lines.Add(new Line(text, ColorOf(f)));
            }
        }
        if (finished < _flights.Count)
        {
            Heading = $"validating: {finished.ToString(CultureInfo.InvariantCulture)} of {_flights.Count.ToString(CultureInfo.InvariantCulture)} flights in";
            return;
        }
        Verdict = LevelVerdict.Problems(results);
        Heading = Verdict.Count == 0 ? "validated: the level passes" : "validated: the level fails: " + string.Join("; ", Verdict);
    }

    /// <summary>The colour a flight's name and its end mark are drawn in; the path itself goes by the airplane's state.</summary>
    public static Color ColorOf(Flight f) => f.Result?.Outcome switch
    {
        FlightOutcome.Win => new Color(0.45f, 0.9f, 0.45f, 1f),
        FlightOutcome.Lose => f.Input == FlightInput.Autopilot ? EditorGui.ErrorColor : new Color(0.85f, 0.75f, 0.5f, 1f),
        null => EditorGui.DimText,
        _ => EditorGui.Accent,
    };

    /// <summary>Blocks until every flight is in (scripted runs and tests).</summary>
    public void Wait()
    {
        while (!Done) Thread.Sleep(20);
        Poll();
    }
}
