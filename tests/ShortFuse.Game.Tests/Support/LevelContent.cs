namespace ShortFuse.Game.Tests.Support;

/// <summary>A copy of content/ in a temporary folder, for tests that change its files.</summary>
internal sealed class LevelContent : IDisposable
{
    private readonly string _parent = Directory.CreateTempSubdirectory("shortfuse-level-").FullName;

    public LevelContent()
    {
        Root = Path.Combine(_parent, "content");
        foreach (var file in Directory.GetFiles(RealContent.Root, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(Root, Path.GetRelativePath(RealContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    /// <summary>The scene files the shipped maps replaced, kept as test fixtures.</summary>
    public static string Fixtures => Path.Combine(RealContent.Root, "..", "tests", "ShortFuse.Game.Tests", "Content", "Tiled");

    /// <summary>A copy whose build list has the level's old scene file in place of its map.</summary>
    public static LevelContent WithSceneFile(string level)
    {
        var copy = new LevelContent();
        File.Copy(Path.Combine(Fixtures, level + ".json"), Path.Combine(copy.Root, "scenes", level + ".json"));
        var project = Path.Combine(copy.Root, "project.json");
        var text = File.ReadAllText(project);
        var edited = text.Replace($"\"maps/{level}.tmj\"", $"\"scenes/{level}.json\"", StringComparison.Ordinal);
        Assert.True(edited != text, $"project.json does not list maps/{level}.tmj");
        File.WriteAllText(project, edited);
        return copy;
    }

    public void Dispose() => Directory.Delete(_parent, recursive: true);
}
