/*
 * Builds paths under the content folder, resolved once from the test binaries' directory; a
 * missing repository root throws instead.
 */
namespace ShortFuse.ArtGen.Tests;

/// <summary>The repository's committed content/ folder.</summary>
internal static class RepoContent
{
    public static string Dir { get; } = Path.Combine(
        RepoRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No ShortFuse.sln above the test binaries."),
        "content");

    public static string At(params string[] parts) => Path.Combine([Dir, .. parts]);
}
