using Glidepath.Engine;

/// <summary>Turns the trigger contacts of its object into enter, exit and stay events (own transform, other transform).</summary>
public class TriggerListenerComponent : Behaviour, ITriggerHandler
{
    public event Action<Transform, Transform>? OnEnter;
    public event Action<Transform, Transform>? OnExit;
    public event Action<Transform, Transform>? OnStay;

    public void OnTriggerEnter(Collider other) => OnEnter?.Invoke(Transform, other.Transform);

    public void OnTriggerExit(Collider other) => OnExit?.Invoke(Transform, other.Transform);

    public void OnTriggerStay(Collider other) => OnStay?.Invoke(Transform, other.Transform);
}
