using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Pilots;

/// <summary>
/// Flies like a good player who looks at the screen: it sees the airplane, the runway and what stands or moves ahead
/// of it within sight, and knows the glide. While the glide would end short of the runway it steers through the
/// canisters it can reach; it picks the coins that lie near its line at a height it will fly through; it steers
/// around rocks, animals and the enemy airplane where the path would meet them, judging a mover by how it has been
/// moving; otherwise it lines up with the best win plate painted on the runway where it expects to stop (or with
/// the runway's centre line) and lets the airplane glide onto it. It knows the game only as the scene shows it (the
/// plates' painted multipliers, the tags the game's systems are set to), never the game's record.
/// Every choice is made afresh from what it sees each frame, so it flies the same at any frame rate.
/// </summary>
public sealed class Autopilot : IPilot
{
    /// <summary>The nose-down angle the airplane always glides back to, in degrees.</summary>
    public float GlideAngle { get; init; } = 12f;
    /// <summary>How far ahead, in world units, things are seen.</summary>
    public float SightDistance { get; init; } = 200f;
    /// <summary>The largest heading it asks for, a little inside the airplane's own limit.</summary>
    public float MaxHeading { get; init; } = 24f;
    /// <summary>Degrees of heading asked for per unit off the line it follows.</summary>
    public float LineGain { get; init; } = 2f;
    /// <summary>Seconds in which a heading error is taken out.</summary>
    public float HeadingTime { get; init; } = 0.35f;
    /// <summary>Half the wingspan plus a margin: how far beside a hazard the airplane's centre must pass.</summary>
    public float PassingDistance { get; init; } = 8f;
    /// <summary>How far above a hazard the airplane's belly must stay to fly over it.</summary>
    public float OverflyMargin { get; init; } = 2f;
    /// <summary>Distance below the root to the wheels and the belly.</summary>
    public float BellyDepth { get; init; } = 1.5f;
    /// <summary>A touchdown this far past the runway's threshold still counts as a good approach.</summary>
    public float ApproachMargin { get; init; } = 30f;
    /// <summary>Up or down from the glide path within which a canister is worth steering for.</summary>
    public float CanisterReach { get; init; } = 5f;
    /// <summary>How far beside the line it would fly a coin may lie and still be fetched.</summary>
    public float CoinDetour { get; init; } = 12f;
    /// <summary>Below this height over the ground the landing comes first: no more coins are fetched.</summary>
    public float CoinFloor { get; init; } = 6f;
    /// <summary>Distance above the root to the airplane's roof, for passing under a hazard.</summary>
    public float RoofHeight { get; init; } = 1f;
    /// <summary>How far below a hazard the roof must stay to fly under it.</summary>
    public float UnderflyMargin { get; init; } = 3f;
    /// <summary>Degrees a second at which the nose comes back down to the glide after a canister.</summary>
    public float GlideReturnRate { get; init; } = 15f;
    /// <summary>How far the airplane rolls from touching down to standing, as watched on earlier landings.</summary>
    public float RollDistance { get; init; } = 40f;

    private const float DeadZone = 0.1f;
    /// <summary>Seconds the airplane takes to swing its heading round before it moves across at full turn.</summary>
    private const float TurnTime = 0.5f;
    private const float SmallestTurn = 0.12f;

    private readonly List<Seen> _canisters = new();
    private readonly List<Seen> _coins = new();
    private readonly List<Seen> _hazards = new();
    private readonly List<(Seen Plate, int Multiplier)> _plates = new();
    private PlayerAirplaneComponent? _airplane;
    private LevelComponent? _level;
    private Bounds _runway;
    private float _turnRate = 60f;
    private Vector3 _lastPosition;
    private double _lastTime = -1;
    private Vector3 _velocity;
    private Seen? _passing;
    private int _passingSide;
    private float _glideSlope, _returnDistance, _returnDrop;

    /// <summary>A thing in the level, with its extent around its position as first seen and how it has been moving.</summary>
    private sealed class Seen(GameObject o, Vector3 min, Vector3 max)
    {
        public readonly GameObject Object = o;
        public readonly Vector3 Min = min, Max = max;
        public Vector3 Last = o.Transform.Position;
        public Vector3 Velocity;

        public bool Visible => !Object.IsDestroyed && Object.ActiveInHierarchy;
        public Vector3 WorldMin => Object.Transform.Position + Min;
        public Vector3 WorldMax => Object.Transform.Position + Max;

        public void Watch(float dt)
        {
            var at = Object.Transform.Position;
            if (dt > 0) Velocity = (at - Last) / dt;
            Last = at;
        }
    }

    private readonly record struct Bounds(Vector3 Min, Vector3 Max)
    {
        public float CenterX => (Min.X + Max.X) * 0.5f;
    }

    public Vector2 Steer(World world)
    {
        if (!Look(world)) return Vector2.Zero;
        var airplane = _airplane!;
        // The wreck or a stopped airplane: hands off.
        if (!airplane.NormalAirplane.ActiveInHierarchy) return Vector2.Zero;

        var root = airplane.Transform;
        var p = root.Position;
        Watch(world, p);
        var euler = root.EulerAngles;
        float heading = Euler.Signed(euler.Y);
        float pitch = Euler.Signed(euler.X);
        float ground = _runway.Max.Y;
        float belly = p.Y - BellyDepth - ground;
        bool overRunway = p.Z >= _runway.Min.Z && p.Z <= _runway.Max.Z && p.X >= _runway.Min.X && p.X <= _runway.Max.X;
        // Touching down or rolling: the landing straightens the airplane by itself.
        if (overRunway && belly < 2f) return Vector2.Zero;

        float cos = MathF.Cos(heading * Euler.Deg2Rad);
        PlanPath(pitch);
        float touchdownZ = p.Z + DistanceToDrop(MathF.Max(0f, belly)) * cos;

        float targetX = BestPlateX(touchdownZ + RollDistance) ?? _runway.CenterX;
        float canisterZ = float.MaxValue;
        if (touchdownZ < _runway.Min.Z + ApproachMargin && NearestReachableCanister(p, heading, out canisterZ) is { } canisterX)
            targetX = canisterX;
        if (belly > CoinFloor && NearestCoinOnTheWay(p, targetX, canisterZ) is { } coinX)
            targetX = coinX;
        targetX = AroundHazards(p, targetX, cos, ground);

        // Still in the way of a hazard it passes: out of its way as fast as the airplane turns, then onto the line.
        float wanted = _passingSide != 0 && (_passingSide < 0 ? p.X > targetX : p.X < targetX)
            ? MathF.CopySign(MaxHeading, targetX - p.X)
            : Math.Clamp(LineGain * (targetX - p.X), -MaxHeading, MaxHeading);
        float error = wanted - heading;
        float x = Math.Clamp(error / (_turnRate * HeadingTime), -1f, 1f);
        // Inside the stick's dead zone nothing turns: a small correction is pushed just past it.
        if (MathF.Abs(x) <= DeadZone) x = MathF.Abs(error) > 0.25f ? MathF.CopySign(SmallestTurn, error) : 0f;
        return new Vector2(x, 0f);
    }

    private float? NearestReachableCanister(Vector3 p, float heading, out float canisterZ)
    {
        float best = float.MaxValue;
        float? bestX = null;
        float lateralReach = MathF.Tan(MaxHeading * Euler.Deg2Rad);
        for (int i = 0; i < _canisters.Count; i++)
        {
            var c = _canisters[i];
            if (!c.Visible) continue;
            var min = c.WorldMin;
            var max = c.WorldMax;
            float dz = (min.Z + max.Z) * 0.5f - p.Z;
            if (dz < 4f || dz > SightDistance || dz >= best) continue;
            float cx = (min.X + max.X) * 0.5f;
            if (MathF.Abs(cx - p.X) > dz * lateralReach + PassingDistance * 0.5f) continue;
            float y = p.Y - Drop(dz);
            if (y < min.Y - CanisterReach || y > max.Y + CanisterReach) continue;
            best = dz;
            bestX = cx;
        }
        canisterZ = p.Z + best;
        return bestX;
    }

    /// <summary>
    /// The nearest coin ahead, before the canister it steers for, that lies near the line it wants and at a height
    /// the path flies through: a small turn picks it, a detour is not made.
    /// </summary>
    private float? NearestCoinOnTheWay(Vector3 p, float lineX, float canisterZ)
    {
        float best = float.MaxValue;
        float? bestX = null;
        float lateralReach = MathF.Tan(MaxHeading * Euler.Deg2Rad);
        for (int i = 0; i < _coins.Count; i++)
        {
            var c = _coins[i];
            if (!c.Visible) continue;
            var min = c.WorldMin;
            var max = c.WorldMax;
            float cz = (min.Z + max.Z) * 0.5f;
            float dz = cz - p.Z;
            if (dz < 2f || dz > SightDistance || dz >= best || cz > canisterZ) continue;
            float cx = (min.X + max.X) * 0.5f;
            if (MathF.Abs(cx - lineX) > CoinDetour || MathF.Abs(cx - p.X) > dz * lateralReach + PassingDistance * 0.5f) continue;
            float y = p.Y - Drop(dz);
            if (y < min.Y || y > max.Y) continue;
            best = dz;
            bestX = cx;
        }
        return bestX;
    }

    /// <summary>
    /// The path ahead, from the nose: below the glide angle (lifted by a canister, or just starting) it comes back to
    /// the glide at the pace the glide returns, so the first stretch is flown at about the mean of the two pitches;
    /// then the glide.
    /// </summary>
    private void PlanPath(float pitch)
    {
        _glideSlope = MathF.Tan(GlideAngle * Euler.Deg2Rad);
        if (pitch >= GlideAngle)
        {
            _returnDistance = 0f;
            _returnDrop = 0f;
            return;
        }
        _returnDistance = _velocity.Length() * (GlideAngle - pitch) / GlideReturnRate;
        _returnDrop = _returnDistance * MathF.Tan((pitch + GlideAngle) * 0.5f * Euler.Deg2Rad);
    }

    /// <summary>How far the path goes down over the next <paramref name="distance"/> units (negative while it climbs).</summary>
    private float Drop(float distance) =>
        distance <= _returnDistance
            ? _returnDrop * distance / _returnDistance
            : _returnDrop + (distance - _returnDistance) * _glideSlope;

    /// <summary>How far ahead the path has gone down by <paramref name="height"/>.</summary>
    private float DistanceToDrop(float height)
    {
        if (_returnDistance > 0f && _returnDrop > 0f && height <= _returnDrop) return height / _returnDrop * _returnDistance;
        return _returnDistance + (height - _returnDrop) / _glideSlope;
    }

    /// <summary>The middle of the plate with the highest multiplier that reaches over where the airplane would stop.</summary>
    private float? BestPlateX(float stopZ)
    {
        int best = 0;
        float? bestX = null;
        for (int i = 0; i < _plates.Count; i++)
        {
            var (plate, multiplier) = _plates[i];
            if (!plate.Object.ActiveInHierarchy || multiplier <= best) continue;
            var min = plate.WorldMin;
            var max = plate.WorldMax;
            if (stopZ < min.Z || stopZ > max.Z) continue;
            best = multiplier;
            bestX = (min.X + max.X) * 0.5f;
        }
        return bestX;
    }

    /// <summary>
    /// Moves the line to follow beside the nearest hazard ahead that the path would meet, on a side the airplane can
    /// reach before they meet; once it has taken a side of a hazard it keeps to it while that side stays in reach.
    /// </summary>
    private float AroundHazards(Vector3 p, float targetX, float cos, float ground)
    {
        float nearest = float.MaxValue;
        float result = targetX;
        Seen? passing = null;
        int side = 0;
        // The airplane's own pace along the level; before it has been seen moving, whatever stands still is met at once.
        float ownZ = MathF.Max(_velocity.Z, 1f);
        // How fast it can move across the level once turned as far as it turns.
        float across = MathF.Sqrt(_velocity.X * _velocity.X + _velocity.Z * _velocity.Z) * MathF.Sin(MaxHeading * Euler.Deg2Rad);
        for (int i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            if (!h.Visible) continue;
            var min = h.WorldMin;
            var max = h.WorldMax;
            float dz = min.Z - p.Z;
            if (max.Z < p.Z || dz > SightDistance) continue;
            // Where they meet: a mover is judged by how it has been moving; alongside, they meet now.
            float meet = 0f;
            if (dz > 0)
            {
                float closing = ownZ - h.Velocity.Z;
                if (closing <= 0.5f) continue; // ahead and not coming nearer
                meet = dz / closing;
            }
            float travelled = ownZ * meet;
            if (travelled >= nearest) continue;
            var shift = h.Velocity * meet;
            min += shift;
            max += shift;
            float bellyThere = MathF.Max(ground, p.Y - Drop(travelled / cos)) - BellyDepth;
            if (bellyThere > max.Y + OverflyMargin) continue;
            if (bellyThere + BellyDepth + RoofHeight < min.Y - UnderflyMargin) continue;
            float left = min.X - PassingDistance, right = max.X + PassingDistance;
            if (targetX <= left || targetX >= right) continue;
            nearest = travelled;
            passing = h;
            side = PassingSide(h, p.X, left, right, targetX, across * MathF.Max(0f, meet - TurnTime));
            result = side < 0 ? left : right;
        }
        _passing = passing;
        _passingSide = side;
        return result;
    }

    /// <summary>
    /// Which side of a hazard to pass (-1 left, 1 right): the side taken before while it stays in reach, else the side
    /// nearer the line it wanted if both are in reach, else the one it can reach, else the one nearer.
    /// </summary>
    private int PassingSide(Seen hazard, float x, float left, float right, float targetX, float reach)
    {
        float toLeft = MathF.Max(0f, x - left), toRight = MathF.Max(0f, right - x);
        bool leftInReach = toLeft <= reach, rightInReach = toRight <= reach;
        if (hazard == _passing && (_passingSide < 0 ? leftInReach : rightInReach)) return _passingSide;
        if (leftInReach && rightInReach) return targetX - left < right - targetX ? -1 : 1;
        if (leftInReach != rightInReach) return leftInReach ? -1 : 1;
        return toLeft < toRight ? -1 : 1;
    }

    /// <summary>How the airplane and everything it watches have moved since the last look.</summary>
    private void Watch(World world, Vector3 p)
    {
        double now = world.Clock.TimeExact;
        float dt = _lastTime < 0 ? 0f : (float)(now - _lastTime);
        if (dt > 0) _velocity = (p - _lastPosition) / dt;
        _lastPosition = p;
        _lastTime = now;
        for (int i = 0; i < _hazards.Count; i++) _hazards[i].Watch(dt);
    }

    /// <summary>Finds the airplane and the level on screen; reads the level again when a new one appears.</summary>
    private bool Look(World world)
    {
        if (_airplane == null || _airplane.IsDestroyed)
        {
            _airplane = world.FindObjectOfType<PlayerAirplaneComponent>();
            if (_airplane == null) return false;
        }
        if (_level == null || _level.IsDestroyed)
        {
            _level = world.FindObjectOfType<LevelComponent>();
            if (_level == null) return false;
            ReadLevel(world, _level);
            _lastTime = -1;
            _velocity = Vector3.Zero;
            _passing = null;
        }
        return true;
    }

    private void ReadLevel(World world, LevelComponent level)
    {
        _runway = TryExtent(level.Road.GameObject, out var roadMin, out var roadMax)
            ? new Bounds(roadMin, roadMax)
            : new Bounds(level.Road.Position, level.Road.Position);
        var steering = world.FindObjectOfType<AirplaneRotationSystem>(includeInactive: true);
        var destruction = world.FindObjectOfType<AirplaneDestructionSystem>(includeInactive: true);
        var coins = world.FindObjectOfType<CoinsPickingSystem>(includeInactive: true);
        if (steering != null) _turnRate = MathF.Max(1f, steering.HorizontalSpeed);
        string canister = steering?.CanisterTag ?? "";
        string coin = coins?.CoinTag ?? "";
        string animal = destruction?.AnimalTag ?? "", rock = destruction?.RockTag ?? "", enemy = destruction?.EnemyAirplaneTag ?? "";
        _canisters.Clear();
        _coins.Clear();
        _hazards.Clear();
        _plates.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            if (go.GetComponent<WinPlateComponent>() is { } plate && TryExtent(go, out var plateMin, out var plateMax))
            {
                var at = go.Transform.Position;
                _plates.Add((new Seen(go, plateMin - at, plateMax - at), plate.Multiplier));
                continue;
            }
            string tag = go.Tag;
            if (tag.Length == 0) continue;
            var list = tag == canister ? _canisters : tag == coin ? _coins : tag == animal || tag == rock || tag == enemy ? _hazards : null;
            if (list == null || !TryExtent(go, out var min, out var max)) continue;
            var position = go.Transform.Position;
            list.Add(new Seen(go, min - position, max - position));
        }
    }

    /// <summary>The box around an object's colliders, found by probing each shape from far away along each axis.</summary>
    private static bool TryExtent(GameObject go, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var colliders = go.GetComponents<Collider>();
        if (colliders.Length == 0) return false;
        const float far = 1e5f;
        var at = go.Transform.Position;
        foreach (var c in colliders)
        {
            max.X = MathF.Max(max.X, c.ClosestPoint(at + new Vector3(far, 0, 0)).X);
            min.X = MathF.Min(min.X, c.ClosestPoint(at - new Vector3(far, 0, 0)).X);
            max.Y = MathF.Max(max.Y, c.ClosestPoint(at + new Vector3(0, far, 0)).Y);
            min.Y = MathF.Min(min.Y, c.ClosestPoint(at - new Vector3(0, far, 0)).Y);
            max.Z = MathF.Max(max.Z, c.ClosestPoint(at + new Vector3(0, 0, far)).Z);
            min.Z = MathF.Min(min.Z, c.ClosestPoint(at - new Vector3(0, 0, far)).Z);
        }
        return true;
    }
}
