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

    /// <summary>
    /// Readies <paramref name="clip"/> for a first <see cref="Play"/> that starts it at once: a backend
    /// that copies a clip to its device does that on a worker, as a long piece of music takes
    /// milliseconds. The task ends when the clip is ready (or the copy failed, which its play then
    /// reports); called on the game's thread.
    /// </summary>
    Task Prepare(AudioClip clip) => Task.CompletedTask;
}
