using Glidepath.Engine;

/// <summary>
/// Paints an airplane's shell in a livery: the body, the wings and tailplane, the cheat lines, the fin and wing tips,
/// and the pieces of its pattern, which show only with it. A shell that wears the hangar's choice puts it on whenever it
/// is switched on, so the flight and the menu show what was bought.
/// </summary>
public class LiveryPainter : Behaviour
{
    [Setting, Required] private LiveryCatalog _catalog = null!;
    [Setting] private MeshRenderer[] _body = [];
    [Setting] private MeshRenderer[] _wings = [];
    [Setting] private MeshRenderer[] _stripe = [];
    [Setting] private MeshRenderer[] _tail = [];
    /// <summary>The groups of pieces each pattern shows, switched off while another livery is worn.</summary>
    [Setting] private GameObject[] _checks = [];
    [Setting] private GameObject[] _stripes = [];
    /// <summary>Off for a copy that is painted by hand (the ghost, a preview).</summary>
    [Setting] private bool _wearsTheHangarsChoice = true;

    public LiveryCatalog Catalog => _catalog;

    /// <summary>The livery last painted; null after <see cref="PaintAll"/>.</summary>
    public Livery? Worn { get; private set; }

    protected override void OnEnable()
    {
        if (_wearsTheHangarsChoice) Paint(Hangar.Chosen(_catalog));
    }

    public void Paint(Livery livery)
    {
        Worn = livery;
        Set(_body, livery.body);
        Set(_wings, livery.wings);
        Set(_stripe, livery.stripe);
        Set(_tail, livery.tail);
        Show(_checks, livery.pattern == LiveryPattern.Checks, livery.patternColor);
        Show(_stripes, livery.pattern == LiveryPattern.Stripes, livery.patternColor);
    }

    /// <summary>
    /// Every piece of the shell in one colour, patterns hidden, without shadows: a see-through colour gives the pale
    /// airplane of a ghost.
    /// </summary>
    public void PaintAll(Color color)
    {
        Worn = null;
        Show(_checks, false, color);
        Show(_stripes, false, color);
        foreach (var renderer in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Color = color;
            renderer.CastShadow = false;
        }
    }

    private static void Set(MeshRenderer[] renderers, Color color)
    {
        foreach (var renderer in renderers)
            if (renderer != null) renderer.Color = color;
    }

    private readonly List<MeshRenderer> _pieces = new();

    // Reuses one list, so trying liveries on in the hangar builds nothing.
    private void Show(GameObject[] groups, bool shown, Color color)
    {
        foreach (var group in groups)
        {
            if (group == null) continue;
            group.SetActive(shown);
            if (!shown) continue;
            group.GetComponentsInChildren(_pieces);
            foreach (var renderer in _pieces) renderer.Color = color;
            _pieces.Clear();
        }
    }
}
