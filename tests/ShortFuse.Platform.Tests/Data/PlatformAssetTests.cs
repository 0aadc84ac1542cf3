using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Data;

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
}
