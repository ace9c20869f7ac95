/// <summary>What a piece of a level is to the airplane, as the game's systems tell it by its tag or component.</summary>
public enum LevelPieceKind
{
    Canister,
    Coin,
    Rock,
    Animal,
    Car,
    /// <summary>One of the enemy airplane's collider objects.</summary>
    EnemyPart,
    Gates,
    /// <summary>A win plate: an object with a <see cref="WinPlateComponent"/>.</summary>
    Plate,
}
