using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Diagnostics;

/// <summary>
/// One number for the whole game state, to tell whether two runs (a session and its replay) ended
/// alike. It covers, in scene order (the active scene, then the kept one; each object before its
/// children): every object's name, active flag, local position, rotation and scale; every
/// component's type and enabled flag and its stored simple fields (public or [Serialized], not
/// readonly: numbers, bools, enums, text, vectors, quaternions, layer masks), found by reflection
/// once per type, so a new component is covered without edits; the kind of object held in fields
/// of the game's and the platform's own classes (an enemy's current state object, even private);
/// what <see cref="Register{T}"/>
/// adds for state kept outside fields (a body's velocity and turn, an animator's state and clip
/// time on every layer); the game time, the frame count and every preference. References to scene
/// objects and components are left out: what they point at is hashed where it lives.
/// </summary>
public static class StateHash
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly ConcurrentDictionary<Type, Action<Component, StateHasher>> Extras = new();

    static StateHash()
    {
        Register<Rigidbody>(static (rb, h) =>
        {
            h.Add(rb.velocity);
            h.Add(rb.angularVelocity);
        });
        Register<Animator>(static (anim, h) =>
        {
            for (int layer = 0; layer < anim.layerCount; layer++)
            {
                h.Add(anim.GetCurrentStateName(layer));
                h.Add(anim.GetNormalizedTime(layer));
                h.Add(anim.GetNextStateName(layer));
            }
        });
    }

    /// <summary>Adds state of <typeparamref name="T"/> (and its subclasses) that is not in its fields.</summary>
    public static void Register<T>(Action<T, StateHasher> add) where T : Component =>
        Extras[typeof(T)] = (c, h) => add((T)c, h);

    public static ulong Of(Engine engine)
    {
        var h = new StateHasher();
        h.Add(engine.Time.FrameCount);
        h.Add(engine.Time.Time);
        h.Add(engine.Time.TimeScale);
        h.Add(engine.Scenes.ActiveScene.Name);
        AddScene(engine.Scenes.ActiveScene, h);
        AddScene(engine.Scenes.KeptScene, h);
        h.Add(engine.Prefs.ToJson());
        h.Add(engine.Random.Seed);
        return h.Value;
    }

    private static void AddScene(Scene scene, StateHasher h)
    {
        h.Add(scene.RootCount);
        for (int i = 0; i < scene.RootCount; i++)
        {
            AddObject(scene.GetRoot(i), h);
        }
    }

    private static void AddObject(SceneObject obj, StateHasher h)
    {
        var t = obj.Transform;
        h.Add(obj.Name);
        h.Add(obj.ActiveSelf);
        h.Add(t.LocalPosition);
        h.Add(t.LocalRotation);
        h.Add(t.LocalScale);
        h.Add(obj.ComponentCount);
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            AddComponent(obj.GetComponentAt(i), h);
        }
        h.Add(t.ChildCount);
        for (int i = 0; i < t.ChildCount; i++)
        {
            AddObject(t.GetChild(i).SceneObject, h);
        }
    }

    private static void AddComponent(Component c, StateHasher h)
    {
        var type = c.GetType();
        h.Add(type.FullName);
        h.Add(c.enabled);
        foreach (var field in Fields.GetOrAdd(type, HashedFields))
        {
            object? value = field.GetValue(c);
            if (IsSimple(field.FieldType))
            {
                AddValue(value, h);
            }
            else
            {
                h.Add(value?.GetType().FullName);
            }
        }
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            if (Extras.TryGetValue(t, out var extra))
            {
                extra(c, h);
            }
        }
    }

    private static void AddValue(object? value, StateHasher h)
    {
        switch (value)
        {
            case null:
                h.Add(-1);
                break;
            case bool b:
                h.Add(b);
                break;
            case int i:
                h.Add(i);
                break;
            case long l:
                h.Add(unchecked((ulong)l));
                break;
            case float f:
                h.Add(f);
                break;
            case double d:
                h.Add(d);
                break;
            case string s:
                h.Add(s);
                break;
            case Vector2 v:
                h.Add(v);
                break;
            case Vector3 v:
                h.Add(v);
                break;
            case Quaternion q:
                h.Add(q);
                break;
            case LayerMask m:
                h.Add(m.value);
                break;
            default:
                // Enums and the other primitives: their hash codes are their bits, the same every run.
                h.Add(value.GetHashCode());
                break;
        }
    }

    /// <summary>The stored simple fields of the type and its bases below Component, base first, by name within each.</summary>
    private static FieldInfo[] HashedFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var own = new List<FieldInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool stored = f.IsPublic || f.IsDefined(typeof(SerializedAttribute), inherit: false);
                if (!f.IsInitOnly && ((stored && IsSimple(f.FieldType)) || IsStateObject(f.FieldType)))
                {
                    own.Add(f);
                }
            }
            own.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            result.AddRange(own);
        }
        return result.ToArray();
    }

    /// <summary>
    /// A field holding one of the game's or the platform's plain objects (an enemy's current state,
    /// an asset), of any visibility: which kind of object it holds is hashed, so an enemy that
    /// went from patrolling to attacking hashes differently. Objects of the scene are hashed
    /// where they live; collections and delegates are left out.
    /// </summary>
    private static bool IsStateObject(Type t) =>
        (t.IsClass || t.IsInterface) && t != typeof(string) && !t.IsArray && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(Component).IsAssignableFrom(t) && !typeof(SceneObject).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t)
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)
        && (t.Assembly.GetName().Name ?? "").StartsWith("ShortFuse", StringComparison.Ordinal);

    private static bool IsSimple(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3)
        || t == typeof(Quaternion) || t == typeof(LayerMask);
}
