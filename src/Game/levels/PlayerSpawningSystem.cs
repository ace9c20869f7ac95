using Glidepath.Engine;
using Orvel;

/// <summary>Creates the player airplane at the level's spawn point.</summary>
public class PlayerSpawningSystem : GameSystem, IIniting
{
    [Setting, Required] private Template _airplane = null!;

    public Template Airplane => _airplane;

    public void OnInit()
    {
        var position = game.LevelComponent!.PlayerSpawnPoint.Position;
        // Template 2 starts the airplane off to the left of its spawn point, flown in order or from the map.
        if (LevelChoice.TemplateFor(player) == 2) position.X -= 15;
        // The airplane keeps the rotation of its own template; the spawn point's rotation is not used. It is placed
        // inside the build, so its colliders start at the spawn point instead of sweeping there from the origin.
        var airplane = GameObject.World.Build(() =>
        {
            var copy = Instantiate(_airplane);
            copy.Transform.Position = position;
            return copy;
        });
        game.PlayerAirplane = airplane.Transform;
        game.PlayerAirplaneComponent = airplane.GetComponent<PlayerAirplaneComponent>()
            ?? throw new InvalidOperationException($"Airplane template '{_airplane.Name}' has no PlayerAirplaneComponent on its root");
    }
}
