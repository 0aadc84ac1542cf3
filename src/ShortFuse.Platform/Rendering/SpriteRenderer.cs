using System.Numerics;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Rendering;

/// <summary>
/// Draws one sprite at its object: placed by the sprite's pivot, sized by its pixels per unit,
/// then scaled, turned and mirrored by the transform (a half turn about the vertical axis
/// mirrors it like <see cref="flipX"/> does). An animator on the same object sets <see cref="sprite"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    public bool flipX;

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    public bool flipY;

    /// <summary>World-space box around the drawn sprite; without a sprite, an empty box at the object's position.</summary>
    public override Bounds bounds
    {
        get
        {
            if (sprite == null)
            {
                return new Bounds(transform.Position, Vector3.Zero);
            }
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
            var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Where the corners of the sprite's rectangle land in the world, in the order: the
    /// texture rectangle's bottom-left, top-left, top-right, bottom-right. Flips and mirroring
    /// are already applied, so the host maps texture corners to these points and draws.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are written", nameof(corners));
        }
        var s = sprite;
        if (s == null)
        {
            var p = transform.Position;
            corners[0] = corners[1] = corners[2] = corners[3] = p;
            return;
        }
        var lo = s.localMin;
        var hi = s.localMax;
        float fx = flipX ? -1f : 1f;
        float fy = flipY ? -1f : 1f;
        var t = transform;
        corners[0] = t.TransformPoint(new Vector3(lo.X * fx, lo.Y * fy, 0f));
        corners[1] = t.TransformPoint(new Vector3(lo.X * fx, hi.Y * fy, 0f));
        corners[2] = t.TransformPoint(new Vector3(hi.X * fx, hi.Y * fy, 0f));
        corners[3] = t.TransformPoint(new Vector3(hi.X * fx, lo.Y * fy, 0f));
    }
}
