/// <summary>The game's sound effects, each made in code when the game starts (<see cref="GameSounds"/>).</summary>
public enum GameSound
{
    EngineDrone,
    Wind,
    Coin,
    Canister,
    Gates,
    Touchdown,
    BrakeScreech,
    Crash,
    ButtonClick,
    WinTune,
    LoseSting,
    Thunder,
}
