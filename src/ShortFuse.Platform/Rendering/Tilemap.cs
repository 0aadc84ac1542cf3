using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Rendering;

/// <summary>
/// A grid of tile sprites in its object's space. Cell (x, y) covers local x from
/// x × cellSize.x to (x + 1) × cellSize.x, and the same for y (y up); each tile is drawn with its
/// sprite's pivot at the cell's centre. Cells may be negative; the grid grows as tiles are set.
/// </summary>
public sealed class Tilemap : Renderer
{
    public Vector2 cellSize = Vector2.One;

    // A dense block of cells from (_originX, _originY); arrays and ints so template copies carry them.
    [Serialized]
    private int _originX;

    [Serialized]
    private int _originY;

    [Serialized]
    private int _columns;

    [Serialized]
    private int _rows;

    [Serialized]
    private Sprite?[] _cells = Array.Empty<Sprite?>();

    private int _boundsVersion = -1;
    private CellRange _usedCells;

    /// <summary>Bumped by every change of a tile; generated colliders follow it.</summary>
    public int version { get; private set; }

    /// <summary>The smallest block of cells that holds every tile; empty when there are none.</summary>
    public CellRange cellBounds
    {
        get
        {
            if (_boundsVersion != version)
            {
                _usedCells = MeasureUsed();
                _boundsVersion = version;
            }
            return _usedCells;
        }
    }

    public int tileCount
    {
        get
        {
            int n = 0;
            foreach (var c in _cells)
            {
                if (c != null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public Sprite? GetTile(int x, int y)
    {
        int i = IndexOf(x, y);
        return i < 0 ? null : _cells[i];
    }

    public bool HasTile(int x, int y) => GetTile(x, y) != null;

    /// <summary>Puts <paramref name="sprite"/> in the cell; null empties it.</summary>
    public void SetTile(int x, int y, Sprite? sprite)
    {
        int i = IndexOf(x, y);
        if (i < 0)
        {
            if (sprite == null)
            {
                return;
            }
            Grow(x, y);
            i = IndexOf(x, y);
        }
        if (!ReferenceEquals(_cells[i], sprite))
        {
            _cells[i] = sprite;
            version++;
        }
    }

    public void ClearAllTiles()
    {
        _originX = _originY = _columns = _rows = 0;
        _cells = Array.Empty<Sprite?>();
        version++;
    }

    /// <summary>The local position of the cell's bottom-left corner.</summary>
    public Vector3 CellToLocal(int x, int y) => new(x * cellSize.X, y * cellSize.Y, 0f);

    public Vector3 CellToWorld(int x, int y) => transform.TransformPoint(CellToLocal(x, y));

    /// <summary>Where the host places a tile's pivot.</summary>
    public Vector3 GetCellCenterWorld(int x, int y) => transform.TransformPoint(new Vector3((x + 0.5f) * cellSize.X, (y + 0.5f) * cellSize.Y, 0f));

    /// <summary>The cell under a world point.</summary>
    public (int X, int Y) WorldToCell(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        return ((int)MathF.Floor(local.X / cellSize.X), (int)MathF.Floor(local.Y / cellSize.Y));
    }

    /// <summary>World box around the used cells; an empty box at the object's position without tiles.</summary>
    public override Bounds bounds
    {
        get
        {
            var used = cellBounds;
            if (used.IsEmpty)
            {
                return new Bounds(transform.Position, Vector3.Zero);
            }
            var a = CellToWorld(used.xMin, used.yMin);
            var b = CellToWorld(used.xMin + used.width, used.yMin + used.height);
            var c = CellToWorld(used.xMin, used.yMin + used.height);
            var d = CellToWorld(used.xMin + used.width, used.yMin);
            return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }

    private int IndexOf(int x, int y)
    {
        int cx = x - _originX;
        int cy = y - _originY;
        if (cx < 0 || cy < 0 || cx >= _columns || cy >= _rows)
        {
            return -1;
        }
        return cy * _columns + cx;
    }

    private void Grow(int x, int y)
    {
        int minX = _columns == 0 ? x : Math.Min(_originX, x);
        int minY = _rows == 0 ? y : Math.Min(_originY, y);
        int maxX = _columns == 0 ? x : Math.Max(_originX + _columns - 1, x);
        int maxY = _rows == 0 ? y : Math.Max(_originY + _rows - 1, y);
        int columns = maxX - minX + 1;
        int rows = maxY - minY + 1;
        var cells = new Sprite?[checked(columns * rows)];
        for (int r = 0; r < _rows; r++)
        {
            Array.Copy(_cells, r * _columns, cells, (r + _originY - minY) * columns + (_originX - minX), _columns);
        }
        _originX = minX;
        _originY = minY;
        _columns = columns;
        _rows = rows;
        _cells = cells;
    }

    private CellRange MeasureUsed()
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int r = 0; r < _rows; r++)
        {
            for (int c = 0; c < _columns; c++)
            {
                if (_cells[r * _columns + c] != null)
                {
                    minX = Math.Min(minX, c);
                    maxX = Math.Max(maxX, c);
                    minY = Math.Min(minY, r);
                    maxY = Math.Max(maxY, r);
                }
            }
        }
        return minX == int.MaxValue
            ? default
            : new CellRange(minX + _originX, minY + _originY, maxX - minX + 1, maxY - minY + 1);
    }
}
