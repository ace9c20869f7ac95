using Glidepath.Engine;

/// <summary>On the root of a level's enemy airplane: how it flies (head-on or ahead of the player) and its two models.</summary>
public class EnemyAirplaneComponent : Behaviour
{
    // Head-on: waits far ahead, flies at the player once within the start distance, straight on once close.
    [Setting] private float _moveSpeed;
    [Setting] private float _differenceDistanceToStartFollow;
    [Setting] private float _differenceDistanceToStopFollow;
    // Same direction: flies ahead of the player and climbs away with extra speed from a point of the level.
    [Setting] private float _distanceToAccelerate;
    [Setting] private float _speedBoost;
    [Setting, Required] private GameObject _brokenAirplane = null!;
    [Setting, Required] private GameObject _normalAirplane = null!;
    [Setting] private bool _isMovingTowards;

    public float MoveSpeed => _moveSpeed;
    public float DifferenceDistanceToStartFollow => _differenceDistanceToStartFollow;
    public float DifferenceDistanceToStopFollow => _differenceDistanceToStopFollow;
    public float DistanceToAccelerate => _distanceToAccelerate;
    public float SpeedBoost => _speedBoost;

    public GameObject GetBrokenAirplane() => _brokenAirplane;
    public GameObject GetNormalAirplane() => _normalAirplane;
    public bool GetTypeOfMoving() => _isMovingTowards;
}
