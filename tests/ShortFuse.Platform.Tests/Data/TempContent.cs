using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Platform.Tests.Data;

/// <summary>A throwaway content folder with the files a test writes into it.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Parent = Directory.CreateTempSubdirectory("shortfuse-content-").FullName;
        Root = Path.Combine(Parent, "content");
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files)
        {
            Write(path, text);
        }
    }

    /// <summary>The folder holding the content folder: a place outside it for escape tests.</summary>
    public string Parent { get; }

    public string Root { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Copies a file of the real content folder to the same path here.</summary>
    public void CopyFromRepo(string path)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.Copy(Path.Combine(RepoContent.Root, path), full);
    }

    public ContentStore Store() => new(Root);

    public void Dispose() => Directory.Delete(Parent, recursive: true);

    /// <summary>Settings with the tags and layers the level tests use.</summary>
    public static ProjectSettings Settings()
    {
        var settings = new ProjectSettings();
        settings.Tags.Clear();
        settings.Tags.AddRange(new[] { "Untagged", "Player", "Bomb", "MainCamera" });
        string[] layers = { "Default", "IgnoreRaycast", "Ground", "Player", "Enemy", "Bomb", "NPC" };
        for (int i = 0; i < layers.Length; i++)
        {
            settings.SetLayerName(i, layers[i]);
        }
        return settings;
    }
}
