using Glidepath.Engine;

/// <summary>
/// One piece of a level as a survey met it: the object, what it is, and the world box its own colliders filled then
/// (none when it has no collider). A plate carries its painted multiplier.
/// </summary>
public readonly record struct LevelPiece(GameObject Object, LevelPieceKind Kind, Bounds? Bounds, int Multiplier = 0);
