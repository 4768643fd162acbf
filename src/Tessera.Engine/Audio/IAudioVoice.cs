namespace Tessera.Engine.Audio;

/// <summary>
/// One playing sound. Once it has finished or been stopped it stays stopped: the backend may give
/// its device resources to a later sound, and this handle then controls nothing.
/// </summary>
public interface IAudioVoice
{
    /// <summary>True while the sound is still audible (always, for a looping one, until stopped).</summary>
    bool IsPlaying { get; }

    /// <summary>The voice's volume, 0 (silent) to 1; values outside are clamped.</summary>
    float Volume { get; set; }

    /// <summary>Stops the sound at once; stopping a stopped voice does nothing.</summary>
    void Stop();
}
