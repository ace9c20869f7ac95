namespace Glidepath.Tests.Window;

/// <summary>
/// The tests that open windows on the one display: they run one at a time, after the others, so that no window
/// competes with another for the display or a test's frame times for the processor.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
