using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Flight;
using Glidepath.Game.Tests.Framework;

namespace Glidepath.Game.Tests.Levels;

/// <summary>One survey of a running level, shared by the scripted pilots and the level checks.</summary>
public class LevelSurveyTests : IDisposable
{
    private readonly FlightRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private LevelSurvey Take(bool includeInactive = false) =>
        LevelSurvey.Take(_rig.F.World, _rig.Game.LevelComponent!, _rig.Airplane, includeInactive);

    private static string Describe(LevelSurvey survey) =>
        string.Join(" ", survey.Pieces.Select(p => $"{p.Kind}:{p.Object.Name}"));

    [Fact]
    public void PiecesAreTheObjectsTheSystemsKnowByTheirTagsAndThePlatesByTheirComponent()
    {
        // The fixture's systems know "Canister", "Coin", "Rock", "Animal", "Car" and "Enemy"; the gates tag is the game's own.
        foreach (var tag in new[] { "Canister", "Rock", "Animal", "Car", "Enemy", "Gates" }) _rig.Thing(tag, new Vector3(0, 2, 50));
        _rig.Thing("Road", new Vector3(0, 0, 60));      // a tag no system looks for
        var plate = Authored.Component<WinPlateComponent>("Plate", """{ "$type": "WinPlateComponent", "_multiplier": 4 }""");
        _rig.Thing("Rock", new Vector3(0, 10, 0)).SetParent(_rig.Airplane, true); // the airplane's own is never a piece
        var off = _rig.Thing("Rock", new Vector3(0, 2, 90));
        off.GameObject.Name = "Later";
        off.GameObject.SetActive(false);

        Assert.Equal("Canister:Canister Rock:Rock Animal:Animal Car:Car EnemyPart:Enemy Gates:Gates Plate:Plate", Describe(Take()));
        // A pilot watching the level as it goes also keeps what is switched off now.
        Assert.EndsWith("Plate:Plate Rock:Later", Describe(Take(includeInactive: true)));
        Assert.Equal(4, Take().Pieces.Single(p => p.Kind == LevelPieceKind.Plate).Multiplier);
        Assert.Null(Take().Pieces.Single(p => p.Object == plate.GameObject).Bounds); // it has no collider
        Assert.Equal(["Rock"], Take().Objects(LevelPieceKind.Rock).Select(o => o.Name));
    }

    [Fact]
    public void APiecesBoxHoldsAllItsOwnCollidersAndTheRunwaysIsItsCollidersBox()
    {
        var rock = _rig.Thing("Rock", new Vector3(0, 2, 50), new Vector3(2, 2, 2));
        var top = rock.GameObject.AddComponent<SphereCollider>();
        top.center = new Vector3(0, 2, 0);
        top.radius = 1.5f;

        var survey = Take();
        Assert.Equal(new Bounds(new Vector3(-1.5f, 1, 48.5f), new Vector3(1.5f, 5.5f, 51.5f)), survey.Pieces.Single().Bounds);
        // The fixture's runway: a unit box scaled to 20 x 0.2 x 100 about (5, 0, 100).
        Assert.Equal(new Bounds(new Vector3(-5, -0.1f, 50), new Vector3(15, 0.1f, 150)), survey.RoadBounds);
    }

    [Fact]
    public void TheLargestCoinRowIsTheMostSwitchedOnCoinsUnderOneParentTimesTheCoinsEachAdds()
    {
        var row = new GameObject("Row").Transform;
        for (int i = 0; i < 3; i++) _rig.Coin(new Vector3(0, 5, 20 + 8 * i)).SetParent(row, true);
        var other = new GameObject("Other row").Transform;
        for (int i = 0; i < 4; i++) _rig.Coin(new Vector3(10, 5, 20 + 8 * i)).SetParent(other, true);
        Assert.Equal(4 * 3, Take().CoinRow); // the fixture's coins add 3 each

        other.GetChild(0).GameObject.SetActive(false);
        other.GetChild(1).GameObject.SetActive(false);
        Assert.Equal(3 * 3, Take(includeInactive: true).CoinRow);
    }
}
