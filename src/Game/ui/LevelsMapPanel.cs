using System.Globalization;
using System.Numerics;
using Glidepath.Engine;
using Orvel;

/// <summary>
/// The levels map: every authored level as a tile with its stars and bests, in rows of the order they are played.
/// A level played so far can be flown again from here: a tap (or the keyboard's or gamepad's focus) picks a tile and
/// shows its bests, a second tap, Enter or FLY flies it. Such a flight pays its coins and counts its bests, but the level order stays where it was; choosing the
/// order's own next level flies it in order. Levels not reached yet stand locked.
/// </summary>
public class LevelsMapPanel : Behaviour
{
    [Setting] private GameObject? _content;
    [Setting, Required] private GameConfig _config = null!;
    [Setting, Required] private Template _tile = null!;
    /// <summary>Where the tiles are laid out, centred, row by row.</summary>
    [Setting, Required] private RectLayout _grid = null!;
    [Setting] private int _columns = 4;
    [Setting] private Vector2 _tileSize = new(240f, 200f);
    [Setting] private Vector2 _gap = new(14f, 14f);
    /// <summary>The levels' names, by template number from 1.</summary>
    [Setting] private string[] _titles = [];
    [Setting] private Label? _detailTitle;
    [Setting] private Label? _detailBests;
    [Setting] private Button? _flyButton;
    [Setting] private Label? _flyLabel;
    [Setting] private Button? _backButton;
    [Setting] private FocusGroup? _focus;
    [Setting] private Color _open = new(0.16f, 0.25f, 0.36f, 0.95f);
    [Setting] private Color _next = new(0.95f, 0.62f, 0.12f, 0.95f);
    [Setting] private Color _picked = new(0.25f, 0.45f, 0.66f, 0.98f);
    [Setting] private Color _locked = new(0.12f, 0.14f, 0.17f, 0.7f);
    [Setting] private Color _starLit = new(1f, 0.8f, 0.2f, 1f);
    [Setting] private Color _starDim = new(1f, 1f, 1f, 0.22f);

    private readonly List<LevelTile> _tiles = new();
    private LevelTile? _selected;

    /// <summary>Each tile's heading and bests for the detail lines, by tile: written when the map opens, so a pick builds no text.</summary>
    private readonly List<(string Title, string Bests)> _details = new();

    public IReadOnlyList<LevelTile> Tiles => _tiles;
    public bool IsOpen => Content.ActiveSelf;
    public Button FlyButton => _flyButton ?? throw new InvalidOperationException($"LevelsMapPanel on '{GameObject.Path}': _flyButton is not set");
    public Button BackButton => _backButton ?? throw new InvalidOperationException($"LevelsMapPanel on '{GameObject.Path}': _backButton is not set");

    /// <summary>The tile picked, whose bests show and which FLY flies.</summary>
    public LevelTile? Selected => _selected;

    public string TitleOf(int template) => template >= 1 && template <= _titles.Length ? _titles[template - 1] : "";

    // The tiles are made with the scene, so every button exists before the sound system binds its clicks.
    protected override void Awake()
    {
        for (int template = 1; template <= _config.MaxLevelsInGame; template++)
        {
            var tile = Instantiate(_tile, _grid.Transform).GetComponent<LevelTile>()
                ?? throw new InvalidOperationException($"LevelsMapPanel on '{GameObject.Path}': the tile template '{_tile.Name}' has no LevelTile on its root");
            tile.Template = template;
            tile.Number.Text = "LEVEL " + template.ToString(CultureInfo.InvariantCulture);
            var chosen = tile;
            tile.Button.onClick.AddListener(() => Tapped(chosen));
            _tiles.Add(tile);
            string name = TitleOf(template);
            _details.Add((name.Length > 0 ? tile.Number.Text + " · " + name : tile.Number.Text, ""));
        }
        Lay();
        _focus?.Changed();
        FlyButton.onClick.AddListener(FlySelected);
        BackButton.onClick.AddListener(Close);
    }

    public void Open()
    {
        Refresh();
        Content.SetActive(true);
        var next = TileOf(OrderNext(Bootstrap.PlayerData));
        Select(TileOf(LevelChoice.Chosen) ?? next);
        _focus?.Focus(_selected?.Button);
    }

    public void Close() => Content.SetActive(false);

    // The focus moved onto another open tile by the keys or the stick: it is picked, as a tap would (the focus stays).
    protected override void Update()
    {
        if (_focus == null || !IsOpen) return;
        var focused = _focus.Focused;
        if (focused == null || focused == _selected?.Button) return;
        if (TileGrid.TileWith(_tiles, focused) is { } tile) Select(tile);
    }

    /// <summary>The level the order flies next: the record's template, level 1 for a fresh record.</summary>
    public static int OrderNext(PlayerData player) => player.LevelNumberToLoad <= 0 ? 1 : player.LevelNumberToLoad;

    /// <summary>
    /// Whether <paramref name="template"/> may be flown from the map: flown before, passed in the order (the patterns
    /// come after every authored level), or the order's next.
    /// </summary>
    public static bool IsOpenTo(int template, PlayerData player, Progress progress)
    {
        if (template == OrderNext(player) || progress.Of(template) is { Tries: > 0 }) return true;
        return player.CurrenLevelRandomPatternAndLevel.x > 0 || template < OrderNext(player);
    }

    /// <summary>Fills every tile from the record and the bests.</summary>
    public void Refresh()
    {
        var player = Bootstrap.PlayerData;
        var progress = ProgressStore.Current;
        int next = OrderNext(player);
        for (int i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            bool open = IsOpenTo(tile.Template, player, progress);
            var best = progress.Of(tile.Template);
            _details[i] = (_details[i].Title, BestsLine(best));
            tile.Button.Interactable = open;
            tile.ShowStars(open ? best?.Stars ?? 0 : 0, _starLit, _starDim);
            tile.Bests.Text = !open ? "LOCKED"
                : best is { Won: true } ? "x" + best.Multiplier.ToString(CultureInfo.InvariantCulture) + "  " + best.Coins.ToString(CultureInfo.InvariantCulture)
                : tile.Template == next ? "NEXT"
                : "NOT LANDED";
            Paint(tile, next);
        }
    }

    private void Paint(LevelTile tile, int next) =>
        tile.Face.Color = !tile.Button.Interactable ? _locked : tile == _selected ? _picked : tile.Template == next ? _next : _open;

    private void Tapped(LevelTile tile)
    {
        if (tile == _selected) Fly(tile.Template);
        else
        {
            Select(tile);
            _focus?.Focus(_flyButton);
        }
    }

    private void Select(LevelTile? tile)
    {
        _selected = tile;
        int next = OrderNext(Bootstrap.PlayerData);
        foreach (var t in _tiles) Paint(t, next);
        if (tile == null) return;
        var (title, bests) = _details[_tiles.IndexOf(tile)];
        if (_detailTitle != null) _detailTitle.Text = title;
        if (_detailBests != null) _detailBests.Text = bests;
        if (_flyLabel != null) _flyLabel.Text = tile.Template == next && !LevelChoice.IsMapFlight ? "FLY NEXT" : "FLY AGAIN";
        FlyButton.Interactable = tile.Button.Interactable;
    }

    /// <summary>What the map says of a level's bests: the plate, the coins, the time and the tries.</summary>
    public static string BestsLine(LevelBest? best)
    {
        if (best == null || best.Tries == 0) return "NOT FLOWN YET";
        string tries = best.Tries.ToString(CultureInfo.InvariantCulture) + (best.Tries == 1 ? " TRY" : " TRIES");
        if (!best.Won) return "NOT LANDED YET · " + tries;
        return string.Create(CultureInfo.InvariantCulture, $"BEST x{best.Multiplier} · {best.Coins} COINS · {best.FastestWin:0.0} S · {tries}");
    }

    private void FlySelected()
    {
        if (_selected != null) Fly(_selected.Template);
    }

    /// <summary>Flies <paramref name="template"/>: the order's next in order, any other as a flight from the map.</summary>
    public void Fly(int template)
    {
        var player = Bootstrap.PlayerData;
        if (!IsOpenTo(template, player, ProgressStore.Current)) return;
        if (template == OrderNext(player)) LevelChoice.Clear();
        else LevelChoice.Choose(template);
        // The badge was written for the order's level when the menu opened.
        GameObject.World.FindObjectOfType<LevelDisplaySystem>(includeInactive: true)?.Show();
        Close();
        Bootstrap.ChangeGameState(EGamestate.Game, true);
    }

    private LevelTile? TileOf(int template)
    {
        foreach (var tile in _tiles)
            if (tile.Template == template) return tile;
        return null;
    }

    private void Lay() => TileGrid.Lay(_tiles, _columns, _tileSize, _gap);

    private GameObject Content => _content ?? throw new InvalidOperationException($"LevelsMapPanel on '{GameObject.Path}': _content is not set");
}
