using Glidepath.Engine;

namespace Orvel;

/// <summary>One pooled copy and its cached components, by type.</summary>
public class ObjectData
{
    public GameObject sceneObject;
    public Dictionary<Type, Component> components;

    /// <summary>Counts the copy's lends, so that a timed return takes back only the lend it was made for.</summary>
    internal int Lend;

    public ObjectData(GameObject sceneObject, Dictionary<Type, Component> components)
    {
        this.sceneObject = sceneObject;
        this.components = components;
    }
}
