using Glidepath.Engine;
using Orvel;

/// <summary>Writes a coin count into a label; offered to screens, while the result counters write their own labels.</summary>
public class CoinsDisplaySystem : GameSystem
{
    public void DisplayOverAllCoins(Label label, int value) => label.SetInteger(value);
}
