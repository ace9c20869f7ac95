using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Content;

public enum FixtureMood { Calm, Angry }

public struct FixtureRange
{
    public float min;
    public float max;
}

public class FixtureSettings
{
    public int count = 3;
    public FixtureRange range;
}

public abstract class FixtureStep
{
    public float duration;
}

public sealed class FixtureWait : FixtureStep
{
    public string label = "";
}

public sealed class FixtureJump : FixtureStep
{
    public Vector3 height;
}

/// <summary>A base class with a private setting, as game components keep them.</summary>
public abstract class FixtureMover : Behaviour
{
    [Setting] private float _moveSpeed = 1f;

    public float MoveSpeed => _moveSpeed;
}

/// <summary>One field of every kind content can set.</summary>
public sealed class FixtureKinds : FixtureMover
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    public string? label;
    public FixtureMood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion turn = Quaternion.Identity;
    public Vector2Int cell;
    public Color tint;
    public LayerMask mask;
    public int[] numbers = [];
    public List<string> words = new();
    public FixtureSettings settings = new();
    public FixtureRange range;
    public List<FixtureStep> steps = new();
    public GameObject? target;
    public Transform? point;
    public FixtureProbe? probe;
    public Template? prefab;
    public FixtureConfig? config;
    public Sprite? icon;
}

/// <summary>Remembers whether its references were bound before it woke.</summary>
public sealed class FixtureProbe : Behaviour
{
    public FixtureProbe? partner;
    public Transform? anchor;
    private bool _partnerSeenInAwake;

    public bool PartnerSeenInAwake => _partnerSeenInAwake;
    public bool Woke { get; private set; }

    protected override void Awake()
    {
        Woke = true;
        _partnerSeenInAwake = partner != null;
    }
}

/// <summary>A base screen whose own field is called "type".</summary>
public abstract class FixtureScreen : Behaviour
{
    [Setting] private FixtureMood type = FixtureMood.Calm;

    public FixtureMood Type => type;
}

public sealed class FixtureMenuScreen : FixtureScreen { }

public sealed class FixtureConfig : ConfigAsset
{
    public int MaxLevelsInGame;
    public Template? template;
    public FixtureRange range;
}

/// <summary>A record that cannot be made, as one whose constructor looks up something missing.</summary>
public sealed class FixtureBrittle
{
    public FixtureBrittle() => throw new KeyNotFoundException("no entry 'spin' in the table");
}

public sealed class FixtureHolder : Behaviour
{
    public FixtureBrittle? brittle;
}

/// <summary>A behaviour that fails in the callback its content names, as one missing a reference would.</summary>
public sealed class FixtureFaulty : Behaviour
{
    public string failIn = "";

    protected override void Awake()
    {
        if (failIn == "Awake") throw new InvalidOperationException("no airplane to follow");
    }

    protected override void OnEnable()
    {
        if (failIn == "OnEnable") throw new InvalidOperationException("no airplane to follow");
    }
}
