using Glidepath.Engine;
using Orvel;

/// <summary>
/// Writes the level number the player sees (levels won plus one) once, when its state first starts; a level chosen on
/// the levels map shows its own number instead.
/// </summary>
public class LevelDisplaySystem : GameSystem, IIniting
{
    [Setting] private Label _levelValueText = null!;

    public Label LevelValueText => _levelValueText;

    public void OnInit() => Show();

    /// <summary>Writes the number of the level the coming run flies.</summary>
    public void Show() => _levelValueText.SetInteger(LevelChoice.IsMapFlight ? LevelChoice.Chosen : player.LevelScore + 1);
}
