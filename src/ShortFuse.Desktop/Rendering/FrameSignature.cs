using System.Runtime.CompilerServices;
using XColor = Microsoft.Xna.Framework.Color;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace ShortFuse.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of everything a frame sends to the device (viewports, clears, projections,
/// textures, corners, texture coordinates, tints): two frames with the same signature draw the
/// same pixels, so the window need not draw the second.
/// </summary>
internal struct FrameSignature
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _hash;

    public static FrameSignature Start() => new() { _hash = 0xCBF29CE484222325UL };

    public readonly ulong Value => _hash;

    public void Add(uint value)
    {
        // FNV-1a over whole words, with a final multiply-shift so nearby inputs spread.
        _hash = (_hash ^ value) * Prime;
        _hash ^= _hash >> 29;
    }

    public void Add(int value) => Add(unchecked((uint)value));

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(XVector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(XColor c) => Add(c.PackedValue);

    /// <summary>An object by identity (a texture: the cache keeps one per file).</summary>
    public void Add(object o) => Add(RuntimeHelpers.GetHashCode(o));
}
