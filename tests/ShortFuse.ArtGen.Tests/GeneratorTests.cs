/*
 * Runs the art generator into a temporary folder and compares the files it writes, either with
 * those of a second run or with the committed content. WriteAll returns the file names relative to
 * its target folder, and these drive both comparisons.
 */
namespace ShortFuse.ArtGen.Tests;

public sealed class GeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("artgen-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void Two_runs_write_identical_bytes()
    {
        var first = ContentGenerator.WriteAll(Path.Combine(_temp, "a"));
        var second = ContentGenerator.WriteAll(Path.Combine(_temp, "b"));

        // Compares names and their order first, so the loop can use one list for both folders.
        Assert.Equal(first, second);
        foreach (string file in first)
        {
            Assert.True(
                File.ReadAllBytes(Path.Combine(_temp, "a", file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_temp, "b", file))),
                $"{file} differs between runs");
        }
    }

    [Fact]
    public void Committed_content_is_what_the_generator_writes()
    {
        var files = ContentGenerator.WriteAll(_temp);
        foreach (string file in files)
        {
            string fresh = Path.Combine(_temp, file), committed = Path.Combine(RepoContent.Dir, file);
            // Checked before reading, so a missing file gives this advice rather than an
            // exception.
            Assert.True(File.Exists(committed), $"{file} is not committed; run the generator");
            // images compare by pixels, so a different zlib build cannot fail this
            bool same = file.EndsWith(".png", StringComparison.Ordinal)
                ? PngFile.Read(fresh).Rgba.AsSpan().SequenceEqual(PngFile.Read(committed).Rgba)
                : File.ReadAllBytes(fresh).AsSpan().SequenceEqual(File.ReadAllBytes(committed));
            Assert.True(same, $"content/{file} is stale; run the generator");
        }
    }
}
