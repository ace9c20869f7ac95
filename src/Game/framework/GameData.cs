namespace Orvel;

/// <summary>The record of one run, shared by all systems: how they talk to each other.</summary>
public class GameData
{
    public AirplaneState airplaneState;
    public int PickedAmountOfCoins;
    public Glidepath.Engine.Transform? Level;
    public LevelComponent? LevelComponent;
    public Glidepath.Engine.Transform? PlayerAirplane;
    public PlayerAirplaneComponent? PlayerAirplaneComponent;
    public AirplaneMovementSystem? AirplaneMovementSystem;
    public CameraShakeSystem? CameraShakeSystem;
    public bool PassedFinish;
    public bool PassedGatesAndCrashed;
}
