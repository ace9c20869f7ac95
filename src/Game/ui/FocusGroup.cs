using Glidepath.Engine;

/// <summary>
/// The buttons of one screen or panel that the keyboard and the gamepad reach: the focus navigator works on the
/// topmost group that shows (the highest <see cref="_layer"/> among the open ones). Sits on the object that shows and
/// hides with the panel, so a group shows exactly while its panel does.
/// </summary>
public class FocusGroup : Behaviour
{
    /// <summary>Which group is on top when several show: a panel opened over a screen has the higher layer.</summary>
    [Setting] private int _layer;
    /// <summary>Focused when the group comes up; the first button of the group when not set.</summary>
    [Setting] private Button? _first;
    /// <summary>Pressed by Esc or the gamepad's B: the way back, if the panel has one.</summary>
    [Setting] private Button? _back;

    private readonly List<Button> _buttons = new(16);
    private bool _collected;

    public int Layer => _layer;
    public Button? Back => _back;

    /// <summary>The button that has the focus, or null while the group has none to give.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The group's buttons, in hierarchy order (collected when the group first comes up, and again after <see cref="Changed"/>).</summary>
    public List<Button> Buttons
    {
        get
        {
            if (!_collected)
            {
                _buttons.Clear();
                GameObject.GetComponentsInChildren(_buttons, includeInactive: true);
                _collected = true;
            }
            return _buttons;
        }
    }

    /// <summary>Buttons were added or taken away (tiles made): they are collected again at the next look.</summary>
    public void Changed() => _collected = false;

    /// <summary>Gives the focus to <paramref name="button"/>, one of the group's.</summary>
    public void Focus(Button? button) => Focused = button;

    /// <summary>Whether a button can take the focus now: shown and pressable.</summary>
    public static bool CanFocus(Button? button) => button != null && button.IsActiveAndEnabled && button.Interactable;

    /// <summary>The focus as the group comes up: the one kept from before if it still can, else the first button that can.</summary>
    public void ComeUp()
    {
        if (CanFocus(Focused)) return;
        if (CanFocus(_first))
        {
            Focused = _first;
            return;
        }
        Focused = null;
        foreach (var button in Buttons)
        {
            if (!CanFocus(button)) continue;
            Focused = button;
            return;
        }
    }

    protected override void OnEnable() => Navigator.Add(this);

    protected override void OnDisable() => Navigator.Remove(this);

    private FocusGroups Navigator => GameObject.World.Module<FocusGroups>();
}

/// <summary>The focus groups that show, for the navigator to pick the topmost from without searching the scene.</summary>
public sealed class FocusGroups : WorldModule
{
    private readonly DeferredList<FocusGroup> _shown = new(8);

    public DeferredList<FocusGroup> Shown => _shown;

    internal void Add(FocusGroup group) => _shown.Add(group);

    internal void Remove(FocusGroup group) => _shown.Remove(group);

    /// <summary>The group with the highest layer that shows; on a tie, the one that came up last.</summary>
    public FocusGroup? Top
    {
        get
        {
            FocusGroup? top = null;
            foreach (var group in _shown)
                if (group.IsActiveAndEnabled && (top == null || group.Layer >= top.Layer)) top = group;
            return top;
        }
    }
}
