using Glidepath.Engine;

namespace Orvel;

/// <summary>
/// The screen of one game state. Opening switches its content object on (normally its first child) and hides the
/// listed elements; closing does the reverse. The screen's own object is never switched.
/// </summary>
public class UIScreen : Behaviour, IUIScreen
{
    public EGamestate type;
    public bool getScreenFromChild = true;
    public GameObject? screen;
    public bool useBackground;
    public Color backgroundColor = Color.White;
    public Sprite? backgroundSprite;
    /// <summary>Authoring switches only: the lists below act whatever these say.</summary>
    public bool hideElementsOnOpen;
    public bool showElementsOnHide;
    public GameObject[] elementsToHideOnOpen = [];
    public GameObject[] elementsToShowOnHide = [];

    public EGamestate Type => type;
    public bool UseBackground => useBackground;
    public Color BackgroundColor => backgroundColor;
    public Sprite? BackgroundSprite => backgroundSprite;

    protected override void Awake()
    {
        if (!getScreenFromChild) return;
        if (Transform.ChildCount == 0)
            throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Path}': getScreenFromChild is set but the screen has no child");
        screen = Transform.GetChild(0).GameObject;
    }

    public virtual void Open()
    {
        foreach (var element in elementsToHideOnOpen) element.SetActive(false);
        Content.SetActive(true);
    }

    public virtual void Close()
    {
        foreach (var element in elementsToShowOnHide) element.SetActive(true);
        Content.SetActive(false);
    }

    public virtual void Refresh() { }

    /// <summary>Where a derived screen binds its buttons; called once when the scene starts.</summary>
    public virtual void Subscribe() { }

    /// <summary>Adds a tap handler to a button field of a derived screen; an unset field is a scene error.</summary>
    protected void Bind(Button? button, string field, Action handler) =>
        (button ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Path}': {field} is not set")).onClick.AddListener(handler);

    private GameObject Content => screen ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Path}': no content object ('screen')");
}
