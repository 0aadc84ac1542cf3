using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Enemies;

/// <summary>Walking towards the target, facing it, and choosing the next patrol point.</summary>
public partial class Enemy
{
    /// <summary>
    /// One step of at most <see cref="speed"/> × frame time towards the target along x, then a
    /// turn to face it. Enemies walk on their floor: their height stays, so an enemy never sinks
    /// into the floor after a bomb lying on it nor floats after a jumping player.
    /// </summary>
    public void MoveToTarget()
    {
        if (!targetPoint.Exists())
        {
            return;
        }
        var here = transform.Position;
        float x = MoveTowards(here.X, targetPoint.Position.X, speed * Time.DeltaTime);
        transform.Position = new Vector3(x, here.Y, 0f);
        FilpDirection();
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
