namespace Tessera.Engine.Audio;

/// <summary>
/// The backend with no device: nothing is heard, but every voice plays for its clip's length in the
/// unscaled time fed to <see cref="Update"/> (for ever when looping), so game logic that waits for a
/// sound to end behaves as with sound on. It records every play, for tests to check which sound played.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<PlayedSound> played = [];
    private readonly List<SilentVoice> active = [];

    /// <summary>Every sound played so far, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>How many voices are still playing.</summary>
    public int PlayingCount => active.Count;

    /// <inheritdoc />
    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new SilentVoice(clip.length, loop, volume);
        played.Add(new PlayedSound(clip.name, voice.Volume, loop));
        active.Add(voice);
        return voice;
    }

    /// <inheritdoc />
    public void Update(float unscaledDeltaTime)
    {
        float delta = Math.Max(0f, unscaledDeltaTime);
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (!active[i].Advance(delta))
            {
                active.RemoveAt(i);
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var voice in active)
        {
            voice.Stop();
        }

        active.Clear();
    }

    private sealed class SilentVoice(float length, bool loop, float initialVolume) : IAudioVoice
    {
        private float elapsed;
        private bool stopped;
        private float volume = AudioVolume.Clamp(initialVolume);

        public bool IsPlaying => !stopped && (loop || elapsed < length);

        public float Volume
        {
            get => volume;
            set => volume = AudioVolume.Clamp(value);
        }

        public void Stop() => stopped = true;

        /// <summary>Moves the voice on; false once it has finished.</summary>
        public bool Advance(float delta)
        {
            elapsed += delta;
            return IsPlaying;
        }
    }
}
