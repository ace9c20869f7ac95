using System.Globalization;
using Glidepath.Engine;
using Glidepath.Play;
using Orvel;

namespace Glidepath.Authoring;

/// <summary>
/// Flies one level headless, through the game as a player runs it: a game world of its own on the calling thread,
/// with its own library of the level's content folder and a save in memory (one that names the template, or a first
/// launch's for a level file played in its place), the start-up scene, a tap on the menu's button and a hand on the
/// on-screen stick, in frames of one fixed length. The player's own data folder is never touched, and flights on
/// other threads never see this one.
/// </summary>
public sealed class LevelFlight
{
    /// <summary>Game seconds a flight may last before it counts as unfinished.</summary>
    public const float DefaultTimeLimit = 180f;
    /// <summary>Game seconds the game is given to switch to its own win or lose state once the airplane stands or breaks.</summary>
    public const float DecisionTime = 1f;
    /// <summary>Seconds from launch within which the menu must have been tapped and the airplane created.</summary>
    public const float StartTime = 10f;

    public required LevelTarget Level { get; init; }
    public FlightInput Input { get; init; } = FlightInput.Autopilot;
    public int Fps { get; init; } = 60;
    public int Seed { get; init; } = 1;
    public float TimeLimit { get; init; } = DefaultTimeLimit;

    /// <summary>
    /// The level's text as an editor holds it, flown in place of its file (still as the template number the file is,
    /// when it is one); null flies the file.
    /// </summary>
    public string? Text { get; init; }

    /// <summary>Called once, after the first frame in which the level and the airplane exist.</summary>
    public Action<World>? OnStart { get; init; }

    /// <summary>Called after every frame from then on, the last one included.</summary>
    public Action<World>? AfterFrame { get; init; }

    public FlightResult Fly()
    {
        using var log = Log.Capture();
        try
        {
            GameContent.RegisterGameTypes();
            var library = new ContentLibrary(Level.ContentRoot);
            var text = Text == null ? null : Level.Parse(library, Text);
            using var world = GameWorld.Start(Level.Number is { } number
                ? new GameSetup
                {
                    Content = library,
                    Seed = Seed,
                    // The save of a player who has won every level before this one and plays this one next.
                    Store = GameContent.RecordAt(new PlayerData { LevelNumberToLoad = number, LevelScore = Math.Max(0, number - 1) }),
                    Level = text,
                }
                : new GameSetup { Content = library, Seed = Seed, Level = text ?? Level.Load(library) });
            var result = Run(world);
            string? error = FirstError(log);
            return error == null ? result : result with { Problem = result.Problem == null ? error : result.Problem + "; " + error };
        }
        catch (Exception e) when (e is ContentException or LevelFileException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return Failed(e.Message);
        }
    }

    private FlightResult Run(World world)
    {
        float dt = 1f / Fps;
        // The order the game's command line presses in: the menu first, then the stick once nothing waits for a tap.
        var hands = new Hands(tapStart: true, Input.Pilot());
        var witness = new CrashWitness();
        double? started = null, ended = null;
        int coins = 0, coinRow = 0;
        while (true)
        {
            hands.BeforeFrame(world);
            world.Step(dt);
            if (RunFailure.Count > 0) return Failed(RunFailure.Message ?? "the run could not be played");
            double now = world.Clock.TimeExact;
            var run = Bootstrap.RunData;
            var gameState = Bootstrap.GetCurrentGamestate();
            if (started == null)
            {
                if (SurveyRunningLevel(world) is not { } survey)
                {
                    if (now > StartTime) return Failed($"the level did not start within {StartTime:0} s (game state {gameState})");
                    continue;
                }
                started = now;
                coinRow = survey.CoinRow;
                witness.Watch(world);
                OnStart?.Invoke(world);
            }
            witness.AfterFrame();
            AfterFrame?.Invoke(world);

            var airplaneState = run!.airplaneState;
            bool decided = gameState is EGamestate.Win or EGamestate.Lose;
            // The tally before the payout rewrites it.
            if (!decided) coins = run.PickedAmountOfCoins;
            if (ended == null && (decided || airplaneState is AirplaneState.Stopped or AirplaneState.Broken)) ended = now;
            if (decided || (ended != null && now - ended >= DecisionTime))
            {
                var outcome = gameState == EGamestate.Win || (!decided && airplaneState == AirplaneState.Stopped) ? FlightOutcome.Win : FlightOutcome.Lose;
                // The win screen pays as it opens, with the plate under the airplane.
                int multiplier = world.FindObjectOfType<WinCoinsDisplaySystem>()?.PaidMultiplier ?? 1;
                var result = Result(outcome, airplaneState, coins, ended!.Value - started.Value) with { Multiplier = multiplier, CoinRow = coinRow };
                if (outcome == FlightOutcome.Lose) result = result with { Hit = witness.Hit, HitZ = witness.HitZ };
                // A scene with an outcome check that let the airplane stand or break undecided is at fault.
                return decided || world.FindObjectOfType<CheckWinSystem>(includeInactive: true) == null
                    ? result
                    : result with { Problem = $"the game did not switch to its win or lose state within {DecisionTime:0.#} s of the airplane's {airplaneState}" };
            }
            if (now - started >= TimeLimit) return Result(FlightOutcome.Unfinished, airplaneState, coins, now - started.Value) with { CoinRow = coinRow };
        }
    }

    /// <summary>The survey of the level the game runs, once the game has made its level and airplane; null before.</summary>
    public static LevelSurvey? SurveyRunningLevel(World world)
    {
        var run = Bootstrap.RunData;
        if (run?.LevelComponent == null || run.PlayerAirplane == null) return null;
        return LevelSurvey.Take(world, run.LevelComponent, run.PlayerAirplane);
    }

    private FlightResult Result(FlightOutcome outcome, AirplaneState state, int coins, double seconds) => new()
    {
        Level = Level.Name,
        File = Level.File,
        Input = Input,
        Fps = Fps,
        Outcome = outcome,
        AirplaneState = state.ToString(),
        Coins = coins,
        Seconds = Math.Round(seconds, 2),
    };

    private FlightResult Failed(string problem) => FlightResult.Failed(Level, Input, Fps, problem);

    private static string? FirstError(LogCapture log)
    {
        var errors = log.Messages(LogLevel.Error).ToList();
        if (errors.Count == 0) return null;
        string first = errors[0].Split('\n')[0];
        return errors.Count == 1 ? "the game logged an error: " + first : $"the game logged {errors.Count} errors, the first: {first}";
    }
}
