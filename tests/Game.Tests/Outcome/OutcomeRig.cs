using System.Globalization;
using System.Numerics;
using Glidepath.Engine;
using Glidepath.Game.Tests.Framework;
using Orvel;

namespace Glidepath.Game.Tests.Outcome;

/// <summary>
/// The end of a run through the real state machine: a game state that checks the outcome, and the win and lose
/// states with their systems and result labels; the test puts the airplane where it wants and ends the run.
/// </summary>
public sealed class OutcomeRig : IDisposable
{
    public readonly GameFixture F = new();
    public readonly Transform Airplane;

    public OutcomeRig(PlayerData? stored = null, float rewardSeconds = 1f, float totalSeconds = 1f)
    {
        if (stored != null) SaveExtension.Save(stored, Bootstrap.saveKey);
        ProductAnalytics.Instance.Init(GameFixture.TestKey);
        string reward = rewardSeconds.ToString(CultureInfo.InvariantCulture), total = totalSeconds.ToString(CultureInfo.InvariantCulture);
        F.Scene(() =>
        {
            F.Entry(s => s.firstGameState = EGamestate.Game);
            F.State(EGamestate.Game, false, [EGamestate.Win, EGamestate.Lose], typeof(CheckWinSystem));
            Add(F.State(EGamestate.Win, false, [], typeof(WinSystem)), "Win.WinCoinsDisplaySystem", $$"""
                { "$type": "WinCoinsDisplaySystem", "_coinsOverallValueText": { "ref": "total" }, "_coinsRewardValueText": { "ref": "reward" },
                  "_multiplier": { "ref": "multiplier" }, "_maxTimeToLerpReward": {{reward}}, "_maxTimeToLerpOverall": {{total}} }
                """, "multiplier", "reward", "total");
            Add(F.State(EGamestate.Lose, false, [], typeof(LoseSystem)), "Lose.LoseCoinsDisplaySystem", $$"""
                { "$type": "LoseCoinsDisplaySystem", "_coinsValueText": { "ref": "total" }, "_coinsRewardValueText": { "ref": "reward" },
                  "_maxTimeToLerpReward": {{reward}}, "_maxTimeToLerpOverall": {{total}} }
                """, "reward", "total");
        });
        F.Frame();
        // As the level load does for a record that names no template yet.
        if (Player.LevelNumberToLoad == 0) Player.LevelNumberToLoad = 1;
        Airplane = new GameObject("Airplane").Transform;
        Game.PlayerAirplane = Airplane;
    }

    /// <summary>A system with its labels as children, so its references stay inside one authored object.</summary>
    private static void Add(GameStateSetuper state, string name, string component, params string[] labels)
    {
        var children = string.Join(", ", labels.Select(l => $$"""{ "name": "{{l}}", "id": "{{l}}", "components": [{ "$type": "Label" }] }"""));
        Authored.Build($$"""{ "name": "{{name}}", "components": [{{component}}], "children": [{{children}}] }""")
            .Transform.SetParent(state.Transform, false);
    }

    public GameData Game => Bootstrap.RunData!;
    public PlayerData Player => Bootstrap.PlayerData;
    public WinCoinsDisplaySystem WinCoins => F.World.FindObjectOfType<WinCoinsDisplaySystem>()!;
    public LoseCoinsDisplaySystem LoseCoins => F.World.FindObjectOfType<LoseCoinsDisplaySystem>()!;

    public string Label(EGamestate state, string name) =>
        F.World.Find($"{state}.{state}CoinsDisplaySystem")!.Transform.Find(name)!.GetComponent<Label>()!.Text;

    /// <summary>A win plate on the win-plate layer: a thin trigger box.</summary>
    public GameObject Plate(int multiplier, Vector3 position, Vector3? size = null)
    {
        var s = size ?? new Vector3(6, 0.1f, 20);
        return Authored.Build(string.Create(CultureInfo.InvariantCulture, $$"""
            { "name": "Plate{{multiplier}}", "layer": 17, "position": [{{position.X}}, {{position.Y}}, {{position.Z}}],
              "components": [{ "$type": "WinPlateComponent", "_multiplier": {{multiplier}} },
                             { "$type": "BoxCollider", "isTrigger": true, "size": [{{s.X}}, {{s.Y}}, {{s.Z}}] }] }
            """));
    }

    /// <summary>Puts the airplane in a final state and runs frames until the state machine has left the game state.</summary>
    public void End(AirplaneState state)
    {
        Game.airplaneState = state;
        for (int i = 0; i < 5 && Bootstrap.GetCurrentGamestate() == EGamestate.Game; i++) F.Frame();
        Assert.NotEqual(EGamestate.Game, Bootstrap.GetCurrentGamestate());
    }

    /// <summary>The stored record, as the next launch would read it.</summary>
    public PlayerData Stored() => RecordJson.FromJson<PlayerData>(Prefs.GetString(Bootstrap.saveKey));

    public void Dispose() => F.Dispose();
}
