using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Rendering;

/// <summary>Editor-only shapes from <c>onDebugDraw</c>, drawn by the host when debug drawing is on.</summary>
public sealed class DebugDraw
{
    public readonly record struct WireCircleShape(Vector3 Center, float Radius, Color Color);

    private readonly List<WireCircleShape> _circles = new();

    /// <summary>Whether the host draws them; <c>onDebugDraw</c> only runs while this is on.</summary>
    public bool Enabled { get; set; }

    public Color CurrentColor { get; set; } = Color.White;

    public IReadOnlyList<WireCircleShape> Circles => _circles;

    public void WireCircle(Vector3 center, float radius) => _circles.Add(new WireCircleShape(center, radius, CurrentColor));

    public void WireCircle(Vector3 center, float radius, Color color) => _circles.Add(new WireCircleShape(center, radius, color));

    internal void Clear() => _circles.Clear();
}
