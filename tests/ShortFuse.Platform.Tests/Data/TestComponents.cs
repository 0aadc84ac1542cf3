using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.Data;

// Components and data types that level-data tests register by hand; the game's registry never sees them.

public enum Mood
{
    Calm,
    Angry,
}

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

public struct Span2
{
    public float min;
    public float max;
}

public sealed class Waypoint
{
    public string label = "";
    public Transform? point;
}

/// <summary>An asset type with a test loader: the file's text, or one line of it as a part.</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text)
    {
        Path = path;
        Text = text;
    }

    public string Path { get; }

    public string Text { get; }

    public static void Register(ContentStore store)
    {
        store.RegisterLoader((s, path) => new TextAsset(path, s.ReadText(path)));
        store.RegisterPartLoader((s, path, part) =>
            s.ReadText(path).Split('\n').FirstOrDefault(line => line.StartsWith(part + "=", StringComparison.Ordinal)) is { } line
                ? new TextAsset(path, line[(part.Length + 1)..])
                : null);
    }
}

/// <summary>One stored field of every kind level data can set.</summary>
public sealed class Kinds : Component
{
    public int count;
    public float speed = 1f;
    public double precise;
    public byte small;
    public long big;
    public bool flag;
    public string text = "";
    public Mood mood;
    public Sides sides;
    public Vector2 offset;
    public Vector3 point;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Color hexTint = Color.White;
    public LayerMask ground;
    public int? maybe;
    public List<int> numbers = new();
    public string[] names = Array.Empty<string>();
    public Span2 span;
    public Waypoint? waypoint;
    public List<Waypoint> route = new();
    public SceneObject? other;
    public Transform? anchor;
    public Marker? marker;
    public List<SceneObject> group = new();
    public SceneObject? template;
    public Marker? templateMarker;
    public TextAsset? asset;
    public TextAsset? assetPart;
    public UiEvent onClick = new();
    public UiEvent<float> onValue = new();

    // Set only by level data, which the compiler cannot see.
#pragma warning disable CS0649
    [Serialized]
    private int secret;

    [Serialized]
    private float _level;
#pragma warning restore CS0649

    public float level => _level;

    [NonSerialized]
    public int notStored;

    public int Secret => secret;
}

/// <summary>A plain target for references and listeners.</summary>
public sealed class Marker : Component
{
    public int hits;
    public string lastWord = "";
    public Marker? partner;
    public Action? onHit;

    /// <summary>Whether the fields were already set when the platform created the component.</summary>
    public bool partnerSetAtCreate;

    protected internal override void onCreate() => partnerSetAtCreate = partner != null;

    public void Hit() => hits++;

    public void HitBy(int amount) => hits += amount;

    public void Say(string word) => lastWord = word;

    public void Twice(int a) => hits += a;

    public void Twice(float a) => hits += (int)(a * 10);

    public void Volume(float v) => lastWord = "volume " + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public abstract class AbstractPart : Component
{
}

public sealed class NoDefaultConstructor : Component
{
    public NoDefaultConstructor(int value) => Value = value;

    public int Value { get; }
}
