using Glidepath.Engine;

namespace Orvel;

/// <summary>Describes one game state in the scene; its systems are the first game system on each active child.</summary>
public class GameStateSetuper : Behaviour
{
    public EGamestate type;
    public bool isRestarting;
    public bool openAdditionalScreens;
    public EGamestate[] additionalScreens = [];
    public EGamestate[] allowedTransitions = [];

    public EGamestate Type => type;
    public bool IsRestarting => isRestarting;
    public bool OpenAdditionalScreens => openAdditionalScreens;
    public EGamestate[] AdditionalScreens => additionalScreens;
    public EGamestate[] AllowedTransitions => allowedTransitions;

    /// <summary>For each child whose own flag is on, in child order: its first game system, or null.</summary>
    public List<Component?> CollectSystems()
    {
        var systems = new List<Component?>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.IsDestroyed || !child.ActiveSelf) continue;
            systems.Add(child.GetComponent<GameSystem>());
        }
        return systems;
    }
}
