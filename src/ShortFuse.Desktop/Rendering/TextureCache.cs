using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Rendering;

/// <summary>
/// Textures from content files (PNG), loaded the first time something draws them and kept. Alpha
/// is premultiplied once on load, so every draw blends the same way and transparent edges of
/// scaled pixel art do not fringe. A file that cannot be read is reported once and draws nothing.
/// Textures without a transparent pixel are marked (<see cref="IsOpaque"/>), so they can be drawn
/// without blending.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Func<string, Stream> _open;
    private readonly Log _log;
    private static readonly object OpaqueMark = new();

    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    /// <param name="open">Opens a content-relative path; it decides which paths are allowed.</param>
    public TextureCache(GraphicsDevice device, Func<string, Stream> open, Log log)
    {
        _device = device;
        _open = open;
        _log = log;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        White.Tag = OpaqueMark;
    }

    /// <summary>Every pixel of the texture is fully opaque.</summary>
    public static bool IsOpaque(Texture2D texture) => ReferenceEquals(texture.Tag, OpaqueMark);

    /// <summary>One opaque white pixel: solid rectangles, bars and lines are drawn with it.</summary>
    public Texture2D White { get; }

    public int Count => _textures.Count;

    /// <summary>The texture of a content path, or null when it cannot be loaded.</summary>
    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var texture))
        {
            return texture;
        }
        texture = Load(path);
        _textures[path] = texture;
        return texture;
    }

    /// <summary>Drops the texture of a changed file; the next draw loads it again.</summary>
    public void Forget(string path)
    {
        if (_textures.Remove(path, out var texture))
        {
            texture?.Dispose();
        }
    }

    private Texture2D? Load(string path)
    {
        try
        {
            using var stream = _open(path);
            // Opacity is read from the decoded pixels on their way to the device: reading the
            // texture back would cost two more copies of it for the collector.
            bool opaque = false;
            var texture = Texture2D.FromStream(_device, stream, rgba =>
            {
                DefaultColorProcessors.PremultiplyAlpha(rgba);
                opaque = AllOpaque(rgba);
            });
            if (opaque)
            {
                texture.Tag = OpaqueMark;
            }
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException
                                      or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _log.Error("Rendering: cannot load the texture \"{0}\": {1}", path, e.Message);
            return null;
        }
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            t?.Dispose();
        }
        _textures.Clear();
        White.Dispose();
    }
}
