using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// Registers every screen of the scene when it is created and opens the screens of each activated state.
/// Its operations and maps are class-wide, so callers need no reference to it.
/// </summary>
public class UIManager : Behaviour
{
    public Image? backgroundScreen;
    public EGamestate previewScreen;

    private static Dictionary<EGamestate, UIScreen> stateScreens = new();
    private static Dictionary<Type, UIScreen> uiScreens = new();
    private static Image? background;

    protected override void Awake()
    {
        var byState = new Dictionary<EGamestate, UIScreen>();
        foreach (var screen in FindObjectsOfType<UIScreen>())
            byState.Add(screen.Type, screen); // two screens of one state are a configuration error
        var byClass = new Dictionary<Type, UIScreen>();
        foreach (var screen in byState.Values)
            if (screen.GetType() != typeof(UIScreen)) byClass.Add(screen.GetType(), screen);
        stateScreens = byState;
        uiScreens = byClass;
        foreach (var screen in byState.Values) screen.Subscribe();
        background = backgroundScreen;
    }

    /// <summary>Closes every screen, then opens the one of <paramref name="type"/> and sets the background from it.</summary>
    public static void OpenScreen(EGamestate type)
    {
        foreach (var screen in stateScreens.Values) screen.Close();
        if (!stateScreens.TryGetValue(type, out var opened)) return;
        opened.Open();
        if (background != null)
        {
            background.GameObject.SetActive(opened.UseBackground);
            ChangeBackground(opened.BackgroundSprite, opened.BackgroundColor);
        }
    }

    public static void OpenScreenAdditionaly(EGamestate type) => stateScreens[type].Open();

    public static void CloseScreen(EGamestate type) => stateScreens[type].Close();

    public static UIScreen GetUIScreen(EGamestate type) => stateScreens[type];

    public static T GetUIScreen<T>() where T : UIScreen => (T)uiScreens[typeof(T)];

    public static void ChangeBackground(Sprite? sprite) => ChangeBackground(sprite, Color.White);

    public static void ChangeBackground(Sprite? sprite, Color color)
    {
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

    /// <summary>Forgets every registered screen (a fresh process has none).</summary>
    internal static void Reset()
    {
        stateScreens = new();
        uiScreens = new();
        background = null;
    }

    /// <summary>Authoring preview: closes every screen on an active object.</summary>
    public void HidePreview()
    {
        foreach (var s in FindObjectsOfType<UIScreen>()) s.Close();
    }
}
