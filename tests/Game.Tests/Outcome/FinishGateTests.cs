using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Flight;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

public class FinishGateTests : IDisposable
{
    private readonly FlightRig _rig = new();

    public FinishGateTests()
    {
        var finish = new GameObject("Finish").AddComponent<CheckPassFinishSystem>();
        new GameObject("Injector").AddComponent<InjectionsInstaller>().Inject([finish], [_rig.F.Config, new PlayerData(), _rig.Game]);
        finish.OnInit();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheGatesCountWhenTheAirplaneLeavesThemNotWhenItEnters()
    {
        // An arch of another tag on the way counts for nothing.
        _rig.Thing("Arch", new Vector3(0, 5, 8), new Vector3(20, 20, 2));
        _rig.Thing(CheckPassFinishSystem.GatesTag, new Vector3(0, 5, 20), new Vector3(20, 20, 2));
        var entered = new List<string>();
        AirplaneListeners.Intact(_rig.Parts, _rig.Driver).OnEnter += (_, other) => entered.Add(other.Tag);
        // The airplane flies 10 a second; its hitbox is 6 long: inside the gates from about 1.6 s to 2.4 s.
        _rig.Seconds(2f);
        Assert.Equal(["Arch", CheckPassFinishSystem.GatesTag], entered);
        Assert.False(_rig.Game.PassedFinish);
        _rig.Seconds(1f);
        Assert.True(_rig.Game.PassedFinish);
        Assert.Equal(AirplaneState.Flying, _rig.State);
    }
}
