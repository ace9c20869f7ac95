using Glidepath.Engine;
using Orvel;

namespace Glidepath.Authoring;

/// <summary>
/// What a running level holds for the airplane, found the way the game's systems find it: by the tags and layers the
/// systems are set to and the components the game puts on its pieces. Only what is switched on counts, as a player
/// sees it; nothing of the player's airplane is included.
/// </summary>
public sealed class LevelPieces
{
    private LevelPieces(LevelComponent level) => Level = level;

    public LevelComponent Level { get; }
    public Transform Road => Level.Road;
    /// <summary>The allowed volume, when the game scene has its system.</summary>
    public BoundsCrashingSystem? Bounds { get; private set; }
    public List<GameObject> Canisters { get; } = new();
    public List<GameObject> Rocks { get; } = new();
    public List<GameObject> Animals { get; } = new();
    public List<GameObject> Cars { get; } = new();
    /// <summary>Objects with the enemy airplane's tag (its colliders).</summary>
    public List<GameObject> EnemyParts { get; } = new();
    public List<GameObject> Gates { get; } = new();
    /// <summary>The win plates: objects with a <see cref="WinPlateComponent"/> (on the win-plate layer, which the game checks).</summary>
    public List<GameObject> Plates { get; } = new();
    /// <summary>The coins: objects with the coin-picking system's tag.</summary>
    public List<GameObject> Coins { get; } = new();
    /// <summary>
    /// The coins of the level's largest coin row: the most coins that share one parent object (a row a
    /// <see cref="LevelGenerator"/> built is one), times the coins one of them adds. Two good flights may differ by this.
    /// </summary>
    public int CoinRow { get; private set; }
    /// <summary>The level's enemy airplane when the level says it has one.</summary>
    public EnemyAirplaneComponent? Enemy => Level.IsEnemyAirplaneAtLevel ? Level.EnemyAirplaneComponent : null;

    /// <summary>The pieces of the level in <paramref name="world"/>, or null while it has no level and airplane.</summary>
    public static LevelPieces? Read(World world)
    {
        var run = Bootstrap.RunData;
        if (run?.LevelComponent == null || run.PlayerAirplane == null) return null;
        var pieces = new LevelPieces(run.LevelComponent)
        {
            Bounds = world.FindObjectOfType<BoundsCrashingSystem>(includeInactive: true),
        };
        var steering = world.FindObjectOfType<AirplaneRotationSystem>(includeInactive: true);
        var destruction = world.FindObjectOfType<AirplaneDestructionSystem>(includeInactive: true);
        var coins = world.FindObjectOfType<CoinsPickingSystem>(includeInactive: true);
        var byTag = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        void Sort(string? tag, List<GameObject> into)
        {
            if (!string.IsNullOrEmpty(tag)) byTag.TryAdd(tag, into);
        }
        Sort(steering?.CanisterTag, pieces.Canisters);
        Sort(destruction?.RockTag, pieces.Rocks);
        Sort(destruction?.AnimalTag, pieces.Animals);
        Sort(destruction?.CarTag, pieces.Cars);
        Sort(destruction?.EnemyAirplaneTag, pieces.EnemyParts);
        Sort(CheckPassFinishSystem.GatesTag, pieces.Gates);
        Sort(coins?.CoinTag, pieces.Coins);

        var airplane = run.PlayerAirplane;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.Transform.IsChildOf(airplane)) continue;
            if (byTag.TryGetValue(go.Tag, out var list)) list.Add(go);
            else if (go.GetComponent<WinPlateComponent>() != null) pieces.Plates.Add(go);
        }
        int largest = pieces.Coins.GroupBy(c => c.Transform.Parent).Select(row => row.Count()).DefaultIfEmpty(0).Max();
        pieces.CoinRow = largest * (coins?.AmountOfCoinsToAdd ?? 0);
        return pieces;
    }
}
