namespace Glidepath.Tests.Shared;

/// <summary>The same for a table of cases.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "named pipes and devices in a folder are Unix's";
    }
}
