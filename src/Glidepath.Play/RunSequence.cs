using Glidepath.Engine;
using Orvel;

namespace Glidepath.Play;

/// <summary>Counts the runs of a world whose result screen has finished counting, each once.</summary>
public sealed class RunSequence(int runs)
{
    private GameData? _counted;

    public int Runs { get; } = runs;
    public int Finished { get; private set; }
    public bool AllDone => Finished >= Runs;

    /// <summary>True on the first frame after which this run's result screen stands finished.</summary>
    public bool JustFinished(World world)
    {
        var run = Bootstrap.RunData;
        if (run == null || ReferenceEquals(run, _counted) || !ResultTapper.Finished(world)) return false;
        _counted = run;
        Finished++;
        return true;
    }
}
