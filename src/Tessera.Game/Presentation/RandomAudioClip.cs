using Tessera.Engine.Audio;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>Before its first frame, starts the audio source on its node with one of <see cref="clips"/>, drawn at random.</summary>
public class RandomAudioClip : Component
{
    /// <summary>The clips to choose from; never empty.</summary>
    public AudioClip[] clips = [];

    private AudioSource? audioSource;

    /// <summary>Before the first frame: draws a clip and starts the source on it.</summary>
    public override void Start()
    {
        audioSource = GetComponent<AudioSource>()!;
        audioSource.clip = clips.Random();
        audioSource.Play();
    }
}
