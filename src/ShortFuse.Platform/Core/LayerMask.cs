namespace ShortFuse.Platform.Core;

/// <summary>
/// A set of physics layers, one bit per layer index. Level data writes it as a list of layer
/// names; code passes it wherever a layer mask is taken as an int.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static LayerMask Nothing => new(0);

    public static LayerMask Everything => new(-1);

    public readonly bool Contains(int layer) => layer is >= 0 and < ProjectSettings.LayerCount && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; names the settings do not know are left out.</summary>
    public static LayerMask FromNames(ProjectSettings settings, params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = settings.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return new LayerMask(mask);
    }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
