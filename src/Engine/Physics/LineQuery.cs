using System.Numerics;

namespace Glidepath.Engine;

/// <summary>
/// A line query with the shape of <see cref="Physics.Linecast(Vector3, Vector3, out RaycastHit, int, QueryTriggers)"/>:
/// the first collider on the segment, seen from the start. Lets a tool ask the running world or a content draft.
/// </summary>
public delegate bool LineQuery(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask, QueryTriggers queryTriggers);
