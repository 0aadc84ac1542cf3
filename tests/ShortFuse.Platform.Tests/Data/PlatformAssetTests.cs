using System.Numerics;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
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

        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            var clip = store.Load<AudioClip>(path);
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
        levels.Content.CopyFromRepo("audio/jump.wav");
        var source = levels.Find(levels.Start("scenes/A.json"), "Music").GetComponent<AudioSource>()!;

        Assert.Equal("jump", source.clip!.name);
        Assert.Equal((0.5f, true, false), (source.volume, source.loop, source.playOnAwake));
        Assert.Null(source.outputAudioMixerGroup);
        Assert.Same(source.clip, levels.Store.Load<AudioClip>("audio/jump.wav"));
    }

    [Fact]
    public void A_broken_sound_file_is_reported_with_its_own_place_and_with_the_reference()
    {
        using var levels = new Levels(
            ("audio/bad.wav", "not a wav at all"),
            ("scenes/A.json", """{"objects": [{"name": "S", "components": [{"type": "AudioSource", "fields": {"clip": {"asset": "audio/bad.wav"}}}]}]}"""));

        var problems = levels.Problems("scenes/A.json").Select(p => p.ToString());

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

        Assert.Equal("pixel.png", Assert.Single(font.Pages));
        Assert.True(font.HasGlyph('A'));
    }

    [Fact]
    public void A_font_whose_page_image_is_missing_is_a_mistake_in_the_font()
    {
        using var content = new TempContent();
        content.CopyFromRepo("fonts/pixel.fnt");

        var e = Assert.Throws<ContentException>(() => content.Store().Load<BitmapFont>("fonts/pixel.fnt"));

        Assert.Equal("fonts/pixel.fnt at page id=0: the page image \"fonts/pixel.png\" does not exist", e.Message);
    }

    [Fact]
    public void Ui_components_take_their_settings_events_and_font_from_level_data()
    {
        using var levels = new Levels(("scenes/Menu.json", """
            {"objects": [
              {"name": "Canvas", "components": [{"type": "Canvas", "fields": {"renderMode": "ScreenSpaceOverlay", "referenceResolution": [800, 600]}}],
               "children": [
                 {"name": "Title", "components": [
                   {"type": "LayoutRect", "fields": {"anchorMin": [0, 1], "anchorMax": [1, 1], "sizeDelta": [0, 40]}},
                   {"type": "Label", "fields": {"text": "暂停", "font": {"asset": "fonts/pixel.fnt"}, "alignment": "MiddleCenter"}}]},
                 {"name": "Art", "components": [{"type": "RawImage", "fields": {"uvRect": [0, 0, 0.5, 1]}}]},
                 {"name": "Strip", "components": [{"type": "RawImage", "fields": {"uvRect": {"x": 0.5, "y": 0, "width": 0.5, "height": 1}}}]},
                 {"name": "Volume", "components": [{"type": "Slider", "fields": {"maxValue": 10, "value": 4,
                   "onValueChanged": [{"target": "Listener", "component": "Marker", "method": "Volume"}]}}]},
                 {"name": "Pad", "components": [{"type": "PointerTrigger", "fields": {"entries": [
                   {"kind": "PointerDown", "callback": [{"target": "Listener", "component": "Marker", "method": "Hit"}]}]}}]}
               ]},
              {"name": "Listener", "components": [{"type": "Marker"}]}
            ]}
            """));
        levels.Content.CopyFromRepo("fonts/pixel.fnt");
        levels.Content.CopyFromRepo("fonts/pixel.png");
        var scene = levels.Start("scenes/Menu.json");
        var marker = levels.Find(scene, "Listener").GetComponent<Marker>()!;

        Assert.Equal(new Vector2(800, 600), levels.Find(scene, "Canvas").GetComponent<Canvas>()!.referenceResolution);
        var title = levels.Find(scene, "Canvas/Title");
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1)), (title.GetComponent<LayoutRect>()!.anchorMin, title.GetComponent<LayoutRect>()!.anchorMax));
        Assert.Equal(("暂停", TextAlignment.MiddleCenter), (title.GetComponent<Label>()!.text, title.GetComponent<Label>()!.alignment));
        Assert.Same(levels.Store.Load<BitmapFont>("fonts/pixel.fnt"), title.GetComponent<Label>()!.font);
        Assert.Equal(new UiRect(0, 0, 0.5f, 1), levels.Find(scene, "Canvas/Art").GetComponent<RawImage>()!.uvRect);
        Assert.Equal(new UiRect(0.5f, 0, 0.5f, 1), levels.Find(scene, "Canvas/Strip").GetComponent<RawImage>()!.uvRect);
        var slider = levels.Find(scene, "Canvas/Volume").GetComponent<Slider>()!;
        Assert.Equal((10f, 4f), (slider.maxValue, slider.value));
        slider.value = 7;
        Assert.Equal("volume 7", marker.lastWord);
        var entry = Assert.Single(levels.Find(scene, "Canvas/Pad").GetComponent<PointerTrigger>()!.entries);
        Assert.Equal(PointerEventKind.PointerDown, entry.kind);
        entry.callback.Invoke(new PointerEventData());
        Assert.Equal(1, marker.hits);
    }
}
