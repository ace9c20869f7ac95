namespace Glidepath.Tests.Shared;

/// <summary>A test of what only Unix has in a folder (named pipes, devices): skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "named pipes and devices in a folder are Unix's";
    }
}
