using Glidepath.Engine;

/// <summary>Marks the child that carries the visible airplane and is rolled to bank it.</summary>
public class LeanTargetComponent : Behaviour { }
