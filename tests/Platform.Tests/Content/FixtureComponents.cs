using System.Numerics;
using Platform.Content;

namespace Platform.Tests.Content;

public enum FixtureDifficulty
{
    Easy = 0,
    Medium = 1,
    Hard = 2,
}

[Flags]
public enum FixtureSides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}

/// <summary>A [Serializable] record nested in a component's fields.</summary>
[Serializable]
public sealed class FixtureStep
{
    public string name = string.Empty;
    public float delay;
    public Transform? at;
}

/// <summary>A data record loaded from its own file; [Serializable], so a component's copy gets its own.</summary>
[Serializable]
public sealed class FixtureSettings
{
    public int version;
    public FixtureDifficulty difficulty;
    public List<string> words = new();
    public Color tint;
    public GameObject? prefab;
}

/// <summary>A data asset: an engine object, so it gets the file's name.</summary>
public sealed class FixtureSkin : Object
{
    public int ID;
    public float RotateDuration = 3;
}

/// <summary>A small component for crates and walls.</summary>
public sealed class FixtureProbe : Behaviour
{
    public int health = 1;
    public string label = string.Empty;
    public Color tint = Color.white;
    public Transform? lid;
    public byte small;

    // Not saved: a file that names it is refused.
    public readonly int limit = 3;

    [SerializeField]
    private float _volume = 0.5f;

    [NonSerialized]
    public int awakeCount;

    public float volume
    {
        get => _volume;
        set => _volume = value;
    }

    protected internal override void Awake() => awakeCount++;
}

/// <summary>A level root with one field of every kind the loader binds.</summary>
public sealed class FixtureLevel : Behaviour
{
    public FixtureDifficulty difficulty;
    public FixtureSides sides;
    public float speed;
    public int count;
    public long big;
    public bool flag;
    public double? optional = 1;
    public Vector3 direction;
    public Vector2 offset;
    public Quaternion spin;
    public Color color;
    public LayerMask mask;
    public GameObject? target;
    public FixtureProbe? leftProbe;
    public FixtureProbe? crateProbe;
    public Transform? crateLid;
    public string[] names = [];
    public List<Vector2> points = new();
    public List<FixtureStep> steps = new();
    public List<FixtureProbe> probes = new();
    public GameObject? template;
    public TextAsset? notes;
    public FixtureSettings? settings;
    public FixtureSkin? skin;

    [SerializeField]
    private int _secret;

    [NonSerialized]
    public int awakeCount;

    public int Secret
    {
        get => _secret;
        set => _secret = value;
    }

    protected internal override void Awake() => awakeCount++;
}

/// <summary>Shares its short name with <see cref="Twins.FixtureTwin"/>: files must name either in full.</summary>
public sealed class FixtureTwin : Component
{
}

/// <summary>A data record that cannot be created: a load that builds it when it should not fails loudly.</summary>
[Serializable]
public sealed class FixtureUnbuildable
{
    public FixtureUnbuildable() => throw new InvalidOperationException("FixtureUnbuildable was created");
}
