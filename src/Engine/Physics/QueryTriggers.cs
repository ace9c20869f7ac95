namespace Glidepath.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    Include,
    Ignore,
}
