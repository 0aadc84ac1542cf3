using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace ShortFuse.Platform.Physics;

/// <summary>
/// Circle queries and the trigger overlap pass. Both take candidates from the engine's broad
/// phase and then test the exact shapes; results come in collider creation order.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly QueryReportFixtureDelegate _shapeQuery;
    private readonly QueryReportFixtureDelegate _triggerQuery;
    private readonly List<Collider> _hits = new();

    private ShapeGeometry _queryShape;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryStamp;

    private Collider? _source;
    private ShapeGeometry _sourceShape;

    /// <summary>The first collider (in creation order) that overlaps the circle, on a layer of the mask.</summary>
    public Collider? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        QueryCircle(point, radius, layerMask);
        var first = _hits.Count > 0 ? _hits[0] : null;
        _hits.Clear();
        return first;
    }

    /// <summary>Every collider that overlaps the circle, on a layer of the mask, in creation order.</summary>
    public Collider[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers)
    {
        QueryCircle(point, radius, layerMask);
        var all = _hits.ToArray();
        _hits.Clear();
        return all;
    }

    /// <summary>As <see cref="OverlapCircleAll"/>, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        QueryCircle(point, radius, layerMask);
        results.Clear();
        results.AddRange(_hits);
        _hits.Clear();
        return results.Count;
    }

    /// <summary>The first collider (in creation order) that contains the point, on a layer of the mask.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers) => OverlapCircle(point, 0f, layerMask);

    /// <summary>
    /// The first collider (in creation order) that overlaps the axis-aligned box with corners
    /// <paramref name="pointA"/> and <paramref name="pointB"/>, on a layer of the mask; a box of
    /// no width is a segment, which is how a character feels for a wall ahead.
    /// </summary>
    public Collider? OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = AllLayers)
    {
        var min = Vector2.Min(pointA, pointB);
        var max = Vector2.Max(pointA, pointB);
        Query(ShapeGeometry.Box((min + max) * 0.5f, (max - min) * 0.5f, Vector2.UnitX), layerMask);
        var first = _hits.Count > 0 ? _hits[0] : null;
        _hits.Clear();
        return first;
    }

    private void QueryCircle(Vector2 point, float radius, int layerMask) =>
        Query(ShapeGeometry.Circle(point, MathF.Max(0f, radius)), layerMask);

    private void Query(ShapeGeometry shape, int layerMask)
    {
        // Code may have moved things since the last step; queries see them where they are now.
        SyncMoved();
        _hits.Clear();
        _queryShape = shape;
        _queryMask = layerMask;
        _queryTriggers = Settings.QueriesHitTriggers;
        _queryStamp++;
        _queryShape.GetAabb(out var min, out var max);
        var aabb = new AABB(Poses.ToAether(min), Poses.ToAether(max));
        _world.QueryAABB(_shapeQuery, ref aabb);
        SortByOrder(_hits);
    }

    private bool ReportCandidate(Fixture fixture)
    {
        if (fixture.Tag is not ColliderShape shape)
        {
            return true;
        }
        var c = shape.Owner;
        if (c.QueryStamp == _queryStamp
            || (_queryMask & (1 << c.sceneObject.Layer)) == 0
            || (c.AppliedTrigger && !_queryTriggers)
            || !ShapeGeometry.Overlap(_queryShape, shape.World()))
        {
            return true;
        }
        c.QueryStamp = _queryStamp;
        _hits.Add(c);
        return true;
    }

    /// <summary>Marks every pair of a live trigger and a collider it overlaps, for this step's events.</summary>
    private void FindOverlaps()
    {
        _overlaps.BeginPass();
        foreach (var trigger in _triggers)
        {
            // A collider joins the pass once its object has begun, so no overlap hook ever comes
            // before an onBegin (objects made in onPhysicsStep or an overlap hook join next frame).
            if (!trigger.IsLive || !trigger.Begun)
            {
                continue;
            }
            _source = trigger;
            foreach (var shape in trigger.Shapes)
            {
                _sourceShape = shape.World();
                _sourceShape.GetAabb(out var min, out var max);
                var aabb = new AABB(Poses.ToAether(min), Poses.ToAether(max));
                _world.QueryAABB(_triggerQuery, ref aabb);
            }
        }
        _source = null;
        _overlaps.EndPass();
    }

    private bool ReportTriggerCandidate(Fixture fixture)
    {
        if (fixture.Tag is not ColliderShape shape)
        {
            return true;
        }
        var trigger = _source!;
        var other = shape.Owner;
        if (other == trigger
            || !other.Begun
            || other.Body == trigger.Body
            // Two triggers: the earlier one's pass has already looked at this pair.
            || (other.AppliedTrigger && other.Order < trigger.Order)
            // Two static colliders never meet; a body on at least one side is needed.
            || (trigger.Body!.BodyType == AetherBodyType.Static && other.Body!.BodyType == AetherBodyType.Static)
            || !Settings.LayersCollide(trigger.sceneObject.Layer, other.sceneObject.Layer)
            || _overlaps.SeenThisPass(trigger, other)
            || !ShapeGeometry.Overlap(_sourceShape, shape.World()))
        {
            return true;
        }
        _overlaps.Touch(trigger, other);
        return true;
    }

    private static void SortByOrder(List<Collider> list)
    {
        // Insertion sort: hit lists are short, and this allocates nothing.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > item.Order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
