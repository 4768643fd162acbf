namespace Tessera.Engine.Audio;

/// <summary>The one rule for volumes every backend follows.</summary>
public static class AudioVolume
{
    /// <summary>Clamps to 0–1; NaN (a fade gone wrong) is silence rather than an exception from the mixer.</summary>
    public static float Clamp(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
