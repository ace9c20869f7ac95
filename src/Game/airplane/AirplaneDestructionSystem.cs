using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// Breaks the airplane on the ground, animals, rocks and the enemy airplane, and blows up the cars it flies into.
/// </summary>
public class AirplaneDestructionSystem : GameSystem, IIniting
{
    private const long BreakVibrationMs = 100;

    [Setting] private string _groundTag = "";
    [Setting] private string _carTag = "";
    [Setting] private string _animalTag = "";
    [Setting] private string _rockTag = "";
    [Setting] private string _enemyAirplaneTag = "";

    public string GroundTag => _groundTag;
    public string CarTag => _carTag;
    public string AnimalTag => _animalTag;
    public string RockTag => _rockTag;
    public string EnemyAirplaneTag => _enemyAirplaneTag;

    /// <summary>What broke the airplane in this run; <see cref="CrashCause.None"/> while it is whole.</summary>
    public CrashCause Cause { get; private set; }

    public void OnInit()
    {
        AirplaneListeners.Intact(game.PlayerAirplaneComponent!, this).OnEnter += HandleCollision;
        Vibration.Prepare(BreakVibrationMs);
    }

    /// <summary>The contact filter: the first of ground, car, animal, rock and enemy airplane that the other object carries.</summary>
    public void HandleCollision(Transform self, Transform other)
    {
        if (game.airplaneState is AirplaneState.Broken or AirplaneState.Stopped) return;
        string tag = other.Tag;
        if (tag == _groundTag || tag == _carTag || tag == _animalTag || tag == _rockTag || tag == _enemyAirplaneTag)
            Destruct(tag, other);
    }

    public void Destruct(string obstacleTag, Transform other)
    {
        var airplane = game.PlayerAirplaneComponent!;
        if (obstacleTag == _carTag)
        {
            Instantiate(airplane.ExplosionVFX, other.Position, Quaternion.Identity);
            other.GameObject.SetActive(false);
            return;
        }
        if (obstacleTag == _groundTag && (game.airplaneState is AirplaneState.Landing or AirplaneState.Moving or AirplaneState.TakingOff))
            return;
        Cause = CauseOf(obstacleTag);
        if (game.PassedFinish)
        {
            // Past the finish gates a crash still counts as a stop: the run is won, without the plate's multiplier.
            game.airplaneState = AirplaneState.Stopped;
            game.PassedGatesAndCrashed = true;
        }
        else
        {
            game.airplaneState = AirplaneState.Broken;
        }
        BreakAirplane();
    }

    // A dive that began past the edge of the level ends on whatever it meets; the edge is what the player did wrong.
    private CrashCause CauseOf(string obstacleTag) =>
        game.airplaneState == AirplaneState.Crashed ? CrashCause.Edge
        : obstacleTag == _groundTag ? CrashCause.Ground
        : obstacleTag == _rockTag ? CrashCause.Rock
        : obstacleTag == _animalTag ? CrashCause.Animal
        : CrashCause.EnemyAirplane;

    /// <summary>Swaps the intact airplane for its wreck, with the airplane's crash where the wreck lies.</summary>
    public void BreakAirplane()
    {
        Vibration.Vibrate(BreakVibrationMs);
        var airplane = game.PlayerAirplaneComponent!;
        airplane.NormalAirplane.SetActive(false);
        airplane.BrokenAirplane.SetActive(true);
        Instantiate(airplane.CrashVFX, airplane.BrokenAirplane.Transform.Position, Quaternion.Identity);
    }
}
