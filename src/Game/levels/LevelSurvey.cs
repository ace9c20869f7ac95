using Glidepath.Engine;

/// <summary>
/// What stands in a running level, as a player sees it: the runway and the pieces the airplane meets, each with the
/// box its colliders fill. Pieces are found the way the game's systems find them: by the tags the systems are set
/// to and the components the game puts on them. Nothing of the player's airplane is included. A survey reads the
/// scene once, when it is taken, and changes nothing in it; the scripted pilots and the level checks share it.
/// </summary>
public sealed class LevelSurvey
{
    private readonly List<LevelPiece> _pieces = new();

    private LevelSurvey(LevelComponent level) => Level = level;

    public LevelComponent Level { get; }
    public Transform Road => Level.Road;
    /// <summary>The box the runway's colliders fill, when it has colliders.</summary>
    public Bounds? RoadBounds { get; private set; }
    /// <summary>The system that keeps the airplane inside the level's allowed volume, when the scene has it.</summary>
    public BoundsCrashingSystem? AllowedVolume { get; private set; }
    /// <summary>The level's enemy airplane when the level says it has one.</summary>
    public EnemyAirplaneComponent? Enemy => Level.IsEnemyAirplaneAtLevel ? Level.EnemyAirplaneComponent : null;
    /// <summary>Every piece, in the scene's order.</summary>
    public IReadOnlyList<LevelPiece> Pieces => _pieces;
    /// <summary>
    /// The coins of the level's largest coin row: the most coins that share one parent object (a row a
    /// <see cref="LevelGenerator"/> built is one), times the coins one of them adds. Two good flights may differ by this.
    /// </summary>
    public int CoinRow { get; private set; }

    /// <summary>The pieces of one kind, in the scene's order.</summary>
    public List<GameObject> Objects(LevelPieceKind kind)
    {
        var objects = new List<GameObject>();
        foreach (var piece in _pieces)
            if (piece.Kind == kind) objects.Add(piece.Object);
        return objects;
    }

    /// <summary>
    /// Surveys <paramref name="level"/> in <paramref name="world"/>, leaving out everything under
    /// <paramref name="airplane"/>. Pieces switched off count only with <paramref name="includeInactive"/>: a pilot
    /// that watches the level as it goes wants those that may still appear, a picture of the level as it stands does not.
    /// </summary>
    public static LevelSurvey Take(World world, LevelComponent level, Transform? airplane, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(level);
        var survey = new LevelSurvey(level)
        {
            RoadBounds = TryGetBounds(level.Road.GameObject, out var road) ? road : null,
            AllowedVolume = world.FindObjectOfType<BoundsCrashingSystem>(includeInactive: true),
        };
        var steering = world.FindObjectOfType<AirplaneRotationSystem>(includeInactive: true);
        var destruction = world.FindObjectOfType<AirplaneDestructionSystem>(includeInactive: true);
        var coins = world.FindObjectOfType<CoinsPickingSystem>(includeInactive: true);
        var byTag = new Dictionary<string, LevelPieceKind>(StringComparer.Ordinal);
        void Tagged(string? tag, LevelPieceKind kind)
        {
            if (!string.IsNullOrEmpty(tag)) byTag.TryAdd(tag, kind);
        }
        Tagged(steering?.CanisterTag, LevelPieceKind.Canister);
        Tagged(coins?.CoinTag, LevelPieceKind.Coin);
        Tagged(destruction?.RockTag, LevelPieceKind.Rock);
        Tagged(destruction?.AnimalTag, LevelPieceKind.Animal);
        Tagged(destruction?.CarTag, LevelPieceKind.Car);
        Tagged(destruction?.EnemyAirplaneTag, LevelPieceKind.EnemyPart);
        Tagged(CheckPassFinishSystem.GatesTag, LevelPieceKind.Gates);

        var rows = new Dictionary<Transform, int>();
        int loose = 0; // coins without a parent count as one row
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            // The cheap questions first: most of a level's objects are scenery that is none of these.
            WinPlateComponent? plate = null;
            LevelPieceKind kind;
            if (byTag.TryGetValue(go.Tag, out var tagged)) kind = tagged;
            else if ((plate = go.GetComponent<WinPlateComponent>()) != null) kind = LevelPieceKind.Plate;
            else continue;
            if (airplane != null && go.Transform.IsChildOf(airplane)) continue;
            var bounds = TryGetBounds(go, out var box) ? box : (Bounds?)null;
            survey._pieces.Add(new LevelPiece(go, kind, bounds, kind == LevelPieceKind.Plate ? plate!.Multiplier : 0));
            if (kind != LevelPieceKind.Coin || !go.ActiveInHierarchy) continue;
            if (go.Transform.Parent is { } row) rows[row] = rows.GetValueOrDefault(row) + 1;
            else loose++;
        }
        int largest = loose;
        foreach (var count in rows.Values) largest = Math.Max(largest, count);
        survey.CoinRow = largest * (coins?.AmountOfCoinsToAdd ?? 0);
        return survey;
    }

    /// <summary>The box around all of an object's own colliders, or false when it has none.</summary>
    public static bool TryGetBounds(GameObject go, out Bounds bounds)
    {
        bounds = default;
        var colliders = go.GetComponents<Collider>();
        if (colliders.Length == 0) return false;
        bounds = colliders[0].Bounds;
        for (int i = 1; i < colliders.Length; i++) bounds = bounds.Union(colliders[i].Bounds);
        return true;
    }
}
