namespace Tessera.Engine.Audio;

/// <summary>The voice of a sound that could not play: stopped from the start.</summary>
internal sealed class StoppedVoice : IAudioVoice
{
    private float volume;

    public StoppedVoice(float volume)
    {
        Volume = volume;
    }

    public bool IsPlaying => false;

    public float Volume
    {
        get => volume;
        set => volume = AudioVolume.Clamp(value);
    }

    public void Stop()
    {
    }
}
