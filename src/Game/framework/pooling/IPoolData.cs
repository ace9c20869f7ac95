using Glidepath.Engine;

namespace Orvel;

/// <summary>The settings of one object pool.</summary>
public interface IPoolData
{
    /// <summary>Copies made when the pool is created; 0 or less takes the registry's base capacity.</summary>
    int Capacity { get; }

    /// <summary>Seconds of real time after which a lent copy comes back by itself; 0 or less: never.</summary>
    float PoolTime { get; }

    /// <summary>The pool, its group object and its copies outlive scene loads and restarts.</summary>
    bool DontDestroy { get; }

    /// <summary>What the pool copies; its name is the pool's key.</summary>
    Template Template { get; }

    /// <summary>The component types of the template that a borrower can ask for, distinct.</summary>
    Type[] Components { get; }
}
