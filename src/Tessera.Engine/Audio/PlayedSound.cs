namespace Tessera.Engine.Audio;

/// <summary>One call of <see cref="IAudioBackend.Play"/> as the silent backend saw it.</summary>
/// <param name="ClipName">The clip's name.</param>
/// <param name="Volume">The volume asked for, clamped to 0–1.</param>
/// <param name="Loop">Whether it was to loop.</param>
public readonly record struct PlayedSound(string ClipName, float Volume, bool Loop);
