using System.Numerics;

namespace ShortFuse.Platform.Diagnostics;

/// <summary>FNV-1a over the bits of what is written: equal states give equal hashes on every machine.</summary>
public sealed class StateHasher
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public ulong Value { get; private set; } = Offset;

    public void Add(byte b) => Value = (Value ^ b) * Prime;

    public void Add(bool b) => Add(b ? (byte)1 : (byte)0);

    public void Add(int v) => Add(unchecked((ulong)(uint)v));

    public void Add(ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            Add((byte)(v >> (8 * i)));
        }
    }

    /// <summary>By its bits, so -0 and 0 differ and NaN payloads count: a replay must match exactly.</summary>
    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(double v) => Add(unchecked((ulong)BitConverter.DoubleToInt64Bits(v)));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(string? s)
    {
        if (s == null)
        {
            Add(-1);
            return;
        }
        Add(s.Length);
        foreach (char c in s)
        {
            Add((byte)c);
            Add((byte)(c >> 8));
        }
    }
}
