namespace Glidepath.Tests.Window;

/// <summary>
/// The window tests that move the display's one pointer or type through the keyboard's focus (a click on the screen,
/// the editor driven by the mouse): they run one at a time, after all the others, so no other window lies under the
/// pointer or takes the keys. The other window tests send their keys to their own window and read their own frames,
/// so each class of them runs beside the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window pointer";
}

/// <summary>
/// The window tests that open the game's window in this process rather than in a child: Raylib keeps one window per
/// process, so they take turns, one class after another, beside the tests that run the game in processes of their own.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindowCollection
{
    public const string Name = "Window in this process";
}
