using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// Base of every game system. The three shared records are handed in at start-up, before any callback;
/// a system never looks them up itself.
/// </summary>
public abstract class GameSystem : Behaviour
{
    protected PlayerData player = null!;
    protected GameConfig config = null!;
    protected GameData game = null!;
}

/// <summary>A game system tied to one screen class, which it takes from the screen manager when it starts.</summary>
public abstract class GameSystemWithScreen<T> : GameSystem where T : UIScreen
{
    protected T screen = null!;

    protected override void Start() => screen = UIManager.GetUIScreen<T>();
}
