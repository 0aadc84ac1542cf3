using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Rendering;

/// <summary>
/// Makes the filled cells of the <see cref="Tilemap"/> on the same object solid (or a trigger).
/// The boxes are real <see cref="BoxCollider"/>s on a child object, "Tilemap Colliders", which
/// takes the map object's layer and tag; a body on the map object or above it carries them,
/// otherwise they are static. Tile changes are picked up before the next physics step.
/// </summary>
public sealed class TilemapCollider : Component
{
    public const string HolderName = "Tilemap Colliders";

    public bool isTrigger;

    public float friction = 0.4f;

    public float bounciness;

    // Kept as stored fields so that a copy of a built map takes over its copied child and boxes.
    [Serialized]
    private SceneObject? _holder;

    [Serialized]
    private List<BoxCollider> _boxes = new();

    [Serialized]
    private int _builtVersion = -1;

    private readonly List<CellRange> _cells = new();
    private bool _warnedNoMap;
    private (bool Trigger, float Friction, float Bounciness) _applied;

    /// <summary>The generated colliders, one per box of cells.</summary>
    public IReadOnlyList<BoxCollider> boxes => _boxes;

    /// <summary>Rebuilds now if the tiles or the settings changed since the last build.</summary>
    public void Refresh()
    {
        var map = GetComponent<Tilemap>();
        if (map == null)
        {
            if (!_warnedNoMap)
            {
                _warnedNoMap = true;
                Log.Warning("TilemapCollider on \"{0}\": the object has no Tilemap, so nothing is solid", sceneObject.Name);
            }
            return;
        }
        if (!_holder.Exists() || map.version != _builtVersion)
        {
            Rebuild(map);
        }
        else if (_applied != (isTrigger, friction, bounciness))
        {
            ApplySettings();
        }
    }

    protected internal override void onEnabled()
    {
        if (_holder.Exists())
        {
            _holder.SetActive(true);
        }
        Refresh();
    }

    protected internal override void onPhysicsStep() => Refresh();

    protected internal override void onDisabled()
    {
        if (_holder.Exists())
        {
            _holder.SetActive(false);
        }
    }

    protected internal override void onDestroyed()
    {
        if (_holder.Exists())
        {
            Destroy(_holder);
        }
    }

    protected internal override void OnLayerChanged()
    {
        if (_holder.Exists())
        {
            _holder.Layer = sceneObject.Layer;
        }
    }

    private void Rebuild(Tilemap map)
    {
        TileBoxes.Compute(map, _cells);
        if (!_holder.Exists())
        {
            _holder = CreateObject(HolderName);
            _holder.Layer = sceneObject.Layer;
            _holder.Tag = sceneObject.Tag;
            _holder.Transform.SetParent(transform, keepWorld: false);
            _boxes.Clear();
        }
        var cell = map.cellSize;
        for (int i = 0; i < _cells.Count; i++)
        {
            var r = _cells[i];
            if (i == _boxes.Count)
            {
                _boxes.Add(_holder.AddComponent<BoxCollider>());
            }
            var box = _boxes[i];
            box.size = new Vector2(MathF.Abs(r.width * cell.X), MathF.Abs(r.height * cell.Y));
            box.offset = new Vector2((r.xMin + r.width * 0.5f) * cell.X, (r.yMin + r.height * 0.5f) * cell.Y);
        }
        for (int i = _boxes.Count - 1; i >= _cells.Count; i--)
        {
            // Off at once, gone at the end of the frame.
            _boxes[i].enabled = false;
            Destroy(_boxes[i]);
            _boxes.RemoveAt(i);
        }
        _builtVersion = map.version;
        ApplySettings();
    }

    private void ApplySettings()
    {
        foreach (var box in _boxes)
        {
            box.isTrigger = isTrigger;
            box.friction = friction;
            box.bounciness = bounciness;
        }
        _applied = (isTrigger, friction, bounciness);
    }
}
