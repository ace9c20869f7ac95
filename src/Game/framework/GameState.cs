using Glidepath.Engine;

namespace Orvel;

/// <summary>One game state at run time: its systems, the prepared tick lists, its screens and restart flag.</summary>
public class GameState
{
    public GameState(EGamestate type, bool isRestarting, EGamestate[] additionalScreens, IReadOnlyList<Component?> systems)
    {
        Type = type;
        this.isRestarting = isRestarting;
        AdditionalScreens = additionalScreens;
        Systems = new IGameSystem?[systems.Count];
        var updating = new List<IUpdating>();
        var fixedUpdating = new List<IFixedUpdating>();
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i] as IGameSystem;
            Systems[i] = system;
            if (system is IUpdating u) updating.Add(u);
            if (system is IFixedUpdating f) fixedUpdating.Add(f);
        }
        UpdateSystems = updating.ToArray();
        FixedUpdateSystems = fixedUpdating.ToArray();
    }

    /// <summary>The systems in setuper child order; an entry is null where the child carries no life-cycle system.</summary>
    public IGameSystem?[] Systems { get; }
    public IUpdating[] UpdateSystems { get; }
    public IFixedUpdating[] FixedUpdateSystems { get; }
    public bool IsInited { get; private set; }
    public EGamestate[] AdditionalScreens { get; }
    public EGamestate Type { get; }
    /// <summary>The restart flag keeps the name it has on the setuper.</summary>
    public bool isRestarting { get; }

    /// <summary>Opens the state's screens (own first, then the additional ones), then initialises its systems when due.</summary>
    public void Activate(bool openScreen)
    {
        if (openScreen)
        {
            UIManager.OpenScreen(Type);
            foreach (var extra in AdditionalScreens) UIManager.OpenScreenAdditionaly(extra);
        }
        if (isRestarting || !IsInited)
        {
            Perform<IIniting>();
            IsInited = true;
        }
    }

    /// <summary>A restarting state disposes its systems; screens stay until the next state opens its own.</summary>
    public void Deactivate()
    {
        if (!isRestarting || !IsInited) return;
        Perform<IDisposing>();
        IsInited = false;
    }

    public void Perform<T>() where T : IGameSystem
    {
        foreach (var system in Systems) FramerokExtensions.PerformAction<T>(system);
    }
}
