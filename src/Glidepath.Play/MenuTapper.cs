using Glidepath.Engine;
using Orvel;

namespace Glidepath.Play;

/// <summary>Presses the menu's start button through the pointer, once on every menu that comes up (each run has one).</summary>
public sealed class MenuTapper
{
    private readonly PointerTap _tap = new();
    private MenuUIScreen? _waiting;
    private MenuUIScreen? _tapped;
    private int _looked;

    /// <summary>Frames each menu shows before the press, as a player who looks at it first (0 presses at once).</summary>
    public int LookFrames { get; init; }

    /// <summary>A menu has been tapped and no new one waits: the pointer is free for the other hands.</summary>
    public bool Done => _tapped != null && _waiting == null;

    /// <summary>Writes the pointer for the coming frame; call before each step.</summary>
    public void BeforeFrame(World world)
    {
        var screen = Bootstrap.GetCurrentGamestate() == EGamestate.Menu ? world.FindObjectOfType<MenuUIScreen>() : null;
        var waiting = screen != null && !ReferenceEquals(screen, _tapped) ? screen : null;
        if (!ReferenceEquals(waiting, _waiting)) _looked = 0;
        _waiting = waiting;
        if (_waiting == null) return;
        if (_looked++ < LookFrames) return;
        if (!_tap.BeforeFrame(world, _waiting.TapToStartButton)) return;
        _tapped = _waiting;
        _waiting = null;
    }
}
