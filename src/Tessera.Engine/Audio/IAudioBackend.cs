namespace Tessera.Engine.Audio;

/// <summary>What plays the game's sounds: a device mixer on the desktop, or silence.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>
    /// Starts <paramref name="clip"/> at <paramref name="volume"/> (clamped to 0–1), looping when asked.
    /// Never throws for a device fault: a sound that cannot play gives a voice that is already stopped.
    /// </summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Called by the host once per frame with the frame's unscaled time, so sounds run on while the game is paused.</summary>
    void Update(float unscaledDeltaTime);
}
