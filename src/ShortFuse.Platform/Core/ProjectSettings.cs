using System.Numerics;
using ShortFuse.Platform.Input;

namespace ShortFuse.Platform.Core;

/// <summary>Project-wide settings: tags, physics layers and what collides, gravity, step, input.</summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;

    private readonly string?[] _layers = new string?[LayerCount];
    private readonly uint[] _collides = new uint[LayerCount];

    public ProjectSettings()
    {
        _layers[0] = "Default";
        Array.Fill(_collides, uint.MaxValue);
    }

    public List<string> Tags { get; } = new() { "Untagged", "Player", "MainCamera" };

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public float FixedStep { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run; a long frame drops the rest.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Whether overlap queries see trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public InputTable Input { get; set; } = InputTable.Default();

    public string? LayerName(int layer) => layer is >= 0 and < LayerCount ? _layers[layer] : null;

    public void SetLayerName(int layer, string? name) => _layers[layer] = string.IsNullOrEmpty(name) ? null : name;

    /// <summary>The index of a named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < LayerCount; i++)
        {
            if (_layers[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public bool HasTag(string tag) => Tags.Contains(tag);

    public bool LayersCollide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    /// <summary>Mask of the layers that layer <paramref name="a"/> collides with.</summary>
    public uint CollisionMask(int a) => _collides[a];

    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
    }
}
