namespace Glidepath.Engine;

/// <summary>What a contact did in a step, in the order a step delivers one pair's news: beginnings first.</summary>
internal enum ContactKind : byte { TriggerEnter, CollisionEnter, TriggerStay, TriggerExit, CollisionExit }
