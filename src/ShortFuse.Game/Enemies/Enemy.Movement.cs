using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Enemies;

/// <summary>Walking towards the target, facing it, and choosing the next patrol point.</summary>
public partial class Enemy
{
    // How far below the feet a floor still counts, and how high above them a wall starts.
    private const float FloorProbe = 0.15f;
    private const float StepHeight = 0.2f;
    private const float WallLookahead = 1f;

    private Collider? bodyCollider;
    private Collider? floorCollider;
    private int groundMask = -1;
    // A stretch ahead found clear of walls, for the body's height as it was then.
    private bool clearKnown;
    private float clearFrom, clearTo, clearLow, clearHigh;

    /// <summary>Whether the last <see cref="MoveToTarget"/> stopped at a wall or an edge.</summary>
    public bool StepBlocked { get; private set; }

    /// <summary>
    /// One step of at most <see cref="speed"/> × frame time towards the target along x, then a
    /// turn to face it. Enemies walk on their floor: their height stays, so an enemy never sinks
    /// into the floor after a bomb lying on it nor floats after a jumping player. A step that
    /// would walk into a wall or off the edge of the floor is not taken: the enemy waits there,
    /// facing its target.
    /// </summary>
    public void MoveToTarget()
    {
        if (!targetPoint.Exists())
        {
            return;
        }
        float x = MoveTowards(transform.Position.X, targetPoint.Position.X, speed * Time.DeltaTime);
        StepBlocked = !StepTo(x);
        FilpDirection();
    }

    /// <summary>
    /// Moves the enemy to <paramref name="x"/> at its height, unless a wall or the edge of its
    /// floor is in the way; false when it stays.
    /// </summary>
    protected bool StepTo(float x)
    {
        var here = transform.Position;
        if (x == here.X)
        {
            return true;
        }
        if (!CanStep(x - here.X))
        {
            return false;
        }
        transform.Position = new Vector3(x, here.Y, 0f);
        return true;
    }

    /// <summary>
    /// Whether the body, moved by <paramref name="dx"/>, still stands on ground and is clear of
    /// it ahead. Only ground that holds the enemy now counts as a floor to keep, so an enemy
    /// placed in the air (or in a room with no ground at all) walks as before.
    /// </summary>
    private bool CanStep(float dx)
    {
        if (!bodyCollider.Exists())
        {
            bodyCollider = GetComponent<Collider>();
            if (!bodyCollider.Exists())
            {
                return true;
            }
        }
        if (groundMask < 0)
        {
            groundMask = Physics.GetMask("Ground");
        }
        if (groundMask == 0)
        {
            return true;
        }
        var box = bodyCollider.bounds;
        float lead = (dx > 0 ? box.max.X : box.min.X) + dx;
        float feet = box.min.Y;
        if (!WallClear(lead, feet + StepHeight, box.max.Y - 0.05f, dx > 0 ? WallLookahead : -WallLookahead))
        {
            return false;
        }
        // The floor of the last step usually still holds the next one: no query needed.
        var below = new Vector2(lead, feet - FloorProbe);
        if (floorCollider.Exists() && floorCollider.OverlapPoint(below))
        {
            return true;
        }
        floorCollider = Physics.OverlapPoint(below, groundMask);
        if (floorCollider != null)
        {
            return true;
        }
        return Physics.OverlapArea(new Vector2(box.min.X, feet - FloorProbe), new Vector2(box.max.X, feet - FloorProbe), groundMask) == null;
    }

    /// <summary>Faces the target: right while it lies further right, left otherwise.</summary>
    public void FilpDirection()
    {
        if (!targetPoint.Exists())
        {
            return;
        }
        if (transform.Position.X < targetPoint.Position.X)
        {
            Facing.FaceRight(transform);
        }
        else
        {
            Facing.FaceLeft(transform);
        }
    }

    /// <summary>
    /// Whether the line at <paramref name="x"/> from <paramref name="low"/> to <paramref name="high"/>
    /// is clear of ground. A clear stretch ahead is remembered, so an enemy crossing an open floor
    /// asks the physics once every <see cref="WallLookahead"/> units rather than every frame
    /// (the ground of a level stays where it is).
    /// </summary>
    private bool WallClear(float x, float low, float high, float ahead)
    {
        if (clearKnown && x >= clearFrom && x <= clearTo && MathF.Abs(clearLow - low) < 1e-4f && MathF.Abs(clearHigh - high) < 1e-4f)
        {
            return true;
        }
        if (Physics.OverlapArea(new Vector2(x, low), new Vector2(x + ahead, high), groundMask) == null)
        {
            clearKnown = true;
            (clearFrom, clearTo) = ahead > 0 ? (x, x + ahead) : (x + ahead, x);
            (clearLow, clearHigh) = (low, high);
            return true;
        }
        clearKnown = false;
        return Physics.OverlapArea(new Vector2(x, low), new Vector2(x, high), groundMask) == null;
    }

    /// <summary>The patrol point farther away along x becomes the target; a tie gives <see cref="pointB"/>.</summary>
    public void SwitchPoint()
    {
        if (!pointA.Exists() || !pointB.Exists())
        {
            Log.Error(LogTags.Enemy + "{0} 的 pointA 或 pointB 未赋值，请在关卡编辑器中为该敌人设置巡逻点", name);
            return;
        }
        float x = transform.Position.X;
        targetPoint = MathF.Abs(pointA.Position.X - x) > MathF.Abs(pointB.Position.X - x) ? pointA : pointB;
    }

    /// <summary>Moves <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="step"/>.</summary>
    internal static float MoveTowards(float from, float to, float step)
    {
        float gap = to - from;
        return MathF.Abs(gap) <= step ? to : from + MathF.Sign(gap) * step;
    }
}
