using Glidepath.Engine;
using Orvel;

namespace Glidepath.Play;

/// <summary>Notes the first frame of a run in which the airplane stands (Stopped) or lies broken (Broken).</summary>
public sealed class OutcomeWatcher
{
    private GameData? _run;

    public int? OutcomeFrame { get; private set; }

    /// <summary>Looks at the world as it stands after its last frame.</summary>
    public void Observe(World world)
    {
        var run = Bootstrap.RunData;
        if (!ReferenceEquals(run, _run))
        {
            _run = run;
            OutcomeFrame = null;
        }
        if (OutcomeFrame != null || run?.PlayerAirplane == null) return;
        if (run.airplaneState is AirplaneState.Stopped or AirplaneState.Broken) OutcomeFrame = world.Clock.FrameCount;
    }
}
