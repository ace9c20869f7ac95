using Glidepath.Engine;

/// <summary>One livery in the hangar: its name, what it costs or that it is owned, and its four colours.</summary>
public class LiveryTile : Behaviour, IGridTile
{
    [Setting, Required] private Button _button = null!;
    [Setting, Required] private Image _face = null!;
    [Setting, Required] private Label _name = null!;
    [Setting, Required] private Label _price = null!;
    /// <summary>Body, wings, stripe and tail, in that order.</summary>
    [Setting] private Image[] _swatches = [];

    public Button Button => _button;
    public Image Face => _face;
    public Label NameLabel => _name;
    public Label PriceLabel => _price;

    public Livery? Livery { get; set; }

    public void ShowColours(Livery livery)
    {
        Color[] colours = [livery.body, livery.wings, livery.stripe, livery.tail];
        for (int i = 0; i < _swatches.Length && i < colours.Length; i++) _swatches[i].Color = colours[i];
    }
}
