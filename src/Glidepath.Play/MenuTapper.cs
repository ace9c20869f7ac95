using Glidepath.Engine;
using Orvel;

namespace Glidepath.Play;

/// <summary>Presses the menu's start button through the pointer, once on every menu that comes up (each run has one).</summary>
public sealed class MenuTapper
{
    private readonly PointerTap _tap = new();
    private MenuUIScreen? _waiting;
    private MenuUIScreen? _tapped;

    /// <summary>A menu has been tapped and no new one waits: the pointer is free for the other hands.</summary>
    public bool Done => _tapped != null && _waiting == null;

    /// <summary>Writes the pointer for the coming frame; call before each step.</summary>
    public void BeforeFrame(World world)
    {
        var screen = Bootstrap.GetCurrentGamestate() == EGamestate.Menu ? world.FindObjectOfType<MenuUIScreen>() : null;
        _waiting = screen != null && !ReferenceEquals(screen, _tapped) ? screen : null;
        if (_waiting == null) return;
        if (!_tap.BeforeFrame(world, _waiting.TapToStartButton)) return;
        _tapped = _waiting;
        _waiting = null;
    }
}
