using Glidepath.Engine;
using Orvel;

/// <summary>Writes the level number the player sees (levels won plus one) once, when its state first starts.</summary>
public class LevelDisplaySystem : GameSystem, IIniting
{
    [Setting] private Label _levelValueText = null!;

    public Label LevelValueText => _levelValueText;

    public void OnInit() => _levelValueText.SetInteger(player.LevelScore + 1);
}
