using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Desktop.Rendering;

/// <summary>
/// The page textures of bitmap fonts. Pages are named relative to the font file; a font read
/// from content/ by a content path or by a full path inside the content folder finds its pages
/// there, so page names never reach outside it.
/// </summary>
internal sealed class FontPages
{
    private readonly TextureCache _textures;
    private readonly string _contentRoot;
    private readonly ConditionalWeakTable<BitmapFont, string?[]> _paths = new();
    private readonly ConditionalWeakTable<BitmapFont, string?[]>.CreateValueCallback _pagePaths;

    public FontPages(TextureCache textures, string contentRoot)
    {
        _textures = textures;
        _contentRoot = Path.GetFullPath(contentRoot);
        _pagePaths = PagePaths;
    }

    public Texture2D? Page(BitmapFont font, int page)
    {
        var paths = _paths.GetValue(font, _pagePaths);
        return (uint)page < (uint)paths.Length && paths[page] is { } path ? _textures.Get(path) : null;
    }

    private string?[] PagePaths(BitmapFont font)
    {
        string folder = ContentFolderOf(font.File);
        var paths = new string?[font.Pages.Count];
        for (int i = 0; i < paths.Length; i++)
        {
            string page = font.Pages[i].Replace('\\', '/');
            paths[i] = folder.Length == 0 ? page : folder + "/" + page;
        }
        return paths;
    }

    /// <summary>The font file's folder as a content path ("" at the top).</summary>
    private string ContentFolderOf(string file)
    {
        string path = file.Replace('\\', '/');
        if (Path.IsPathRooted(file))
        {
            path = Path.GetRelativePath(_contentRoot, Path.GetFullPath(file)).Replace('\\', '/');
        }
        int slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }
}
