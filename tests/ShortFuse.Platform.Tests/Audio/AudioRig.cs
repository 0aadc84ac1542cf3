using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Audio;

/// <summary>An engine with a running scene, its sound going to a recorder and its log to memory.</summary>
internal sealed class AudioRig
{
    // Binary fractions keep clip ends exact: a 1 s clip at pitch 2 ends on the 4th frame.
    public const float Frame = 1f / 8f;

    private AudioRig(Engine engine, MemoryLogSink log, RecordingAudioOutput output)
    {
        Engine = engine;
        Log = log;
        Output = output;
    }

    public Engine Engine { get; }

    public MemoryLogSink Log { get; }

    public RecordingAudioOutput Output { get; }

    public static AudioRig Start(Action<Scene>? build = null, bool silent = false)
    {
        var log = new MemoryLogSink();
        var engineLog = new Log();
        engineLog.AddSink(log);
        var engine = new Engine(log: engineLog);
        var output = new RecordingAudioOutput(engine.Time);
        if (!silent)
        {
            engine.Audio.SetOutput(output);
        }
        engine.Scenes.SetBuildList(new[] { new SceneEntry("Level", new CodeScene(build ?? (_ => { }))) });
        Assert.True(engine.Start(0));
        engine.Frame(Frame);
        return new AudioRig(engine, log, output);
    }

    /// <summary>A silent mono clip of exactly <paramref name="seconds"/> at 8 kHz.</summary>
    public static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    /// <summary>A plain source on a new object, as the game makes its temporary sound objects.</summary>
    public AudioSource Source(string objectName, AudioClip clip)
    {
        var source = Engine.CreateObject(objectName).AddComponent<AudioSource>();
        source.spatialBlend = 0f;
        source.clip = clip;
        return source;
    }

    public void Step(int frames) => Engine.Step(frames, Frame);
}
