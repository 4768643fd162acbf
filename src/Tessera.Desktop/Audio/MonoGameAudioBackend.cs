using System.Buffers;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Plays clips through MonoGame's mixer. Each clip becomes one <see cref="SoundEffect"/> the first
/// time it plays; each play takes a <see cref="SoundEffectInstance"/> from that clip's free list,
/// and finished instances go back to it. A clip never has more than <see cref="MaxVoicesPerClip"/>
/// voices at once: a burst of the same sound (pieces landing, a combo) stops its oldest voice
/// rather than piling up device sources. Create it through <see cref="AudioBackends.CreateDesktop"/>,
/// which checks for a device first.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    /// <summary>How many voices one clip may have playing at once.</summary>
    public const int MaxVoicesPerClip = 8;

    // A null entry is a clip the mixer refused; it is not offered again (and not logged again).
    private readonly Dictionary<AudioClip, ClipVoices?> clips = new(ReferenceEqualityComparer.Instance);

    // Device copies being made on workers (see Prepare), taken into clips at their first play.
    private readonly Dictionary<AudioClip, Task<SoundEffect?>> making = new(ReferenceEqualityComparer.Instance);
    private bool disposed;

    internal MonoGameAudioBackend()
    {
    }

    /// <inheritdoc />
    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float clamped = AudioVolume.Clamp(volume);
        if (disposed)
        {
            return new StoppedVoice(clamped);
        }

        try
        {
            var voices = VoicesFor(clip);
            return voices == null ? new StoppedVoice(clamped) : voices.Play(clamped, loop);
        }
        catch (Exception e)
        {
            Log.Error($"audio: could not play \"{clip.name}\"", e);
            return new StoppedVoice(clamped);
        }
    }

    /// <inheritdoc />
    public Task Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed || clips.ContainsKey(clip))
        {
            return Task.CompletedTask;
        }

        if (!making.TryGetValue(clip, out var task))
        {
            // OpenAL takes buffers from any thread; a copy that fails there is made again at the play.
            task = Task.Run(() => MakeEffect(clip, quiet: true));
            making[clip] = task;
        }

        return task;
    }

    /// <inheritdoc />
    public void Update(float unscaledDeltaTime)
    {
        foreach (var voices in clips.Values)
        {
            voices?.Reclaim();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var voices in clips.Values)
        {
            voices?.Dispose();
        }

        clips.Clear();
        foreach (var task in making.Values)
        {
            task.GetAwaiter().GetResult()?.Dispose();
        }

        making.Clear();
    }

    private ClipVoices? VoicesFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var voices))
        {
            return voices;
        }

        // A copy begun on a worker is waited for, not made twice.
        var effect = making.Remove(clip, out var made) ? made.GetAwaiter().GetResult() : null;
        effect ??= MakeEffect(clip, quiet: false);
        voices = effect == null ? null : new ClipVoices(effect);
        clips[clip] = voices;
        return voices;
    }

    /// <summary>The clip's device copy, or null when the mixer refuses it (logged unless <paramref name="quiet"/>).</summary>
    private static SoundEffect? MakeEffect(AudioClip clip, bool quiet)
    {
        try
        {
            // SoundEffect wants little-endian 16-bit PCM, which is the in-memory layout of short on every
            // desktop we ship. It hands the bytes to the mixer and keeps none, so they go through a
            // pooled buffer: a piece of music is megabytes, which a new array each time leaves as
            // large-object garbage.
            var bytes = MemoryMarshal.AsBytes(clip.samples);
            byte[] pcm = ArrayPool<byte>.Shared.Rent(bytes.Length);
            try
            {
                bytes.CopyTo(pcm);
                // The loop is the whole clip, as the constructor without one makes it.
                int frames = clip.samples.Length / clip.channels;
                return new SoundEffect(pcm, 0, bytes.Length, clip.sampleRate, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono, 0, frames)
                {
                    Name = clip.name,
                };
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(pcm);
            }
        }
        catch (Exception e)
        {
            if (!quiet)
            {
                Log.Error($"audio: the mixer refused clip {clip}; it will stay silent", e);
            }

            return null;
        }
    }

    private sealed class ClipVoices(SoundEffect effect) : IDisposable
    {
        private readonly List<Voice> playing = [];
        private readonly Stack<SoundEffectInstance> free = new();

        public Voice Play(float volume, bool loop)
        {
            Reclaim();
            if (playing.Count >= MaxVoicesPerClip)
            {
                var oldest = playing[0];
                playing.RemoveAt(0);
                var taken = oldest.Detach();
                taken.Stop();
                free.Push(taken);
            }

            var instance = free.Count > 0 ? free.Pop() : effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = volume;
            try
            {
                instance.Play();
            }
            catch
            {
                free.Push(instance);
                throw;
            }

            var voice = new Voice(instance, volume);
            playing.Add(voice);
            return voice;
        }

        /// <summary>Takes back the instances of voices that finished or were stopped.</summary>
        public void Reclaim()
        {
            for (int i = playing.Count - 1; i >= 0; i--)
            {
                if (!playing[i].IsPlaying)
                {
                    free.Push(playing[i].Detach());
                    playing.RemoveAt(i);
                }
            }
        }

        public void Dispose()
        {
            foreach (var voice in playing)
            {
                voice.Detach().Dispose();
            }

            playing.Clear();
            while (free.Count > 0)
            {
                free.Pop().Dispose();
            }

            effect.Dispose();
        }
    }

    // The game's handle on one play. Once detached its instance belongs to a later play,
    // so the handle reads as stopped and its setters touch nothing but its own volume.
    private sealed class Voice(SoundEffectInstance instance, float initialVolume) : IAudioVoice
    {
        private SoundEffectInstance? instance = instance;
        private float volume = initialVolume;

        public bool IsPlaying => instance != null && instance.State == SoundState.Playing;

        public float Volume
        {
            get => volume;
            set
            {
                volume = AudioVolume.Clamp(value);
                if (instance != null)
                {
                    instance.Volume = volume;
                }
            }
        }

        public void Stop() => instance?.Stop();

        public SoundEffectInstance Detach()
        {
            var taken = instance!;
            instance = null;
            return taken;
        }
    }
}
