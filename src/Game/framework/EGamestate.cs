namespace Orvel;

/// <summary>The game states. The values are not contiguous: no state has 0 or 4.</summary>
public enum EGamestate
{
    Loading = 1,
    Menu = 2,
    Game = 3,
    Win = 5,
    Lose = 6,
}
