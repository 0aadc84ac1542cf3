using System.Numerics;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Rendering;

/// <summary>
/// One texture cut into frames, with named runs of frames (tags) that become animation clips.
/// Read from the sheet JSON the art generator writes; see <see cref="Parse"/> for the format.
/// </summary>
public sealed class SpriteSheet
{
    internal SpriteSheet(string path, string texturePath, int width, int height, float pixelsPerUnit, Vector2 pivot,
        Sprite[] frames, float[] frameDurations, SpriteSheetTag[] tags)
    {
        this.path = path;
        this.texturePath = texturePath;
        this.width = width;
        this.height = height;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot;
        this.frames = frames;
        this.frameDurations = frameDurations;
        this.tags = tags;
    }

    /// <summary>The sheet file, relative to content/.</summary>
    public string path { get; }

    /// <summary>The texture, relative to content/.</summary>
    public string texturePath { get; }

    public int width { get; }

    public int height { get; }

    public float pixelsPerUnit { get; }

    public Vector2 pivot { get; }

    /// <summary>Frames in file order; each sprite is named after its "filename".</summary>
    public IReadOnlyList<Sprite> frames { get; }

    /// <summary>Seconds each frame is shown.</summary>
    public IReadOnlyList<float> frameDurations { get; }

    public IReadOnlyList<SpriteSheetTag> tags { get; }

    public SpriteSheetTag? FindTag(string tagName)
    {
        foreach (var t in tags)
        {
            if (t.name == tagName)
            {
                return t;
            }
        }
        return null;
    }

    public Sprite? FindFrame(string frameName)
    {
        foreach (var f in frames)
        {
            if (f.name == frameName)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// A clip playing one pass of the tag's frames (in its direction) with their durations,
    /// named <paramref name="clipName"/> or after the tag. An unknown tag is a content error.
    /// </summary>
    public AnimationClip CreateClip(string tagName, bool isLooping, string? clipName = null)
    {
        var tag = FindTag(tagName) ?? throw new ContentException(path, "meta.frameTags", $"there is no tag \"{tagName}\"");
        var clip = new AnimationClip(clipName ?? tag.name, isLooping);
        foreach (int i in tag.PlayingOrder())
        {
            clip.AddFrame(frames[i], frameDurations[i]);
        }
        return clip;
    }

    /// <summary>Reads <paramref name="sheetPath"/> (relative to content/) below <paramref name="contentRoot"/>.</summary>
    public static SpriteSheet Load(string contentRoot, string sheetPath)
    {
        var normalized = ContentPath.Normalize(sheetPath, out var problem) ?? throw new ContentException(sheetPath, "", problem);
        var full = Path.Combine(contentRoot, normalized);
        string json;
        try
        {
            json = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(normalized, "", e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : "the file cannot be read: " + e.Message);
        }
        return Parse(json, normalized);
    }

    /// <summary>
    /// Reads sheet JSON. <paramref name="sheetPath"/> (relative to content/) names the file in
    /// errors, and "meta.image" is relative to its folder.
    /// </summary>
    /// <remarks>
    /// <code>
    /// {"frames": [{"filename": "run 0", "frame": {"x":0,"y":0,"w":32,"h":32}, "duration": 100}, ...],
    ///  "meta": {"image": "run.png", "size": {"w":128,"h":32}, "pixelsPerUnit": 32, "pivot": {"x":0.5,"y":0},
    ///           "frameTags": [{"name": "run", "from": 0, "to": 3, "direction": "forward"}]}}
    /// </code>
    /// "frames" may also be an object keyed by filename. "duration" is in milliseconds. Pivot y
    /// counts from the bottom. Defaults: pixelsPerUnit 100, pivot (0.5, 0.5), no tags, direction
    /// "forward" ("reverse", "pingpong" and "pingpong_reverse" too). Rotated frames are refused;
    /// other fields are ignored.
    /// </remarks>
    public static SpriteSheet Parse(string json, string sheetPath) => SpriteSheetReader.Read(json, sheetPath);
}
