/*
 * Checks that Forget makes a content store read a changed file anew, dropping the sheet and
 * sprites made from it while assets of other files stay cached.
 */
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Tests.Data;

public sealed class ContentStoreForgetTests
{
    [Fact]
    public void Forgetting_a_changed_file_drops_it_and_every_asset_made_from_it_but_nothing_else()
    {
        using var content = new TempContent(("notes.json", """{"a": 1}"""));
        foreach (var file in new[] { "sprites/tiles.json", "sprites/tiles.png", "sprites/ui.json", "sprites/ui.png" })
        {
            content.CopyFromRepo(file);
        }
        var store = content.Store();
        var sheet = store.Load<SpriteSheet>("sprites/tiles.json");
        var wall = store.LoadPart<Sprite>("sprites/tiles.json", "tiles wall");
        var ui = store.Load<SpriteSheet>("sprites/ui.json");
        var notes = store.ReadJson("notes.json");
        var path = Path.Combine(content.Root, "sprites", "tiles.json");
        // Renaming the sprite on disk makes old and new content distinguishable: after Forget the
        // old name must fail and the new one load.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"tiles wall\"", "\"tiles stone\""));
        // Before Forget the store must still hand out the old sprite, which proves that the edit
        // alone changes nothing.
        Assert.Same(wall, store.LoadPart<Sprite>("sprites/tiles.json", "tiles wall"));

        store.Forget(new[] { "sprites/tiles.json" });

        Assert.NotSame(sheet, store.Load<SpriteSheet>("sprites/tiles.json"));
        Assert.Throws<ContentException>(() => store.LoadPart<Sprite>("sprites/tiles.json", "tiles wall"));
        Assert.Equal("tiles stone", store.LoadPart<Sprite>("sprites/tiles.json", "tiles stone").name);
        Assert.Same(ui, store.Load<SpriteSheet>("sprites/ui.json"));
        // JsonElement is a struct and has no identity to compare, so the raw text is compared
        // instead.
        Assert.Equal(notes.GetRawText(), store.ReadJson("notes.json").GetRawText());
    }
}
