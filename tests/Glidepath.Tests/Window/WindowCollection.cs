namespace Glidepath.Tests.Window;

/// <summary>
/// The tests that open windows on the one display: they run one at a time, so that no window competes with another for
/// the display's focus and keys, beside the tests that open none.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
