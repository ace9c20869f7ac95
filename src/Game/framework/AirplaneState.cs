namespace Orvel;

/// <summary>The player airplane's states; every new game record starts at Flying.</summary>
public enum AirplaneState
{
    Flying = 0,
    Landing = 1,
    Moving = 2,
    TakingOff = 3,
    Broken = 4,
    Crashed = 5,
    Stopping = 6,
    Stopped = 7,
}
