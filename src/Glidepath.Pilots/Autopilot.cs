using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Pilots;

/// <summary>
/// Flies like a good player who looks at the screen: it sees the airplane, the runway and what stands or moves ahead
/// of it within sight, and knows the glide. While the glide would end short of the runway it steers through the
/// canisters it can reach; it picks the coins that lie near its line at a height it will fly through; it steers
/// around rocks, animals and the enemy airplane where the path would meet them, judging a mover by how it has been
/// moving and the path by the lifts it has seen and is steering for (passing close by a coin beside a hazard, wide
/// otherwise); otherwise it lines up with the best win plate painted on the runway where it expects to stop (or with
/// the runway's centre line) and lets the airplane glide onto it. It knows the game only as the scene shows it (the
/// plates' painted multipliers, the tags the game's systems are set to), never the game's record.
/// Every choice is made afresh from what it sees each frame, so it flies the same at any frame rate.
/// </summary>
public sealed class Autopilot : IPilot
{
    /// <summary>The nose-down angle the airplane always glides back to, in degrees.</summary>
    public float GlideAngle { get; init; } = AirplaneRotationSystem.GlidePitch;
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
    public float UnderflyMargin { get; init; } = 2f;
    /// <summary>Degrees a second at which the nose comes back down to the glide after a canister.</summary>
    public float GlideReturnRate { get; init; } = 15f;
    /// <summary>How far the airplane rolls from touching down to standing, as watched on earlier landings.</summary>
    public float RollDistance { get; init; } = 40f;

    private const float DeadZone = AirplaneRotationSystem.DeadZone;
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
    private float _glideSlope;
    /// <summary>The path ahead in steps of time: how far along the ground and how far down from here.</summary>
    private readonly float[] _pathDistance = new float[PathSteps + 1], _pathDrop = new float[PathSteps + 1];
    private const int PathSteps = 80;
    private const float PathStep = 0.1f;
    /// <summary>Seconds a canister's lift takes and the nose's way back to the glide after it, as the airplane flies.</summary>
    private const float LiftTime = AirplaneRotationSystem.LiftTime, GlideTime = AirplaneRotationSystem.GlideTime;
    private float _liftAngle = 30f, _moveSpeed = 14f;
    private float _lastPitch, _pitchRate, _liftTarget;
    private double _pitchTime = -1;
    private bool _lifting;
    private float _canisterNear;
    /// <summary>How far the airplane's own shape reaches ahead of and behind its root, along the level.</summary>
    private float _nose = 4.5f, _tail = 4.5f, _halfSpan = 5.5f;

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
        WatchPitch(pitch);
        PlanPath(pitch, float.MaxValue);
        float touchdownZ = p.Z + DistanceToDrop(MathF.Max(0f, belly)) * cos;

        float targetX = BestPlateX(touchdownZ + RollDistance) ?? _runway.Center.X;
        float canisterZ = float.MaxValue, canisterAt = float.MaxValue;
        if (touchdownZ < _runway.Min.Z + ApproachMargin && NearestReachableCanister(p, heading, out canisterZ) is { } canisterX)
        {
            targetX = canisterX;
            // Past the canister it steers for the nose lifts again: what lies beyond is met on that path.
            canisterAt = MathF.Max(0f, _canisterNear - _nose);
            PlanPath(pitch, canisterAt);
        }
        bool coin = false;
        if (belly > CoinFloor && NearestCoinOnTheWay(p, targetX, canisterZ) is { } coinX)
        {
            targetX = coinX;
            coin = true;
        }
        targetX = AroundHazards(p, targetX, cos, ground, DistanceToDrop(MathF.Max(0f, belly)), canisterAt, coin);

        // Still in the way of a hazard it passes: out of its way as fast as the airplane turns, then onto the line,
        // easing off the turn as far before the line as the airplane slides on while it straightens out.
        float lead = MathF.Sqrt(_velocity.X * _velocity.X + _velocity.Z * _velocity.Z) * MathF.Abs(MathF.Sin(heading * Euler.Deg2Rad)) * HeadingTime;
        float wanted = _passingSide != 0 && (_passingSide < 0 ? p.X - lead > targetX : p.X + lead < targetX)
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
            // Held to until the airplane is through it: letting go as the nose reaches it turns away before the touch.
            if (dz <= 0f || dz > SightDistance || dz >= best) continue;
            float cx = (min.X + max.X) * 0.5f;
            if (MathF.Abs(cx - p.X) > dz * lateralReach + PassingDistance * 0.5f) continue;
            float y = p.Y - Drop(dz);
            if (y < min.Y - CanisterReach || y > max.Y + CanisterReach) continue;
            best = dz;
            bestX = cx;
            _canisterNear = min.Z - p.Z;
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
    /// The path ahead as the airplane will fly it with the stick left to the glide, worked out in steps of time from
    /// what the nose is seen doing: a lift going on carries on to its end, then the nose comes back down to the glide
    /// in the time the glide takes, and once more from where the path reaches <paramref name="canisterAt"/> (the
    /// distance at which it will touch the canister it steers for). Beyond the steps it keeps to the glide.
    /// </summary>
    private void PlanPath(float pitch, float canisterAt)
    {
        _glideSlope = MathF.Tan(GlideAngle * Euler.Deg2Rad);
        float speed = MathF.Max(_velocity.Length(), _moveSpeed);
        float angle = pitch, target = _liftTarget, rate = _pitchRate > 1f ? _pitchRate : GlideReturnRate;
        bool lifting = _lifting, lifted = canisterAt == float.MaxValue;
        if (lifting) rate = (GlideAngle - target) / GlideTime;
        float distance = 0f, drop = 0f;
        _pathDistance[0] = 0f;
        _pathDrop[0] = 0f;
        for (int k = 1; k <= PathSteps; k++)
        {
            if (!lifted && distance >= canisterAt)
            {
                lifted = lifting = true;
                target = angle - _liftAngle;
                rate = (GlideAngle - target) / GlideTime;
            }
            if (lifting)
            {
                angle -= _liftAngle / LiftTime * PathStep;
                if (angle <= target)
                {
                    angle = target;
                    lifting = false;
                }
            }
            else
            {
                angle = angle < GlideAngle ? MathF.Min(GlideAngle, angle + rate * PathStep) : MathF.Max(GlideAngle, angle - rate * PathStep);
            }
            float radians = angle * Euler.Deg2Rad;
            distance += speed * MathF.Cos(radians) * PathStep;
            drop += speed * MathF.Sin(radians) * PathStep;
            _pathDistance[k] = distance;
            _pathDrop[k] = drop;
        }
    }

    /// <summary>How far the path has gone down <paramref name="seconds"/> from now (negative while it has climbed).</summary>
    private float DropAfter(float seconds)
    {
        float steps = seconds / PathStep;
        if (steps >= PathSteps) return _pathDrop[PathSteps] + (_pathDistance[PathSteps] - _pathDistance[PathSteps - 1]) * (steps - PathSteps) * _glideSlope;
        int k = (int)MathF.Max(0f, steps);
        float f = MathF.Max(0f, steps) - k;
        return _pathDrop[k] + (_pathDrop[k + 1] - _pathDrop[k]) * f;
    }

    /// <summary>How far the path goes down over the next <paramref name="distance"/> units (negative while it climbs).</summary>
    private float Drop(float distance)
    {
        if (distance >= _pathDistance[PathSteps]) return _pathDrop[PathSteps] + (distance - _pathDistance[PathSteps]) * _glideSlope;
        int k = 1;
        while (_pathDistance[k] < distance) k++;
        float span = _pathDistance[k] - _pathDistance[k - 1];
        float f = span > 0f ? (distance - _pathDistance[k - 1]) / span : 0f;
        return _pathDrop[k - 1] + (_pathDrop[k] - _pathDrop[k - 1]) * f;
    }

    /// <summary>How far ahead the path has gone down by <paramref name="height"/>.</summary>
    private float DistanceToDrop(float height)
    {
        for (int k = 1; k <= PathSteps; k++)
        {
            if (_pathDrop[k] < height) continue;
            float span = _pathDrop[k] - _pathDrop[k - 1];
            float f = span > 0f ? (height - _pathDrop[k - 1]) / span : 0f;
            return _pathDistance[k - 1] + (_pathDistance[k] - _pathDistance[k - 1]) * f;
        }
        return _pathDistance[PathSteps] + (height - _pathDrop[PathSteps]) / _glideSlope;
    }

    /// <summary>
    /// How the nose has been moving: a quick rise is a canister's lift, which ends the lift angle above where the nose
    /// was when it began.
    /// </summary>
    private void WatchPitch(float pitch)
    {
        if (_pitchTime >= 0 && _lastTime > _pitchTime)
        {
            float rate = (pitch - _lastPitch) / (float)(_lastTime - _pitchTime);
            if (rate < -0.5f * _liftAngle / LiftTime && !_lifting)
            {
                _lifting = true;
                _liftTarget = _lastPitch - _liftAngle;
            }
            else if (rate >= 0f || pitch <= _liftTarget + 0.01f)
            {
                _lifting = false;
            }
            _pitchRate = rate;
        }
        _lastPitch = pitch;
        _pitchTime = _lastTime;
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
    /// A hazard is met from when the nose reaches its near end until the tail leaves its far end, judging a mover by
    /// how it has been moving; it is in the way when the airplane is at its height at any moment of that meeting.
    /// What lies beyond where the glide comes down to the ground, or beyond the canister it steers for, is left for
    /// later: the canister changes the path first.
    /// </summary>
    private float AroundHazards(Vector3 p, float targetX, float cos, float ground, float toGround, float canisterAt, bool coin)
    {
        float nearest = float.MaxValue;
        float result = targetX;
        Seen? passing = null;
        int side = 0;
        // The airplane's own pace along the level; before it has been seen moving, whatever stands still is met at once.
        float ownZ = MathF.Max(_velocity.Z, 1f);
        // How fast it can move across the level once turned as far as it turns.
        float across = MathF.Sqrt(_velocity.X * _velocity.X + _velocity.Z * _velocity.Z) * MathF.Sin(MaxHeading * Euler.Deg2Rad);
        float reachZ = toGround * cos + _nose + ApproachMargin;
        for (int i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            if (!h.Visible) continue;
            var min = h.WorldMin;
            var max = h.WorldMax;
            float ahead = min.Z - (p.Z + _nose), behind = max.Z - (p.Z - _tail);
            if (behind < 0 || ahead > SightDistance) continue;
            float closing = ownZ - h.Velocity.Z;
            float first, last;
            if (ahead > 0)
            {
                if (closing <= 0.5f) continue; // ahead and not coming nearer
                first = ahead / closing;
                last = behind / closing;
            }
            else
            {
                // Alongside now: met until the tail leaves it, or for as long as it keeps pace.
                first = 0f;
                last = closing > 0.5f ? behind / closing : MeetingHorizon;
            }
            last = MathF.Min(last, first + MeetingHorizon);
            float travelled = ownZ * first;
            if (travelled >= nearest || travelled > reachZ || first > AttentionTime) continue;
            // Met only after the canister it steers for: through the canister first, then aside.
            if (travelled > canisterAt * cos) continue;
            // The hazard it already passes keeps a little more room above and below, so it does not go back and forth.
            if (!AtItsHeight(h, p, min, max, first, last, ground, h == _passing ? 1f : 0f)) continue;
            var shift = h.Velocity * first;
            float left = MathF.Min(min.X, min.X + h.Velocity.X * (last - first)) + shift.X - PassingDistance;
            float right = MathF.Max(max.X, max.X + h.Velocity.X * (last - first)) + shift.X + PassingDistance;
            // In the way when the line it wants, or the way across to it, runs through the hazard's side to side.
            if (MathF.Max(p.X, targetX) <= left || MathF.Min(p.X, targetX) >= right) continue;
            nearest = travelled;
            passing = h;
            // Whether a side is in reach: how far it has to move until it just clears the hazard, in the time until
            // they meet while turned aside (turned, it comes nearer along the level more slowly).
            float clear = left + PassingDistance - _halfSpan - ClearMargin, clearRight = right - PassingDistance + _halfSpan + ClearMargin;
            float turnedClosing = MathF.Sqrt(_velocity.X * _velocity.X + _velocity.Z * _velocity.Z) * MathF.Cos(MaxHeading * Euler.Deg2Rad) - h.Velocity.Z;
            float turnedFirst = ahead <= 0 ? 0f : turnedClosing > 0.5f ? ahead / turnedClosing : MeetingHorizon;
            side = PassingSide(h, p.X, clear, clearRight, targetX, across * MathF.Max(0f, MathF.Min(turnedFirst, MeetingHorizon) - TurnTime));
            // A coin beside it is fetched by passing as close as is still clear; anything else is passed wide.
            result = coin ? (side < 0 ? clear : clearRight) : side < 0 ? left : right;
        }
        _passing = passing;
        _passingSide = side;
        return result;
    }

    /// <summary>
    /// Seconds ahead within which a meeting is steered for: enough to move a wingspan and more aside, while what moves
    /// has not yet had the time to change its way.
    /// </summary>
    private const float AttentionTime = 6f;
    /// <summary>Seconds ahead over which a meeting with something keeping pace is followed.</summary>
    private const float MeetingHorizon = 4f;
    /// <summary>Beyond the airplane's own half wingspan, how far from a hazard's side counts as clear of it.</summary>
    private const float ClearMargin = 1f;

    /// <summary>Whether the path's belly-to-roof span overlaps the hazard's height at some moment from first to last.</summary>
    private bool AtItsHeight(Seen h, Vector3 p, Vector3 min, Vector3 max, float first, float last, float ground, float extra)
    {
        const int Steps = 4;
        for (int k = 0; k <= Steps; k++)
        {
            float t = first + (last - first) * k / Steps;
            float rise = h.Velocity.Y * t;
            float root = MathF.Max(ground + BellyDepth, p.Y - DropAfter(t));
            float belly = root - BellyDepth, roof = root + RoofHeight;
            if (belly <= max.Y + rise + OverflyMargin + extra && roof >= min.Y + rise - UnderflyMargin - extra) return true;
        }
        return false;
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
            _pitchTime = -1;
            _lifting = false;
        }
        return true;
    }

    private void ReadLevel(World world, LevelComponent level)
    {
        // Pieces switched off now may appear later; each is watched only while it shows.
        var survey = LevelSurvey.Take(world, level, _airplane!.Transform, includeInactive: true);
        var road = level.Road.Position;
        _runway = survey.RoadBounds ?? new Bounds(road, road);
        var steering = world.FindObjectOfType<AirplaneRotationSystem>(includeInactive: true);
        if (steering != null) _turnRate = MathF.Max(1f, steering.HorizontalSpeed);
        if (steering != null && steering.AnglePlusToRotate > 0f) _liftAngle = steering.AnglePlusToRotate;
        var movement = world.FindObjectOfType<AirplaneMovementSystem>(includeInactive: true);
        if (movement != null && movement.MoveSpeed > 0f) _moveSpeed = movement.MoveSpeed;
        MeasureAirplane(_airplane!);
        _canisters.Clear();
        _coins.Clear();
        _hazards.Clear();
        _plates.Clear();
        foreach (var piece in survey.Pieces)
        {
            if (piece.Bounds is not { } box) continue;
            var list = piece.Kind switch
            {
                LevelPieceKind.Canister => _canisters,
                LevelPieceKind.Coin => _coins,
                LevelPieceKind.Rock or LevelPieceKind.Animal or LevelPieceKind.EnemyPart => _hazards,
                _ => null,
            };
            var at = piece.Object.Transform.Position;
            var seen = new Seen(piece.Object, box.Min - at, box.Max - at);
            if (piece.Kind == LevelPieceKind.Plate) _plates.Add((seen, piece.Multiplier));
            else list?.Add(seen);
        }
    }

    /// <summary>How far the intact airplane's colliders reach ahead of and behind its root, as it stands when the level appears.</summary>
    private void MeasureAirplane(PlayerAirplaneComponent airplane)
    {
        var colliders = new List<Collider>();
        airplane.NormalAirplane.GetComponentsInChildren(colliders);
        colliders.AddRange(airplane.GameObject.GetComponents<Collider>());
        if (colliders.Count == 0) return;
        var at = airplane.Transform.Position;
        float nose = 0f, tail = 0f, span = 0f;
        foreach (var c in colliders)
        {
            var box = c.Bounds;
            span = MathF.Max(span, MathF.Max(box.Max.X - at.X, at.X - box.Min.X));
            nose = MathF.Max(nose, box.Max.Z - at.Z);
            tail = MathF.Max(tail, at.Z - box.Min.Z);
        }
        _nose = nose;
        _tail = tail;
        _halfSpan = span;
    }
}
