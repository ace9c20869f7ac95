using System.Globalization;
using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The hangar: every livery of the catalog as a tile with its colours and its price. A tap picks one and shows it on
/// the airplane behind the panel, and so does moving the keyboard's or the gamepad's focus onto one; the action button
/// buys it (its price comes off the coins, saved at once), wears an owned one, or says how many coins are missing.
/// Closing puts the worn livery back on the airplane.
/// </summary>
public class HangarPanel : Behaviour
{
    [Setting] private GameObject? _content;
    [Setting, Required] private LiveryCatalog _catalog = null!;
    [Setting, Required] private Template _tile = null!;
    [Setting, Required] private RectLayout _grid = null!;
    [Setting] private int _columns = 4;
    [Setting] private Vector2 _tileSize = new(240f, 150f);
    [Setting] private Vector2 _gap = new(14f, 14f);
    [Setting] private Label? _coinsLabel;
    [Setting] private Label? _nameLabel;
    [Setting] private Label? _statusLabel;
    [Setting] private Button? _actionButton;
    [Setting] private Label? _actionLabel;
    [Setting] private Button? _backButton;
    [Setting] private FocusGroup? _focus;
    [Setting] private MenuShowcaseSystem? _showcase;
    /// <summary>What the hangar hides while it is open, so the airplane shows between its plates (the menu's buttons, the level badge).</summary>
    [Setting] private GameObject[] _hiddenWhileOpen = [];
    [Setting] private Color _tileColor = new(0.16f, 0.25f, 0.36f, 0.95f);
    [Setting] private Color _pickedColor = new(0.25f, 0.45f, 0.66f, 0.98f);
    [Setting] private Color _wornColor = new(0.95f, 0.62f, 0.12f, 0.95f);

    private readonly List<LiveryTile> _tiles = new();
    private LiveryTile? _selected;

    /// <summary>What the panel says of each tile's livery when it is picked, by tile: written when the coins or the owned liveries change, so a pick builds no text.</summary>
    private readonly List<(string Action, string Status, bool Can)> _offers = new();

    /// <summary>Raised when BACK closes the hangar (the menu shows its coins again).</summary>
    public event Action? Closed;

    public IReadOnlyList<LiveryTile> Tiles => _tiles;
    public LiveryCatalog Catalog => _catalog;
    public bool IsOpen => Content.ActiveSelf;
    public LiveryTile? Selected => _selected;
    public Button ActionButton => _actionButton ?? throw new InvalidOperationException($"HangarPanel on '{GameObject.Path}': _actionButton is not set");
    public Button BackButton => _backButton ?? throw new InvalidOperationException($"HangarPanel on '{GameObject.Path}': _backButton is not set");
    public Label? StatusLabel => _statusLabel;

    /// <summary>What the last press of the action button came to, for whoever watches (a purchase refused, say).</summary>
    public Purchase? LastPurchase { get; private set; }

    protected override void Awake()
    {
        foreach (var livery in _catalog.liveries)
        {
            var tile = Instantiate(_tile, _grid.Transform).GetComponent<LiveryTile>()
                ?? throw new InvalidOperationException($"HangarPanel on '{GameObject.Path}': the tile template '{_tile.Name}' has no LiveryTile on its root");
            tile.Livery = livery;
            tile.NameLabel.Text = livery.name;
            tile.ShowColours(livery);
            var chosen = tile;
            tile.Button.onClick.AddListener(() => Tapped(chosen));
            _tiles.Add(tile);
            _offers.Add(("", "", false));
        }
        Lay();
        _focus?.Changed();
        ActionButton.onClick.AddListener(Act);
        BackButton.onClick.AddListener(Close);
    }

    public void Open()
    {
        LastPurchase = null;
        foreach (var hidden in _hiddenWhileOpen) hidden.SetActive(false);
        Content.SetActive(true);
        Refresh();
        Select(TileOf(Hangar.Chosen(_catalog)));
        _focus?.Focus(_selected?.Button);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Content.SetActive(false);
        foreach (var hidden in _hiddenWhileOpen) hidden.SetActive(true);
        _showcase?.Wear(Hangar.Chosen(_catalog));
        Closed?.Invoke();
    }

    /// <summary>Picks the tile of <paramref name="livery"/>, as a tap on it would.</summary>
    public void Pick(Livery livery) => Select(TileOf(livery));

    private void Tapped(LiveryTile tile)
    {
        Select(tile);
        KeepFocusNear(tile);
    }

    // On to the action button when it can be pressed; otherwise the focus stays on the tile, not on the first one.
    private void KeepFocusNear(LiveryTile tile) => _focus?.Focus(ActionButton.Interactable ? ActionButton : tile.Button);

    private void Select(LiveryTile? tile)
    {
        _selected = tile;
        ShowPicked();
        if (tile?.Livery != null) _showcase?.Wear(tile.Livery);
    }

    // The focus moved onto another tile by the keys or the stick: it is picked, as a tap would (the focus stays).
    protected override void Update()
    {
        if (_focus == null || !IsOpen) return;
        var focused = _focus.Focused;
        if (focused == null || focused == _selected?.Button) return;
        if (TileGrid.TileWith(_tiles, focused) is { } tile) Select(tile);
    }

    /// <summary>Buys the picked livery, or wears it when it is owned already.</summary>
    private void Act()
    {
        var livery = _selected?.Livery;
        if (livery == null) return;
        var player = Bootstrap.PlayerData;
        if (Hangar.Owns(_catalog, livery))
        {
            Hangar.Choose(_catalog, livery);
            LastPurchase = Purchase.AlreadyOwned;
        }
        else LastPurchase = Hangar.Buy(_catalog, livery, player);
        Refresh();
        KeepFocusNear(_selected!);
    }

    /// <summary>Every tile's price or state, the coins, and what the action button offers for each livery and the picked one.</summary>
    public void Refresh()
    {
        var player = Bootstrap.PlayerData;
        var worn = Hangar.Chosen(_catalog);
        if (_coinsLabel != null) _coinsLabel.Text = Price(player.CoinsOverall);
        string have = "YOU HAVE " + Price(player.CoinsOverall);
        for (int i = 0; i < _tiles.Count; i++)
        {
            var livery = _tiles[i].Livery!;
            bool owned = Hangar.Owns(_catalog, livery);
            _tiles[i].PriceLabel.Text = livery == worn ? "FLYING" : owned ? "OWNED" : Price(livery.price);
            int missing = livery.price - player.CoinsOverall;
            _offers[i] = livery == worn ? ("FLYING", "YOUR AIRPLANE WEARS IT", false)
                : owned ? ("FLY THIS ONE", "YOURS: WEAR IT IN FLIGHT", true)
                : missing > 0 ? (Price(livery.price), missing.ToString(CultureInfo.InvariantCulture) + " MORE COINS NEEDED", false)
                : ("BUY FOR " + Price(livery.price), have, true);
        }
        ShowPicked();
    }

    /// <summary>The tiles' colours and the picked livery's name, offer and state, from what <see cref="Refresh"/> wrote.</summary>
    private void ShowPicked()
    {
        var worn = Hangar.Chosen(_catalog);
        for (int i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            tile.Face.Color = tile == _selected ? _pickedColor : tile.Livery == worn ? _wornColor : _tileColor;
        }
        int picked = _selected == null ? -1 : _tiles.IndexOf(_selected);
        if (picked < 0) return;
        if (_nameLabel != null) _nameLabel.Text = _selected!.Livery!.name;
        var (action, status, can) = _offers[picked];
        if (_actionLabel != null) _actionLabel.Text = action;
        if (_statusLabel != null) _statusLabel.Text = status;
        ActionButton.Interactable = can;
    }

    private static string Price(int price) => price.ToString(CultureInfo.InvariantCulture) + " COINS";

    private LiveryTile? TileOf(Livery livery)
    {
        foreach (var tile in _tiles)
            if (tile.Livery == livery) return tile;
        return null;
    }

    private void Lay() => TileGrid.Lay(_tiles, _columns, _tileSize, _gap);

    private GameObject Content => _content ?? throw new InvalidOperationException($"HangarPanel on '{GameObject.Path}': _content is not set");
}
