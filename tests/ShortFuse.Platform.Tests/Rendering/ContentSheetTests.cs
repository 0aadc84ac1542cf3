/*
 * Loads the sprite sheets found in the repository's content folder and checks them against the
 * files and timings the game counts on. ContentRoot finds the folder, Sheets turns each JSON file
 * into a test case, and one further test pins the figures of the player sheet.
 */
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Tests.Rendering;

/// <summary>The sheets the art generator wrote into content/sprites.</summary>
public sealed class ContentSheetTests
{
    private static string ContentRoot()
    {
        // Climbs from the test output folder until a directory holds the solution file, so the
        // tests do not depend on build configuration or working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ShortFuse.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("no ShortFuse.sln above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> Sheets()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot(), "sprites"), "*.json"))
        {
            // Relative to the content root and with a forward slash, the form passed to
            // SpriteSheet.Load.
            data.Add("sprites/" + Path.GetFileName(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Every_generated_sheet_reads_and_names_an_existing_texture(string sheetPath)
    {
        var root = ContentRoot();
        var sheet = SpriteSheet.Load(root, sheetPath);
        Assert.True(File.Exists(Path.Combine(root, sheet.texturePath)), sheet.texturePath);
        Assert.Equal(32f, sheet.pixelsPerUnit);
        foreach (var tag in sheet.tags)
        {
            // Every tag must yield a playable clip; one of zero length fails here.
            Assert.True(sheet.CreateClip(tag.name, isLooping: false).length > 0f);
        }
    }

    [Fact]
    public void The_player_door_passage_lasts_its_frames_total()
    {
        var sheet = SpriteSheet.Load(ContentRoot(), "sprites/player.json");
        var doorIn = sheet.CreateClip("door_in", isLooping: false);
        Assert.Equal(8, doorIn.frames.Count);
        // Eight frames in 0.8 seconds average 0.1 seconds each.
        Assert.Equal(0.8f, doorIn.length, 4);
        // At 32 pixels per unit, 1.5 units are 48 pixels.
        Assert.Equal(1.5f, sheet.frames[0].size.X);
    }
}
