using Microsoft.Xna.Framework.Audio;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;

namespace Tessera.Desktop.Audio;

/// <summary>Chooses the audio backend for the desktop game.</summary>
public static class AudioBackends
{
    private static readonly Lock Gate = new();
    private static bool? deviceOpened;

    /// <summary>
    /// The MonoGame backend when an audio device opens, else the silent backend. The device is tried
    /// once per process: after a failed start MonoGame's second <see cref="SoundEffect.Initialize"/>
    /// reports success while every later call still fails, so the first answer is the one kept.
    /// </summary>
    public static IAudioBackend CreateDesktop()
    {
        lock (Gate)
        {
            deviceOpened ??= TryOpenDevice();
            return deviceOpened.Value ? new MonoGameAudioBackend() : new SilentAudioBackend();
        }
    }

    private static bool TryOpenDevice()
    {
        try
        {
            SoundEffect.Initialize();
            // The moment the mixer starts: a recording of the output (OpenAL Soft's wave writer) begins here.
            Log.Info("audio: device open");
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"audio: no device, sound is off ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }
}
