namespace ShortFuse.ArtGen;

/// <summary>
/// <c>ShortFuse.ArtGen [content-dir] [--preview dir] [--worlds file.png]</c>: regenerates the game's
/// art, sound, music and font. Without a folder it writes into the repository's content/.
/// <c>--worlds</c> also writes the contact sheet of the worlds' tiles and backdrops.
/// <c>ShortFuse.ArtGen --sheet out.png N caption=shot.png ...</c> only lays screenshots out on a
/// contact sheet, each shrunk N times (docs/levels.png, see tools/levels-sheet.sh).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string? content = null, preview = null, worlds = null;
        if (args.Length > 0 && args[0] == "--sheet")
        {
            if (args.Length < 4 || !int.TryParse(args[2], out int shrink) || shrink < 1)
            {
                Console.Error.WriteLine("ShortFuse.ArtGen: usage: ShortFuse.ArtGen --sheet out.png SHRINK caption=shot.png ...");
                return 2;
            }

            Imaging.PngWriter.Write(args[1], Previews.ScreenshotSheet.Build(args[3..], shrink));
            Console.WriteLine(args[1]);
            return 0;
        }

        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--preview" && i + 1 < args.Length)
            {
                preview = args[++i];
            }
            else if (args[i] == "--worlds" && i + 1 < args.Length)
            {
                worlds = args[++i];
            }
            else if (content is null && !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                content = args[i];
            }
            else
            {
                Console.Error.WriteLine($"ShortFuse.ArtGen: unexpected argument '{args[i]}'. Usage: ShortFuse.ArtGen [content-dir] [--preview dir] [--worlds file.png]");
                return 2;
            }
        }

        if (content is null)
        {
            string? root = RepoRoot.Find(Environment.CurrentDirectory) ?? RepoRoot.Find(AppContext.BaseDirectory);
            if (root is null)
            {
                Console.Error.WriteLine($"ShortFuse.ArtGen: no {RepoRoot.SolutionFile} above the current folder; name the content folder.");
                return 2;
            }

            content = Path.Combine(root, "content");
        }

        foreach (string file in ContentGenerator.WriteAll(content, preview))
        {
            Console.WriteLine(file);
        }

        if (worlds is not null)
        {
            Imaging.PngWriter.Write(worlds, Previews.WorldsPreview.Build());
            Console.WriteLine(worlds);
        }

        return 0;
    }
}
