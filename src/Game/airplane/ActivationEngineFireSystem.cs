using Orvel;

/// <summary>Lights the airplane's engine fires in a level whose engine is on fire; nothing in the flight reads them.</summary>
public class ActivationEngineFireSystem : GameSystem, IIniting
{
    public void OnInit()
    {
        if (!game.LevelComponent!.EngineIsOnFire) return;
        var fires = game.PlayerAirplaneComponent!.EngineFires;
        for (int i = 0; i < fires.Length; i++) fires[i].SetActive(true);
    }
}
