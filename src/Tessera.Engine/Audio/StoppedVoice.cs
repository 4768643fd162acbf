namespace Tessera.Engine.Audio;

/// <summary>The voice a backend hands back for a sound that could not play: stopped from the start.</summary>
public sealed class StoppedVoice : IAudioVoice
{
    private float volume;

    /// <summary>Creates the voice holding <paramref name="volume"/>, clamped like any other voice's.</summary>
    public StoppedVoice(float volume)
    {
        Volume = volume;
    }

    /// <inheritdoc />
    public bool IsPlaying => false;

    /// <inheritdoc />
    public float Volume
    {
        get => volume;
        set => volume = AudioVolume.Clamp(value);
    }

    /// <inheritdoc />
    public void Stop()
    {
    }
}
