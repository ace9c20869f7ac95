using System.Numerics;
using Glidepath.Engine;
using Orvel;

namespace Glidepath.Authoring;

/// <summary>What a piece of the level is to the airplane, as the picture tells them apart.</summary>
public enum PieceKind
{
    Runway,
    Gates,
    Plate,
    Coin,
    Canister,
    Rock,
    Car,
    Animal,
    Enemy,
}

/// <summary>
/// A level as a flight met it, seen from above: every drawn shape's footprint and the pieces the airplane meets as
/// the level stood when the airplane appeared, then the airplane's path and where the moving pieces went.
/// </summary>
public sealed class LevelSnapshot
{
    /// <summary>A shape's outline on the ground plane (x, z), its highest point and its colour.</summary>
    public sealed record Footprint(Vector2[] Hull, float Top, Color Color);

    /// <summary>A piece the airplane meets: its outline on the ground, the heights it spans, and a label where it has one.</summary>
    public sealed record Piece(PieceKind Kind, Vector2[] Hull, float Bottom, float Top, string? Label, GameObject Object)
    {
        public Vector2 Center
        {
            get
            {
                var sum = Vector2.Zero;
                foreach (var p in Hull) sum += p;
                return Hull.Length == 0 ? sum : sum / Hull.Length;
            }
        }

        /// <summary>Where it went during the flight, when it moved.</summary>
        public List<Vector3> Track { get; } = new();

        /// <summary>It went away during the flight (a coin picked).</summary>
        public bool Taken { get; set; }
    }

    public readonly record struct PathPoint(Vector3 Position, AirplaneState State, float Seconds);

    /// <summary>The enemy airplane's start: where it waits and which way it faces.</summary>
    public readonly record struct EnemyStart(Vector3 Position, Vector3 Forward, bool HeadOn);

    private const int OutlineDirections = 24;
    private const float Far = 1e4f;
    /// <summary>Pieces that moved less than this (world units) during the flight get no track.</summary>
    private const float StillDistance = 1f;

    private double _started;

    public List<Footprint> Scenery { get; } = new();
    public List<Piece> Pieces { get; } = new();
    public List<PathPoint> Path { get; } = new();
    public LevelComponent? Level { get; private set; }
    public Vector3 Start { get; private set; }
    public EnemyStart? Enemy { get; private set; }
    public float RoadX { get; private set; }
    /// <summary>The allowed volume's limits (across from the road's centre, height, far end), when the scene has them.</summary>
    public (float X, float Y, float Z)? Bounds { get; private set; }

    /// <summary>Takes the level as it stands in <paramref name="world"/> when the airplane has just appeared.</summary>
    public void TakeStart(World world)
    {
        var survey = LevelFlight.SurveyRunningLevel(world) ?? throw new InvalidOperationException("the level and the airplane are not there yet");
        var airplane = Bootstrap.RunData!.PlayerAirplane!;
        _started = world.Clock.TimeExact;
        Level = survey.Level;
        Start = airplane.Position;
        RoadX = survey.Road.Position.X;
        if (survey.AllowedVolume is { } b) Bounds = (b.MaxDistanceX, b.MaxDistanceY, b.MaxDistanceZ);
        if (survey.Enemy is { } enemy) Enemy = new EnemyStart(enemy.Transform.Position, enemy.Transform.Forward, enemy.GetTypeOfMoving());

        var renderers = new List<MeshRenderer>();
        world.FindObjectsOfType(renderers);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.color.A <= 0 || r.Transform.IsChildOf(airplane)) continue;
            var (hull, _, top) = Outline(r);
            if (hull.Length >= 3) Scenery.Add(new Footprint(hull, top, r.color));
        }
        // Painted from the lowest up, as seen from above; equal heights keep the scene's order.
        var order = Scenery.Select((f, i) => (f, i)).OrderBy(x => x.f.Top).ThenBy(x => x.i).Select(x => x.f).ToList();
        Scenery.Clear();
        Scenery.AddRange(order);

        Add(PieceKind.Runway, [survey.Road.GameObject]);
        Add(PieceKind.Gates, survey.Objects(LevelPieceKind.Gates));
        Add(PieceKind.Plate, survey.Objects(LevelPieceKind.Plate));
        Add(PieceKind.Coin, survey.Objects(LevelPieceKind.Coin));
        Add(PieceKind.Canister, survey.Objects(LevelPieceKind.Canister));
        Add(PieceKind.Rock, survey.Objects(LevelPieceKind.Rock));
        Add(PieceKind.Car, survey.Objects(LevelPieceKind.Car));
        Add(PieceKind.Animal, survey.Objects(LevelPieceKind.Animal));
        Add(PieceKind.Enemy, survey.Objects(LevelPieceKind.EnemyPart));
    }

    /// <summary>Notes where the airplane and the moving pieces are after a frame.</summary>
    public void TakeFrame(World world)
    {
        var run = Bootstrap.RunData;
        if (run?.PlayerAirplane == null || !EngineObject.IsAlive(run.PlayerAirplane)) return;
        Path.Add(new PathPoint(run.PlayerAirplane.Position, run.airplaneState, (float)(world.Clock.TimeExact - _started)));
        foreach (var piece in Pieces)
        {
            if (piece.Object.IsDestroyed) piece.Taken = true;
            else if (piece.Kind is PieceKind.Car or PieceKind.Animal or PieceKind.Enemy) piece.Track.Add(piece.Object.Transform.Position);
        }
    }

    /// <summary>Drops the tracks of pieces that stood still.</summary>
    public void Finish()
    {
        foreach (var piece in Pieces)
        {
            float farthest = 0;
            foreach (var p in piece.Track) farthest = MathF.Max(farthest, Vector3.Distance(p, piece.Track[0]));
            if (farthest < StillDistance) piece.Track.Clear();
        }
    }

    private void Add(PieceKind kind, IEnumerable<GameObject> objects)
    {
        foreach (var go in objects)
        {
            var (hull, bottom, top) = Outline(go);
            if (hull.Length == 0) continue;
            string? label = kind switch
            {
                PieceKind.Gates => "GATES",
                PieceKind.Plate => "x" + go.GetComponent<WinPlateComponent>()!.Multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => null,
            };
            Pieces.Add(new Piece(kind, hull, bottom, top, label, go));
        }
    }

    /// <summary>
    /// The outline of an object's colliders on the ground plane, found by asking each collider for its point nearest
    /// to far-away points all around it, and the heights their boxes span; an object without colliders is outlined by
    /// the shapes drawn on it and below it.
    /// </summary>
    private static (Vector2[] Hull, float Bottom, float Top) Outline(GameObject go)
    {
        var points = new List<Vector2>();
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var c in go.GetComponents<Collider>())
        {
            var at = go.Transform.Position;
            for (int i = 0; i < OutlineDirections; i++)
            {
                float a = i * MathF.Tau / OutlineDirections;
                var p = c.ClosestPoint(at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Far);
                points.Add(new Vector2(p.X, p.Z));
            }
            var box = c.Bounds;
            top = MathF.Max(top, box.Max.Y);
            bottom = MathF.Min(bottom, box.Min.Y);
        }
        if (points.Count == 0)
        {
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
            {
                var (hull, low, high) = Outline(r);
                points.AddRange(hull);
                bottom = MathF.Min(bottom, low);
                top = MathF.Max(top, high);
            }
        }
        return (ConvexHull(points), bottom, top);
    }

    /// <summary>The footprint of a drawn shape: its corners or rim points, placed by its object, seen from above.</summary>
    private static (Vector2[] Hull, float Bottom, float Top) Outline(MeshRenderer r)
    {
        var matrix = r.Transform.LocalToWorldMatrix;
        var points = new List<Vector2>();
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var local in ShapePoints(r.shape))
        {
            var p = Vector3.Transform(local, matrix);
            points.Add(new Vector2(p.X, p.Z));
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
        return (ConvexHull(points), bottom, top);
    }

    private static readonly Dictionary<PrimitiveShape, Vector3[]> Shapes = new()
    {
        [PrimitiveShape.Cube] = Box(0.5f),
        [PrimitiveShape.Plane] = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)],
        [PrimitiveShape.Cylinder] = [.. Ring(-0.5f, 0.5f), .. Ring(0.5f, 0.5f)],
        [PrimitiveShape.Cone] = [.. Ring(-0.5f, 0.5f), new(0, 0.5f, 0)],
        [PrimitiveShape.Sphere] = Ball(0.5f, 0),
        [PrimitiveShape.Capsule] = Ball(0.5f, 0.5f),
    };

    /// <summary>The primitive's points (as the window draws it) whose hull seen from any side is the shape's outline.</summary>
    private static Vector3[] ShapePoints(PrimitiveShape shape) => Shapes.TryGetValue(shape, out var points) ? points : Shapes[PrimitiveShape.Cube];

    private static Vector3[] Box(float h)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h);
        return corners;
    }

    private static IEnumerable<Vector3> Ring(float y, float radius)
    {
        const int Segments = 16;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            yield return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }
    }

    /// <summary>A sphere of <paramref name="radius"/>, or a capsule when its halves stand <paramref name="stretch"/> apart from the middle.</summary>
    private static Vector3[] Ball(float radius, float stretch)
    {
        var points = new List<Vector3>();
        for (int lat = -3; lat <= 3; lat++)
        {
            float angle = lat * MathF.PI / 8;
            float y = MathF.Sin(angle) * radius + MathF.Sign(lat) * stretch;
            points.AddRange(Ring(y, MathF.Cos(angle) * radius));
            if (lat == 0 && stretch > 0)
            {
                points.AddRange(Ring(stretch, radius));
                points.AddRange(Ring(-stretch, radius));
            }
        }
        points.Add(new Vector3(0, radius + stretch, 0));
        points.Add(new Vector3(0, -radius - stretch, 0));
        return [.. points];
    }

    /// <summary>The convex hull, counter-clockwise, without repeated points.</summary>
    public static Vector2[] ConvexHull(List<Vector2> points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (sorted.Count < 3) return [.. sorted];
        var hull = new List<Vector2>(sorted.Count * 2);
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var p in sorted)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        int lower = hull.Count + 1;
        for (int i = sorted.Count - 2; i >= 0; i--)
        {
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], sorted[i]) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(sorted[i]);
        }
        hull.RemoveAt(hull.Count - 1);
        return [.. hull];
    }
}
