using Tessera.Engine.Core;

namespace Tessera.Engine.Audio;

/// <summary>
/// Plays a clip through the host's audio backend. <see cref="volume"/> applies at once to what is
/// playing; a disabled or destroyed source stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    public bool loop;

    public bool playOnAwake;

    [NonSerialized]
    private IAudioVoice? voice;

    private float level = 1f;

    private bool muted;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => level;
        set
        {
            level = AudioVolume.Clamp(value);
            ApplyVolume();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    /// <summary>Whether the source's own sound (not one-shots) is playing.</summary>
    public bool isPlaying => voice is { IsPlaying: true };

    public override void OnEnable()
    {
        if (playOnAwake && clip != null && !isPlaying)
        {
            Play();
        }
    }

    public override void OnDisable() => Stop();

    /// <summary>Plays <see cref="clip"/> from the start, replacing what this source played.</summary>
    public void Play()
    {
        Stop();
        if (clip == null || !isActiveAndEnabled)
        {
            return;
        }

        voice = host.Audio.Play(clip, EffectiveVolume(), loop);
    }

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }

        host.Audio.Play(oneShot, muted ? 0f : AudioVolume.Clamp(level * volumeScale), false);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    private float EffectiveVolume() => muted ? 0f : level;

    private void ApplyVolume()
    {
        if (voice != null)
        {
            voice.Volume = EffectiveVolume();
        }
    }
}
