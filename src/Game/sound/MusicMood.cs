/// <summary>
/// The loops of the game's music (<see cref="GameMusic"/>): the menu's, and one for each mood a level can have. A
/// level names its own in its look (<see cref="LevelLookComponent"/>).
/// </summary>
public enum MusicMood
{
    Menu,
    Morning,
    Dawn,
    Evening,
    Harvest,
    Highlands,
    Snow,
    Noon,
    Coast,
    Dusk,
    Night,
    Sunset,
    Storm,
}
