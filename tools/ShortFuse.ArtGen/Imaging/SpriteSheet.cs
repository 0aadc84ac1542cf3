/*
 * Gathers images in call order, then lays them out and describes the layout as JSON. The index a
 * frame gets in Add ties everything together: tags store a range of indices, and the rectangles
 * and JSON entries follow the same order. Pack computes the rectangles, copies the pixels and
 * builds the JSON, leaving the collected frames and tags unchanged; Write packs and saves the
 * result. Frames must therefore be added before either is called, and an empty sheet is refused.
 */
using System.Globalization;
using System.Text;

namespace ShortFuse.ArtGen.Imaging;

/// <summary>
/// Collects frames and animation tags, packs the frames row by row into one image and writes
/// it with its JSON in the common "array" export layout.
/// </summary>
public sealed class SpriteSheet
{
    public const int PixelsPerUnit = 32;

    private readonly List<Frame> _frames = [];
    private readonly List<FrameTag> _tags = [];

    /// <param name="name">File name stem and frame-name prefix.</param>
    /// <param name="pivotX">Pivot as a fraction of the frame from the left.</param>
    /// <param name="pivotY">Pivot as a fraction of the frame from the bottom.</param>
    /// <param name="extrude">Repeat edge pixels into the gaps, so tiles drawn edge to edge never show a seam.</param>
    public SpriteSheet(string name, double pivotX = 0.5, double pivotY = 0.5, bool extrude = false)
    {
        Name = name;
        PivotX = pivotX;
        PivotY = pivotY;
        Extrude = extrude;
    }

    public string Name { get; }

    public double PivotX { get; }

    public double PivotY { get; }

    public bool Extrude { get; }

    /// <summary>Gap between frames; frame rectangles never include it.</summary>
    public int Padding { get; init; } = 2;

    public IReadOnlyList<Frame> Frames => _frames;

    public IReadOnlyList<FrameTag> Tags => _tags;

    /// <summary>Adds one frame named "<c>Name label</c>", or "<c>Name index</c>" without a label.</summary>
    public int Add(Canvas image, int durationMs, string? label = null)
    {
        // The count before the append is the new frame's index. It also serves as the label when
        // none is given, so the first unlabelled frame of sheet "cap" is named "cap 0".
        int index = _frames.Count;
        _frames.Add(new Frame($"{Name} {label ?? index.ToString(CultureInfo.InvariantCulture)}", image, durationMs));
        return index;
    }

    /// <summary>Adds the frames as one animation; each gets the same duration.</summary>
    public void AddAnimation(string tag, IEnumerable<Canvas> images, int durationMs)
    {
        int from = _frames.Count;
        foreach (Canvas image in images)
        {
            Add(image, durationMs);
        }

        AddAnimation(tag, from);
    }

    /// <summary>Adds frames with their own durations as one animation.</summary>
    public void AddAnimation(string tag, IEnumerable<(Canvas Image, int DurationMs)> frames)
    {
        int from = _frames.Count;
        foreach (var (image, duration) in frames)
        {
            Add(image, duration);
        }

        AddAnimation(tag, from);
    }

    /// <summary>
    /// Tags the frames added since index from, so it must run after they are appended. An empty
    /// sequence is rejected, because its range would end one before it starts.
    /// </summary>
    private void AddAnimation(string tag, int from)
    {
        if (_frames.Count == from)
        {
            throw new InvalidOperationException($"Animation '{tag}' of sheet '{Name}' has no frames.");
        }

        // Both ends are inclusive: three frames added to a sheet that already holds four are
        // tagged 4 to 6.
        _tags.Add(new FrameTag(tag, from, _frames.Count - 1));
    }

    public PackedSheet Pack()
    {
        if (_frames.Count == 0)
        {
            throw new InvalidOperationException($"Sheet '{Name}' has no frames.");
        }

        // Each frame is counted with one gap to its right and one below, so the square root of the
        // sum is the side of a roughly square sheet.
        int area = 0, widest = 0;
        foreach (Frame f in _frames)
        {
            area += (f.Image.Width + Padding) * (f.Image.Height + Padding);
            widest = Math.Max(widest, f.Image.Width);
        }

        // Four 32x32 frames with padding 2 give an area of 4 * 34 * 34 = 4624 and a limit of 68,
        // hence two frames per row and a 66x66 image. The widest frame is the lower bound, so each
        // one fits in a row.
        int rowLimit = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)));
        var rects = new List<FrameRect>(_frames.Count);
        int x = 0, y = 0, rowHeight = 0, width = 0;
        foreach (Frame f in _frames)
        {
            // The x > 0 test keeps a row from being closed while it is still empty.
            if (x > 0 && x + f.Image.Width > rowLimit)
            {
                x = 0;
                y += rowHeight + Padding;
                rowHeight = 0;
            }

            rects.Add(new FrameRect(x, y, f.Image.Width, f.Image.Height));
            // Measured to the frame's right edge, without the gap after it, so the image carries
            // no trailing padding.
            width = Math.Max(width, x + f.Image.Width);
            rowHeight = Math.Max(rowHeight, f.Image.Height);
            x += f.Image.Width + Padding;
        }

        var image = new Canvas(width, y + rowHeight);
        for (int i = 0; i < _frames.Count; i++)
        {
            Blit(image, _frames[i].Image, rects[i]);
        }

        return new PackedSheet(image, rects, BuildJson(rects, image));
    }

    /// <summary>Writes <c>Name.png</c> and <c>Name.json</c> into the folder; returns both paths.</summary>
    public string[] Write(string folder)
    {
        PackedSheet packed = Pack();
        string png = Path.Combine(folder, Name + ".png");
        string json = Path.Combine(folder, Name + ".json");
        PngWriter.Write(png, packed.Image);
        // The false argument leaves out the byte order mark. WriteAllText creates no folders, so
        // the target folder must exist.
        File.WriteAllText(json, packed.Json, new UTF8Encoding(false));
        return [png, json];
    }

    private void Blit(Canvas target, Canvas frame, FrameRect r)
    {
        for (int j = 0; j < r.H; j++)
        {
            for (int i = 0; i < r.W; i++)
            {
                target.Set(r.X + i, r.Y + j, frame.Get(i, j));
            }
        }

        if (!Extrude)
        {
            return;
        }

        // Each frame fills only half the gap, so neighbours meet without overwriting one another:
        // padding 2 gives one pixel to each side. With padding 0 or 1 this is zero and nothing is
        // repeated.
        int e = Padding / 2;
        for (int j = -e; j < r.H + e; j++)
        {
            for (int i = -e; i < r.W + e; i++)
            {
                if (i < 0 || j < 0 || i >= r.W || j >= r.H)
                {
                    // Clamping picks the nearest edge pixel, so the corners of the border repeat
                    // the frame's corner pixels.
                    target.Set(r.X + i, r.Y + j, frame.Get(Math.Clamp(i, 0, r.W - 1), Math.Clamp(j, 0, r.H - 1)));
                }
            }
        }
    }

    /// <summary>
    /// Expects rects in the same order as the frames, since both are read with one index. The
    /// invariant culture keeps a pivot of 0.5 from being written with a decimal comma.
    /// </summary>
    private string BuildJson(List<FrameRect> rects, Canvas image)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"frames\":[\n");
        for (int i = 0; i < _frames.Count; i++)
        {
            FrameRect r = rects[i];
            sb.Append(inv, $"  {{\"filename\":{Quote(_frames[i].Name)},\"frame\":{{\"x\":{r.X},\"y\":{r.Y},\"w\":{r.W},\"h\":{r.H}}},\"duration\":{_frames[i].DurationMs}}}");
            sb.Append(i + 1 < _frames.Count ? ",\n" : "\n");
        }

        sb.Append("],\n\"meta\":{\"app\":\"ShortFuse.ArtGen\",\"version\":\"1\",");
        sb.Append(inv, $"\"image\":{Quote(Name + ".png")},\"format\":\"RGBA8888\",\"size\":{{\"w\":{image.Width},\"h\":{image.Height}}},\"scale\":\"1\",\n");
        sb.Append("  \"frameTags\":[");
        for (int i = 0; i < _tags.Count; i++)
        {
            FrameTag t = _tags[i];
            sb.Append(inv, $"\n    {{\"name\":{Quote(t.Name)},\"from\":{t.From},\"to\":{t.To},\"direction\":\"forward\"}}");
            sb.Append(i + 1 < _tags.Count ? "," : "\n  ");
        }

        sb.Append("],\n");
        // The doubled braces after the pivot close three objects: the pivot, the meta block and
        // the whole document.
        sb.Append(inv, $"  \"pixelsPerUnit\":{PixelsPerUnit},\"pivot\":{{\"x\":{PivotX.ToString("R", inv)},\"y\":{PivotY.ToString("R", inv)}}}}}}}\n");
        return sb.ToString();
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (c < ' ')
                    {
                        sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        return sb.Append('"').ToString();
    }

    public sealed record Frame(string Name, Canvas Image, int DurationMs);

    public sealed record FrameTag(string Name, int From, int To);

    /// <summary>
    /// Pixels from the image's top-left corner, with Y growing downwards. As a record struct it
    /// compares by value, which TileSetWriter uses to check the grid.
    /// </summary>
    public readonly record struct FrameRect(int X, int Y, int W, int H);

    /// <summary>
    /// Rects[i] is the place of the sheet's frame i.
    /// </summary>
    public sealed record PackedSheet(Canvas Image, IReadOnlyList<FrameRect> Rects, string Json);
}
