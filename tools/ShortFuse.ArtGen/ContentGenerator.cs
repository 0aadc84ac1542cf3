/*
 * Builds the art, sound, font and icon data in memory and writes it into the sprites, audio, fonts
 * and icons folders below the content folder. WriteAll drives the run: it takes the sheets from
 * Sheets, the names that also need a Tiled tile set from TileSets and the waves from Audio, and
 * hands them to the writers. The paths of the content files gather in one list, which is made
 * relative at the end. Preview pictures are extra output and stay out of that list.
 */
using ShortFuse.ArtGen.Assets;
using ShortFuse.ArtGen.Assets.Enemies;
using ShortFuse.ArtGen.Audio;
using ShortFuse.ArtGen.Imaging;
using ShortFuse.ArtGen.Preview;

namespace ShortFuse.ArtGen;

/// <summary>Writes every generated asset below a content folder.</summary>
public static class ContentGenerator
{
    /// <summary>
    /// Runs the builders again on each call, so WriteAll calls it once and passes the same list on
    /// to CrewLineup. The order here is also the order of the sprite paths in the result.
    /// </summary>
    public static IReadOnlyList<SpriteSheet> Sheets() =>
    [
        PlayerArt.Build(),
        BombArt.Build(),
        DoorArt.Build(),
        EffectsArt.Build(),
        TileArt.Build(),
        CaveTileArt.Build(),
        FortressTileArt.Build(),
        BackgroundArt.Build(),
        CaveBackgroundArt.Build(),
        FortressBackgroundArt.Build(),
        ThanksBackgroundArt.Build(),
        UiArt.Build(),
        TouchArt.Build(),
        BaldPirateArt.Build(),
        CapArt.Build(),
        CaptainArt.Build(),
        CucumberArt.Build(),
        BigGuyArt.Build(),
        WhaleArt.Build(),
        AlarmArt.Build(),
    ];

    /// <summary>The sheets also written as Tiled tile sets (one line per sheet of level tiles).</summary>
    public static IReadOnlyList<string> TileSets() =>
    [
        "tiles",
        "tiles_cave",
        "tiles_fortress",
    ];

    /// <summary>
    /// The name becomes the stem of the .wav file, so a sound and a piece of music must not share
    /// one.
    /// </summary>
    public static IReadOnlyList<(string Name, Wave Wave)> Audio() => [.. Sounds.All(), .. Music.All()];

    /// <summary>
    /// Writes the sprites, audio, font and the program's icons; returns the files written, relative to
    /// <paramref name="contentDir"/>, with '/' separators. With <paramref name="previewDir"/>,
    /// also writes 4x enlargements of the images there for looking at.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string contentDir, string? previewDir = null)
    {
        string sprites = Directory.CreateDirectory(Path.Combine(contentDir, "sprites")).FullName;
        string audio = Directory.CreateDirectory(Path.Combine(contentDir, "audio")).FullName;
        string fonts = Directory.CreateDirectory(Path.Combine(contentDir, "fonts")).FullName;
        var written = new List<string>();

        IReadOnlyList<SpriteSheet> sheets = Sheets();
        foreach (SpriteSheet sheet in sheets)
        {
            written.AddRange(sheet.Write(sprites));
            // Matched on the exact sheet name: an entry of TileSets that no sheet bears adds
            // nothing and raises no error.
            if (TileSets().Contains(sheet.Name))
            {
                written.Add(TileSetWriter.Write(sheet, sprites));
            }
            if (previewDir is not null)
            {
                Directory.CreateDirectory(previewDir);
                PngWriter.Write(Path.Combine(previewDir, sheet.Name + "_x4.png"), sheet.Pack().Image.Scaled(sheet.Name.StartsWith("background", StringComparison.Ordinal) ? 2 : 4));
            }
        }

        // These pictures need the full list of sheets, so they wait for the loop to end; the loop
        // has also created previewDir by then.
        if (previewDir is not null)
        {
            PngWriter.Write(Path.Combine(previewDir, "crew_lineup.png"), CrewLineup.Build(sheets));
            PngWriter.Write(Path.Combine(previewDir, "crew_states.png"), CrewLineup.States(sheets));
        }

        foreach (var (name, wave) in Audio())
        {
            string path = Path.Combine(audio, name + ".wav");
            WavWriter.Write(path, wave);
            written.Add(path);
        }

        var font = FontArt.Build();
        written.AddRange(font.Write(fonts, "pixel"));
        if (previewDir is not null)
        {
            PngWriter.Write(Path.Combine(previewDir, "font_x4.png"), font.Build("pixel.png").Page.Scaled(4));
        }

        string icons = Directory.CreateDirectory(Path.Combine(contentDir, "icons")).FullName;
        // Held as a list because it is walked twice, once to choose the .ico sizes and once for
        // the .png files.
        var iconImages = IconArt.Build().ToList();
        string ico = Path.Combine(icons, IconArt.WindowsFileName);
        IcoWriter.Write(ico, iconImages.Where(i => IconArt.WindowsSizes.Contains(i.Size)).Select(i => i.Image).ToList());
        written.Add(ico);
        foreach (var (size, image) in iconImages)
        {
            string path = Path.Combine(icons, IconArt.FileName(size));
            PngWriter.Write(path, image);
            written.Add(path);
            if (previewDir is not null && size < 128)
            {
                PngWriter.Write(Path.Combine(previewDir, $"icon_{size}_x4.png"), image.Scaled(4));
            }
        }

        // The paths come from absolute folder names, so the root is made absolute too. Swapping
        // the backslashes gives the same text on Windows as elsewhere, such as "icons/..." for an
        // icon.
        string root = Path.GetFullPath(contentDir);
        return written.Select(p => Path.GetRelativePath(root, p).Replace('\\', '/')).ToList();
    }
}
