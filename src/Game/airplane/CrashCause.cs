/// <summary>What broke the airplane, as the destruction system saw it at the moment of the crash.</summary>
public enum CrashCause
{
    /// <summary>Nothing has broken it (yet).</summary>
    None,
    Ground,
    Rock,
    Animal,
    EnemyAirplane,
    /// <summary>It left the allowed volume past the edge posts and dived into whatever it met.</summary>
    Edge,
}
