using Glidepath.Engine;

/// <summary>One level on the levels map: its number, its stars and its bests. The map fills it in and lays it out.</summary>
public class LevelTile : Behaviour, IGridTile
{
    [Setting, Required] private Button _button = null!;
    [Setting, Required] private Image _face = null!;
    [Setting, Required] private Label _number = null!;
    [Setting] private Label[] _stars = [];
    [Setting, Required] private Label _bests = null!;

    public Button Button => _button;
    public Image Face => _face;
    public Label Number => _number;
    public Label[] StarLabels => _stars;
    public Label Bests => _bests;

    /// <summary>The level template it stands for.</summary>
    public int Template { get; set; }

    /// <summary>Lights the first <paramref name="stars"/> of its stars.</summary>
    public void ShowStars(int stars, Color lit, Color dim)
    {
        for (int i = 0; i < _stars.Length; i++) _stars[i].Color = i < stars ? lit : dim;
    }
}
