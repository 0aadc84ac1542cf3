using ShortFuse.Game.Common;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Game.Player;

/// <summary>
/// The player's sounds: each one a temporary, non-positional sound object that removes itself
/// 0.1 s after its clip. All of them are listed so that death can silence them at once.
/// </summary>
public partial class PlayerController
{
    private const float TempAudioGrace = 0.1f;

    public void PlaySound(AudioClip? clip, float volumeScale = 1.0f)
    {
        if (isDead)
        {
            return;
        }
        if (clip == null)
        {
            Log.Warning("{0}音效未赋值，跳过播放", LogTags.Of(name));
            return;
        }
        Log.Info("{0}播放: {1}", LogTags.Of(name), clip.name);
        PlayTemp("TempAudio_" + clip.name, clip, volumeScale);
    }

    public void PlayJumpSound() => PlaySound(jumpClip, 1.0f);

    public void PlayLandSound() => PlaySound(landClip, 1.0f);

    public void PlayAttackSound() => PlaySound(attackClip, 1.0f);

    private AudioClip? KickSound => kickClip ?? attackClip;

    /// <summary>For an animation event; a new footstep cuts the previous one off.</summary>
    public void PlayFootstep()
    {
        if (isDead || footstepClip == null)
        {
            return;
        }
        StopFootstepSound();
        footstepAudioSource = PlayTemp("TempAudio_Footstep", footstepClip, footstepVolume);
    }

    /// <summary>Plays right after death, so it does not ask whether the player is dead.</summary>
    public void PlayDeathSound()
    {
        if (deathClip == null)
        {
            return;
        }
        StopDeathSound();
        deathAudioSource = PlayTemp("TempAudio_Death", deathClip, 1f);
    }

    public void StopDeathSound() => StopHandle(ref deathAudioSource);

    public void StopFootstepSound() => StopHandle(ref footstepAudioSource);

    /// <summary>Stops and removes every temporary sound still alive, newest first.</summary>
    public void StopAllTempAudio()
    {
        for (int i = _tempAudioObjects.Count - 1; i >= 0; i--)
        {
            var obj = _tempAudioObjects[i];
            if (!obj.Exists())
            {
                continue;
            }
            var source = obj.GetComponent<AudioSource>();
            if (source.Exists())
            {
                source.Stop();
            }
            Destroy(obj);
        }
        _tempAudioObjects.Clear();
    }

    // What a designer needs to see when the player makes no sound.
    private void LogSoundSetup()
    {
        string tag = LogTags.Of(name);
        int assigned = CountAssigned(jumpClip, landClip, attackClip, hitClip, deathClip, footstepClip);
        Log.Info("{0}音效检查: audioSource={1}, 已赋值音效 {2}/6, AudioListener={3}", tag, audioSource.Exists(), assigned, Audio.HasListener);
        if (assigned == 0)
        {
            Log.Warning("{0}6 个音效槽全部为空，请在编辑器中为 PlayerController 赋值音效文件", tag);
        }
        if (audioSource.Exists())
        {
            Log.Info("{0}AudioSource: enabled={1}, mute={2}, volume={3}, spatialBlend={4}, outputAudioMixerGroup={5}",
                tag, audioSource.enabled, audioSource.mute, audioSource.volume, audioSource.spatialBlend, audioSource.outputAudioMixerGroup ?? "None");
        }
        Log.Info("{0}音频输出: sampleRate={1}, speakerMode={2}", tag, Audio.OutputSampleRate, Audio.SpeakerMode);
    }

    private static int CountAssigned(AudioClip? a, AudioClip? b, AudioClip? c, AudioClip? d, AudioClip? e, AudioClip? f) =>
        (a != null ? 1 : 0) + (b != null ? 1 : 0) + (c != null ? 1 : 0) + (d != null ? 1 : 0) + (e != null ? 1 : 0) + (f != null ? 1 : 0);

    /// <summary>How many temporary sound objects the player still keeps track of.</summary>
    internal int TempAudioCount => _tempAudioObjects.Count;

    private AudioSource PlayTemp(string objectName, AudioClip clip, float volume)
    {
        var obj = CreateObject(objectName);
        // Sounds that have played out are gone already; forget them so a long level does not
        // pile up every footstep it ever played.
        _tempAudioObjects.RemoveAll(static o => !o.Exists());
        _tempAudioObjects.Add(obj);
        var camera = Camera.Main(Engine);
        obj.Transform.Position = camera.Exists() ? camera.transform.Position : transform.Position;

        var source = obj.AddComponent<AudioSource>();
        source.spatialBlend = 0f;
        source.volume = volume;
        source.clip = clip;
        source.Play();
        Destroy(obj, clip.length + TempAudioGrace);
        return source;
    }

    private void StopHandle(ref AudioSource? handle)
    {
        if (!handle.Exists())
        {
            return;
        }
        handle.Stop();
        if (handle.sceneObject.Exists())
        {
            Destroy(handle.sceneObject);
        }
        handle = null;
    }
}
