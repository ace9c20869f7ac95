/// <summary>A mechanic the game explains the first time a player meets it; each is a bit, so a set of them is one value.</summary>
[Flags]
public enum Lesson
{
    None = 0,
    /// <summary>Canisters lift the nose and keep the airplane aloft.</summary>
    Canisters = 1,
    /// <summary>The lanes on the runway multiply the coins of a run that stops on them.</summary>
    Lanes = 2,
    /// <summary>Animals, rocks and the edge posts break the airplane.</summary>
    Hazards = 4,
    /// <summary>The enemy airplane breaks it too: turn aside.</summary>
    Enemy = 8,
}
