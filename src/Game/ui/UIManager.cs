using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// Registers every screen of the scene when it is created and opens the screens of each activated state.
/// Its operations and maps are class-wide, so callers need no reference to it; the maps belong to the world.
/// </summary>
public class UIManager : Behaviour
{
    public Image? backgroundScreen;
    public EGamestate previewScreen;

    /// <summary>The registered screens, kept across scene reloads until the next scene's manager registers its own.</summary>
    private sealed class Screens : WorldModule
    {
        public Dictionary<EGamestate, UIScreen> stateScreens = new();
        public Dictionary<Type, UIScreen> uiScreens = new();
        public Image? background;
    }

    private static Screens Registered => World.Current.Module<Screens>();

    protected override void Awake()
    {
        var byState = new Dictionary<EGamestate, UIScreen>();
        foreach (var screen in FindObjectsOfType<UIScreen>())
            byState.Add(screen.Type, screen); // two screens of one state are a configuration error
        var byClass = new Dictionary<Type, UIScreen>();
        foreach (var screen in byState.Values)
            if (screen.GetType() != typeof(UIScreen)) byClass.Add(screen.GetType(), screen);
        var registered = Registered;
        registered.stateScreens = byState;
        registered.uiScreens = byClass;
        foreach (var screen in byState.Values) screen.Subscribe();
        registered.background = backgroundScreen;
    }

    /// <summary>Closes every screen, then opens the one of <paramref name="type"/> and sets the background from it.</summary>
    public static void OpenScreen(EGamestate type)
    {
        var registered = Registered;
        foreach (var screen in registered.stateScreens.Values) screen.Close();
        if (!registered.stateScreens.TryGetValue(type, out var opened)) return;
        opened.Open();
        if (registered.background != null)
        {
            registered.background.GameObject.SetActive(opened.UseBackground);
            ChangeBackground(opened.BackgroundSprite, opened.BackgroundColor);
        }
    }

    public static void OpenScreenAdditionaly(EGamestate type) => Registered.stateScreens[type].Open();

    public static void CloseScreen(EGamestate type) => Registered.stateScreens[type].Close();

    public static UIScreen GetUIScreen(EGamestate type) => Registered.stateScreens[type];

    public static T GetUIScreen<T>() where T : UIScreen => (T)Registered.uiScreens[typeof(T)];

    public static void ChangeBackground(Sprite? sprite) => ChangeBackground(sprite, Color.White);

    public static void ChangeBackground(Sprite? sprite, Color color)
    {
        var background = Registered.background;
        if (background == null) return;
        background.Sprite = sprite;
        background.Color = color;
    }

    /// <summary>
    /// Authoring preview: closes every screen on an active object and opens the one of <see cref="previewScreen"/>.
    /// Without such a screen it fails before anything is closed.
    /// </summary>
    public void ShowPreview()
    {
        var screens = FindObjectsOfType<UIScreen>();
        UIScreen? picked = null;
        foreach (var s in screens)
        {
            if (s.Type != previewScreen) continue;
            picked = s;
            break;
        }
        if (picked == null)
            throw new InvalidOperationException($"UIManager on '{GameObject.Path}': no screen on an active object has the type {previewScreen}; nothing was closed");
        foreach (var s in screens) s.Close();
        picked.Open();
    }

    /// <summary>Authoring preview: closes every screen on an active object.</summary>
    public void HidePreview()
    {
        foreach (var s in FindObjectsOfType<UIScreen>()) s.Close();
    }
}
