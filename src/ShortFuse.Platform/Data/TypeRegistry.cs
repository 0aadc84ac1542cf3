using System.Reflection;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// The component types level data may name, by plain class name. It holds only concrete public
/// component classes of the assemblies it is given (the platform's and the game's), plus any a
/// test registers by hand; every other name is refused.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _clashes = new(StringComparer.Ordinal);

    /// <param name="assemblies">Where the components live: the platform's assembly and the game's.</param>
    public TypeRegistry(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsVisible && Problem(type) == null)
                {
                    Add(type);
                }
            }
        }
    }

    public TypeRegistry(params Assembly[] assemblies)
        : this((IEnumerable<Assembly>)assemblies)
    {
    }

    /// <summary>The platform's own assembly, which every registry of the game includes.</summary>
    public static Assembly PlatformAssembly => typeof(Component).Assembly;

    /// <summary>Every name level data may use, in ordinal order.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var names = new List<string>(_types.Keys);
            names.AddRange(_clashes.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>Adds one component type by hand (tests add their own this way).</summary>
    public void Register(Type type)
    {
        var problem = Problem(type);
        if (problem != null)
        {
            throw new ArgumentException($"{type.FullName} cannot be named by level data: {problem}", nameof(type));
        }
        Add(type);
    }

    public bool TryFind(string name, out Type type, out string problem)
    {
        type = typeof(Component);
        if (_types.TryGetValue(name, out var found))
        {
            type = found;
            problem = "";
            return true;
        }
        if (_clashes.TryGetValue(name, out var clash))
        {
            problem = $"the component name \"{name}\" is ambiguous: it could be {string.Join(" or ", clash.Select(t => t.FullName))}";
            return false;
        }
        problem = $"unknown component type \"{name}\"{Suggest.DidYouMean(name, Names)}; expected a component type of the game or the platform";
        return false;
    }

    private void Add(Type type)
    {
        var name = type.Name;
        if (_clashes.TryGetValue(name, out var clash))
        {
            if (!clash.Contains(type))
            {
                clash.Add(type);
            }
            return;
        }
        if (_types.TryGetValue(name, out var existing) && existing != type)
        {
            _types.Remove(name);
            _clashes[name] = new List<Type> { existing, type };
            return;
        }
        _types[name] = type;
    }

    private static string? Problem(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Component))
        {
            return "it is not a component type";
        }
        if (type.IsAbstract)
        {
            return "it is abstract";
        }
        if (type.ContainsGenericParameters)
        {
            return "it is generic";
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) == null)
        {
            return "it has no public constructor without parameters";
        }
        return null;
    }
}
