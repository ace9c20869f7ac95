namespace Orvel;

/// <summary>Marks a game system that takes part in its state's life cycle.</summary>
public interface IGameSystem { }

/// <summary>Initialised when its state is activated for the first time (every time for a restarting state).</summary>
public interface IIniting : IGameSystem
{
    void OnInit();
}

/// <summary>Ticked once per frame while its state is current and initialised.</summary>
public interface IUpdating : IGameSystem
{
    void OnUpdate();
}

/// <summary>Ticked once per physics step while its state is current and initialised.</summary>
public interface IFixedUpdating : IGameSystem
{
    void OnFixedUpdate();
}

/// <summary>Disposed when its restarting state is deactivated, and at every game restart.</summary>
public interface IDisposing : IGameSystem
{
    void OnDispose();
}
