using Glidepath.Engine;

/// <summary>The airplane's two trigger listeners, as the flight systems subscribe to them; a missing one is a template error.</summary>
public static class AirplaneListeners
{
    /// <summary>The first listener under the intact airplane (the object itself included): obstacles, canisters, coins, gates.</summary>
    public static TriggerListenerComponent Intact(PlayerAirplaneComponent airplane, Component subscriber) =>
        airplane.NormalAirplane.GetComponentInChildren<TriggerListenerComponent>(includeInactive: true)
        ?? throw new InvalidOperationException(
            $"{subscriber.GetType().Name} on '{subscriber.GameObject.Path}': the intact airplane '{airplane.NormalAirplane.Path}' has no TriggerListenerComponent");

    /// <summary>The listener on the airplane's root object itself: the road.</summary>
    public static TriggerListenerComponent Root(Transform airplane, Component subscriber) =>
        airplane.GetComponent<TriggerListenerComponent>()
        ?? throw new InvalidOperationException(
            $"{subscriber.GetType().Name} on '{subscriber.GameObject.Path}': the airplane root '{airplane.GameObject.Path}' has no TriggerListenerComponent");
}
