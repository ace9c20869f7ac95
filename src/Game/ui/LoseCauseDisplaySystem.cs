using Glidepath.Engine;
using Orvel;

/// <summary>The lose screen's reason: names what broke the airplane, as the destruction system recorded it.</summary>
public class LoseCauseDisplaySystem : GameSystem, IIniting
{
    [Setting, Required] private Label _causeText = null!;
    [Setting, Required] private AirplaneDestructionSystem _destruction = null!;
    [Setting] private string _ground = "You hit the ground";
    [Setting] private string _rock = "You hit a rock";
    [Setting] private string _animal = "You hit an animal";
    [Setting] private string _enemyAirplane = "You hit the enemy airplane";
    [Setting] private string _edge = "You flew past the edge of the level";

    public Label CauseText => _causeText;
    public AirplaneDestructionSystem Destruction => _destruction;

    public void OnInit() => _causeText.Text = TextOf(_destruction.Cause);

    /// <summary>The line shown for <paramref name="cause"/>; nothing when no crash was recorded.</summary>
    public string TextOf(CrashCause cause) => cause switch
    {
        CrashCause.Ground => _ground,
        CrashCause.Rock => _rock,
        CrashCause.Animal => _animal,
        CrashCause.EnemyAirplane => _enemyAirplane,
        CrashCause.Edge => _edge,
        _ => "",
    };
}
