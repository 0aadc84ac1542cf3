/*
 * Loads sounds, fonts, sprite sheets, UI components and tilemaps, both straight from a
 * ContentStore and through scene files. Tests over the real content folder check that what is
 * there loads; the others copy chosen files into a temporary folder, where leaving one out or
 * writing a bad one produces a known mistake. Start is used when a scene should load, because it
 * fails the test otherwise, and Problems when the mistakes themselves are wanted. Several tests
 * compare by identity, since a component and the store are meant to share one loaded asset.
 */
using System.Numerics;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.Data;

/// <summary>The platform's asset types, read from the real content folder and named by level data.</summary>
public sealed class PlatformAssetTests
{
    [Fact]
    public void Every_sound_in_the_content_folder_loads_as_a_clip_named_after_its_file()
    {
        var store = new ContentStore(RepoContent.Root);
        var files = store.ListFiles("audio", ".wav");

        // Without this check an empty list would let the loop pass without testing anything.
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var clip = store.Load<AudioClip>(path);
            // SceneName reduces a path to its bare file name, so "audio/jump.wav" should give a
            // clip named "jump".
            Assert.Equal(ProjectDefinition.SceneName(path), clip.name);
            Assert.True(clip.length > 0, path);
        }
    }

    [Fact]
    public void An_audio_source_gets_its_clip_and_settings_from_level_data()
    {
        using var levels = new Levels(("scenes/A.json", """
            {"objects": [{"name": "Music", "components": [{"type": "AudioSource", "fields": {
              "clip": {"asset": "audio/jump.wav"}, "volume": 0.5, "loop": true, "playOnAwake": false, "outputAudioMixerGroup": null
            }}]}]}
            """));
        // The scene needs this file, so it has to be copied before Start. The store was created
        // earlier, but it finds the file because it looks for it at load time.
        levels.Content.CopyFromRepo("audio/jump.wav");
        var source = levels.Find(levels.Start("scenes/A.json"), "Music").GetComponent<AudioSource>()!;

        Assert.Equal("jump", source.clip!.name);
        Assert.Equal((0.5f, true, false), (source.volume, source.loop, source.playOnAwake));
        Assert.Null(source.outputAudioMixerGroup);
        // Loading the same path again returns the instance already given to the component, so the
        // sound is not held twice.
        Assert.Same(source.clip, levels.Store.Load<AudioClip>("audio/jump.wav"));
    }

    [Fact]
    public void A_broken_sound_file_is_reported_with_its_own_place_and_with_the_reference()
    {
        using var levels = new Levels(
            ("audio/bad.wav", "not a wav at all"),
            ("scenes/A.json", """{"objects": [{"name": "S", "components": [{"type": "AudioSource", "fields": {"clip": {"asset": "audio/bad.wav"}}}]}]}"""));

        var problems = levels.Problems("scenes/A.json").Select(p => p.ToString());

        // The broken file comes first with the real cause, then the place that refers to it. The
        // second message points back to the first instead of repeating the cause.
        Assert.Equal(new[]
        {
            "audio/bad.wav at byte 0: not a WAV file (no RIFF/WAVE header)",
            "scenes/A.json at $.objects[0].components[0].fields.clip.asset: cannot use \"audio/bad.wav\": it has mistakes (listed with that file)",
        }, problems);
    }

    [Fact]
    public void The_content_font_loads_with_its_page_beside_it()
    {
        var font = new ContentStore(RepoContent.Root).Load<BitmapFont>("fonts/pixel.fnt");

        // The font keeps the page name as written, relative to its own folder; the store path
        // would be "fonts/pixel.png".
        Assert.Equal("pixel.png", Assert.Single(font.Pages));
        Assert.True(font.HasGlyph('A'));
    }

    [Fact]
    public void A_font_whose_page_image_is_missing_is_a_mistake_in_the_font()
    {
        // Copies the font description but not its page image, which is the mistake being tested.
        using var content = new TempContent();
        content.CopyFromRepo("fonts/pixel.fnt");

        // A direct load throws a single ContentException, while loading a scene gathers its
        // mistakes as a list.
        var e = Assert.Throws<ContentException>(() => content.Store().Load<BitmapFont>("fonts/pixel.fnt"));

        Assert.Equal("fonts/pixel.fnt at page id=0: the page image \"fonts/pixel.png\" does not exist", e.Message);
    }

    [Fact]
    public void Ui_components_take_their_settings_events_and_font_from_level_data()
    {
        // The two uvRect values use the two accepted spellings, a list of x, y, width, height and
        // an object with those keys. The Image's own "type" setting sits under "fields", so it
        // does not clash with the component's "type". Listener is the last object, yet the
        // callbacks above it refer to it.
        using var levels = new Levels(("scenes/Menu.json", """
            {"objects": [
              {"name": "Main Camera", "components": [{"type": "Camera"}]},
              {"name": "Canvas", "components": [{"type": "Canvas", "fields": {"renderMode": "ScreenSpaceOverlay", "referenceResolution": [800, 600],
                "worldCamera": {"ref": "Main Camera"}}}],
               "children": [
                 {"name": "Title", "components": [
                   {"type": "LayoutRect", "fields": {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 40]}},
                   {"type": "Label", "fields": {"text": "暂停", "font": {"asset": "fonts/pixel.fnt"}, "alignment": "MiddleCenter"}}]},
                 {"name": "Art", "components": [{"type": "RawImage", "fields": {"uvRect": [0, 0, 0.5, 1]}}]},
                 {"name": "Heart", "components": [{"type": "Image", "fields": {"sprite": {"asset": "sprites/ui.json", "name": "ui heart_full"},
                   "type": "Filled", "fillAmount": 0.5, "color": [1, 0, 0]}}]},
                 {"name": "Strip", "components": [{"type": "RawImage", "fields": {"uvRect": {"x": 0.5, "y": 0, "width": 0.5, "height": 1}}}]},
                 {"name": "Volume", "components": [{"type": "Slider", "fields": {"maxValue": 10, "value": 4,
                   "onValueChanged": [{"target": "Listener", "component": "Marker", "method": "Volume"}]}}]},
                 {"name": "Pad", "components": [{"type": "PointerTrigger", "fields": {"entries": [
                   {"kind": "PointerDown", "callback": [{"target": "Listener", "component": "Marker", "method": "Hit"}]}]}}]}
               ]},
              {"name": "Listener", "components": [{"type": "Marker"}]}
            ]}
            """));
        // Font and sheet each need their image beside them, since a missing image counts as a
        // mistake and would stop the scene from loading.
        levels.Content.CopyFromRepo("fonts/pixel.fnt");
        levels.Content.CopyFromRepo("fonts/pixel.png");
        levels.Content.CopyFromRepo("sprites/ui.json");
        levels.Content.CopyFromRepo("sprites/ui.png");
        var scene = levels.Start("scenes/Menu.json");
        var marker = levels.Find(scene, "Listener").GetComponent<Marker>()!;

        var canvas = levels.Find(scene, "Canvas").GetComponent<Canvas>()!;
        Assert.Equal(new Vector2(800, 600), canvas.referenceResolution);
        // The reference gives just the object's name; the Camera on it is chosen by the type of
        // the field.
        Assert.Same(levels.Find(scene, "Main Camera").GetComponent<Camera>(), canvas.worldCamera);
        var title = levels.Find(scene, "Canvas/Title");
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1)), (title.GetComponent<LayoutRect>()!.anchorMin, title.GetComponent<LayoutRect>()!.anchorMax));
        Assert.Equal(("暂停", TextAlignment.MiddleCenter), (title.GetComponent<Label>()!.text, title.GetComponent<Label>()!.alignment));
        Assert.Same(levels.Store.Load<BitmapFont>("fonts/pixel.fnt"), title.GetComponent<Label>()!.font);
        Assert.Equal(new UiRect(0, 0, 0.5f, 1), levels.Find(scene, "Canvas/Art").GetComponent<RawImage>()!.uvRect);
        Assert.Equal(new UiRect(0.5f, 0, 0.5f, 1), levels.Find(scene, "Canvas/Strip").GetComponent<RawImage>()!.uvRect);
        var heart = levels.Find(scene, "Canvas/Heart").GetComponent<Image>()!;
        // The colour was written with three numbers, and the match with Color.Red shows that alpha
        // is then full.
        Assert.Equal(("ui heart_full", ImageType.Filled, 0.5f, Color.Red), (heart.sprite!.name, heart.type, heart.fillAmount, heart.color));
        var slider = levels.Find(scene, "Canvas/Volume").GetComponent<Slider>()!;
        Assert.Equal((10f, 4f), (slider.maxValue, slider.value));
        // Setting the value raises onValueChanged, which carries the new value to Marker.Volume
        // through the binding from the data.
        slider.value = 7;
        Assert.Equal("volume 7", marker.lastWord);
        var entry = Assert.Single(levels.Find(scene, "Canvas/Pad").GetComponent<PointerTrigger>()!.entries);
        Assert.Equal(PointerEventKind.PointerDown, entry.kind);
        // The event passes pointer data, but Hit takes no argument, so a bound method may ignore
        // what the event carries. Exactly one hit also shows that the slider change above did not
        // reach this method.
        entry.callback.Invoke(new PointerEventData());
        Assert.Equal(1, marker.hits);
    }

    [Fact]
    public void Every_sprite_sheet_in_the_content_folder_loads_with_its_image()
    {
        var store = new ContentStore(RepoContent.Root);
        var files = store.ListFiles("sprites", ".json");

        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var sheet = store.Load<SpriteSheet>(path);
            // texturePath is already a path within the content folder, not one relative to the
            // sheet.
            Assert.True(store.Exists(sheet.texturePath), sheet.texturePath);
            // A part loaded by name is the very object in the sheet's frame list, so sprites can
            // be compared by identity.
            Assert.Same(sheet.frames[0], store.LoadPart<Sprite>(path, sheet.frames[0].name));
        }
    }

    [Fact]
    public void A_sheet_whose_image_is_missing_is_a_mistake_in_the_sheet()
    {
        // Only the sheet is copied; its image stays out so that the load has to fail.
        using var content = new TempContent();
        content.CopyFromRepo("sprites/bomb.json");

        var e = Assert.Throws<ContentException>(() => content.Store().Load<SpriteSheet>("sprites/bomb.json"));

        Assert.Equal("sprites/bomb.json at meta.image: the image \"sprites/bomb.png\" does not exist", e.Message);
    }

    [Fact]
    public void Sprites_tiles_and_cameras_are_set_from_level_data()
    {
        // Rows are written as they look on screen, top row first, while the origin is the
        // bottom-left cell. With two rows and origin [-2, 0], "#  #" lies at y = 1, "====" at y =
        // 0, and both span x = -2 to 1.
        using var levels = new Levels(("scenes/A.json", """
            {"objects": [
              {"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera", "fields": {
                "orthographicSize": 6, "rect": [0, 0.1, 1, 0.8], "backgroundColor": "#102030"}}]},
              {"name": "Heart", "components": [{"type": "SpriteRenderer", "fields": {
                "sprite": {"asset": "sprites/ui.json", "name": "ui heart_full"}, "flipX": true, "sortingOrder": 3}}]},
              {"name": "Ground", "layer": "Ground", "components": [{"type": "Tilemap", "fields": {"tiles": {
                "origin": [-2, 0],
                "palette": {"#": {"asset": "sprites/tiles.json", "name": "tiles ground_top"},
                            "=": {"asset": "sprites/tiles.json", "name": "tiles ground_fill"}},
                "rows": ["#  #", "===="]}}}]}
            ]}
            """));
        foreach (var file in new[] { "sprites/ui.json", "sprites/ui.png", "sprites/tiles.json", "sprites/tiles.png" })
        {
            levels.Content.CopyFromRepo(file);
        }
        var scene = levels.Start("scenes/A.json");
        var tiles = levels.Store.Load<SpriteSheet>("sprites/tiles.json");

        var camera = levels.Find(scene, "Main Camera").GetComponent<Camera>()!;
        Assert.Equal((6f, new ViewportRect(0, 0.1f, 1, 0.8f)), (camera.orthographicSize, camera.rect));
        // Each hex pair is one channel out of 255, and with six digits alpha is 1.
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f, 1), camera.backgroundColor);
        var heart = levels.Find(scene, "Heart").GetComponent<SpriteRenderer>()!;
        Assert.Equal(("ui heart_full", true, 3), (heart.sprite!.name, heart.flipX, heart.sortingOrder));
        var map = levels.Find(scene, "Ground").GetComponent<Tilemap>()!;
        // Two "#" and four "=" make 6; a space leaves its cell empty and needs no palette entry.
        Assert.Equal(6, map.tileCount);
        // Column 0 of the top row is x = -2, and column 3, checked next, is x = 1.
        Assert.Same(tiles.FindFrame("tiles ground_top"), map.GetTile(-2, 1));
        Assert.Same(tiles.FindFrame("tiles ground_top"), map.GetTile(1, 1));
        // Column 1 of the top row is a space, so the cell at x = -1 holds nothing.
        Assert.Null(map.GetTile(-1, 1));
        Assert.Same(tiles.FindFrame("tiles ground_fill"), map.GetTile(0, 0));
    }

    /// <summary>
    /// Each row gives the JSON of the "tiles" field, the exact place expected and part of the
    /// message. Columns count from 0, so the "x" in "#x#" is column 1. A palette key that is not a
    /// plain name appears in the place as a quoted index, and a missing "rows" is reported at the
    /// path where it should have been.
    /// </summary>
    [Theory]
    [InlineData("""{"origin": [0, 0], "palette": {"#": {"asset": "sprites/tiles.json", "name": "tiles ground_top"}}, "rows": ["#x#"]}""", "$.objects[0].components[0].fields.tiles.rows[0]", "column 1: \"x\" is not in the palette")]
    [InlineData("""{"palette": {"##": {"asset": "sprites/tiles.json", "name": "tiles ground_top"}}, "rows": []}""", "$.objects[0].components[0].fields.tiles.palette['##']", "expected a palette key of one character")]
    [InlineData("""{"palette": {"#": {"asset": "sprites/tiles.json", "name": "tiles nope"}}, "rows": []}""", "$.objects[0].components[0].fields.tiles.palette['#'].asset", "\"sprites/tiles.json\" has no Sprite named \"tiles nope\"")]
    [InlineData("""{"origin": [0.5, 0], "palette": {}, "rows": []}""", "$.objects[0].components[0].fields.tiles.origin", "expected whole cell numbers")]
    [InlineData("""{"palette": {}}""", "$.objects[0].components[0].fields.tiles.rows", "expected the rows as a list of text")]
    public void Tiles_with_mistakes_say_where(string tiles, string place, string expected)
    {
        // Of the five closing braces after the hole's name, three end the hole and two are JSON,
        // closing "fields" and the component.
        using var levels = new Levels(("scenes/A.json", $$$"""{"objects": [{"name": "G", "components": [{"type": "Tilemap", "fields": {"tiles": {{{tiles}}}}}]}]}"""));
        // Copied for each case, even those with no palette entry, so that a missing sheet or image
        // never hides the mistake being tested.
        levels.Content.CopyFromRepo("sprites/tiles.json");
        levels.Content.CopyFromRepo("sprites/tiles.png");

        // The place must match exactly, while the text needs only to contain the fragment; other
        // problems may be present too.
        Assert.Contains(levels.Problems("scenes/A.json"), p => p.Place == place && p.Problem.Contains(expected, StringComparison.Ordinal));
    }
}
