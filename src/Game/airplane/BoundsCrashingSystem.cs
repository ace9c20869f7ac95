using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Sends an airplane that leaves the allowed volume into a dive: across the level from the road, above it, or past
/// its far end. There is no lower limit (the ground does that job) and none behind the start.
/// </summary>
public class BoundsCrashingSystem : GameSystem, IUpdating
{
    private const float DivePitch = 60f;
    private const float DiveTime = 1f;
    private const float RollOverTime = 3f;

    [Setting] private float _maxDistanceX;
    [Setting] private float _maxDistanceY;
    [Setting] private float _maxDistanceZ;

    public float MaxDistanceX => _maxDistanceX;
    public float MaxDistanceY => _maxDistanceY;
    public float MaxDistanceZ => _maxDistanceZ;

    public void OnUpdate()
    {
        // A stopped airplane stays where it stopped: turning it back into a diving one would lose a won run.
        if (game.airplaneState is AirplaneState.Broken or AirplaneState.Stopped) return;
        var root = game.PlayerAirplane!;
        if (!IsOutside(root.Position, game.LevelComponent!.Road.Position.X)) return;
        game.airplaneState = AirplaneState.Crashed;
        var leanTarget = game.PlayerAirplaneComponent!.LeanTarget;
        // The roll-over lasts longer than the dive, so both start again at most once per roll-over.
        if (Tween.IsTweening(leanTarget)) return;
        leanTarget.TweenLocalRotation(new Vector3(0, 0, 180), RollOverTime);
        root.TweenRotation(new Vector3(DivePitch, root.EulerAngles.Y, 0), DiveTime);
    }

    /// <summary>Inclusive: a distance equal to a limit is outside.</summary>
    public bool IsOutside(Vector3 position, float roadX) =>
        MathF.Abs(position.X - roadX) >= _maxDistanceX || position.Y >= _maxDistanceY || position.Z >= _maxDistanceZ;
}
