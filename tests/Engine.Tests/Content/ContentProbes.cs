/*
 * Supplies the components, data asset and value types that YAML in the content tests fills in,
 * covering a wide range of field shapes. The loader matches YAML keys to member names, so the
 * lower-case names are part of the test data. Initial values that differ from the type's default
 * let a test tell an untouched field from one set to zero or null. Lifecycle methods log the
 * object's path, and the small public methods serve as event listener targets whose effect is kept
 * in fields.
 */
using Waketrail.Engine.Content;

namespace Waketrail.Engine.Tests.Content;

// Component and data classes the content fixtures name. Each records what it saw into the world's log,
// so tests that run side by side do not share state.

public enum ProbeMode { Idle, Walk, Run }

/// <summary>
/// The values are single bits so that a YAML list such as "Red, Blue" can be held as 1 + 4 = 5.
/// </summary>
[Flags]
public enum ProbeFlags { None = 0, Red = 1, Green = 2, Blue = 4 }

public struct ProbeRange
{
    public float min;
    public float max;
}

public sealed class ProbeSettings
{
    public int count = 1;
    public string label = "default";
    public List<Vector2> points = new();
}

public sealed class Probe : Behaviour
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    public string? label = "unset";
    public char letter;
    public ProbeMode mode;
    public ProbeFlags flags;
    public Vector2 offset;
    public Vector3 target;
    public Color tint = Color.White;
    public int[]? numbers;
    public List<string>? names;
    public ProbeRange range;
    public ProbeSettings? settings;
    public GameObject? other;
    public Transform? anchor;
    public Probe? peer;
    public Marker? marker;
    public List<Transform>? waypoints;
    public Probe[]? peers;
    public GameEvent onFire = new();
    public GameEvent<int> onCount = new();
    public TextAsset? text;
    public Template? spawn;
    public ProbeData? data;
    public float? optional;
    public int Power { get; set; }
    /// <summary>
    /// It has no setter, so content that names it gets the same error as for an unknown field.
    /// </summary>
    public int ReadOnlyValue => 3;

    /// <summary>
    /// Private, so only the attribute opens it to content; Secret lets tests read the result.
    /// </summary>
    [ContentField] private int _secret = -1;

    public int Secret => _secret;
    public int received;
    public string? heard;
    public int fired;
    /// <summary>
    /// Starts at -1, which Awake replaces, so a test can tell "Awake did not run" from "ran before
    /// the values were set", which would leave 0.
    /// </summary>
    public float speedInAwake = -1f;
    public int peerCountInAwake = -1;

    protected override void Awake()
    {
        speedInAwake = speed;
        peerCountInAwake = peers?.Length ?? 0;
        World.Log.Info($"awake {GameObject.Path}");
    }

    protected override void OnEnable() => World.Log.Info($"enable {GameObject.Path}");

    protected override void Start() => World.Log.Info($"start {GameObject.Path}");

    protected override void OnDestroy() => World.Log.Info($"destroy {GameObject.Path}");

    public void Fire() => fired++;

    public void Add(int amount) => received += amount;

    public void Say(string words) => heard = words;
}

public sealed class Marker : Behaviour
{
    public string note = string.Empty;

    public void Ping() => note += "ping";
}

public sealed class ProbeData : DataAsset
{
    public float jump;
    public ProbeMode mode;
    public List<ProbeRange> ranges = new();
    public TextAsset? note;
    public string title = "untitled";
}

public sealed class ThrowingProbe : Behaviour
{
    public int Value
    {
        get => 0;
        set => throw new InvalidOperationException("no " + value);
    }
}
