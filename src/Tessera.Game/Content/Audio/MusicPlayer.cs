using Tessera.Engine.Audio;
using Tessera.Engine.Core;

namespace Tessera.Game.Content.Audio;

/// <summary>
/// Plays the piece of the selected level's background on one of two decks, and crossfades to the
/// next background's piece on the other deck when the selection moves into another background. The
/// level of both is the one the music <see cref="Sound"/> beside it gives its own silent source: the
/// switch, the player's music volume, and the controller's ducking under the revive's slow motion.
/// A piece not yet written out, or not yet copied to the sound device, starts once it is, fading in.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The music switch and level; the controller ducks its volume during revive windows.</summary>
    public Sound? sound;

    /// <summary>The two decks the pieces play on; neither carries a <see cref="Sound"/> of its own.</summary>
    public AudioSource? deckA;

    /// <inheritdoc cref="deckA"/>
    public AudioSource? deckB;

    /// <summary>Real seconds a crossfade takes.</summary>
    public float crossfade = 2.5f;

    /// <summary>Real seconds a piece takes to come in over silence: the first, or one after the music was silent.</summary>
    public float fadeIn = 0.4f;

    /// <summary>The piece of a background, or null while it is still being written out.</summary>
    public Func<int, AudioClip?> pieces = SoundBank.MusicIfReady;

    private GameManager? game;
    private AudioClip? readying;
    private Task? ready;
    private AudioSource? levelSource;
    private AudioSource? front;
    private AudioSource? back;
    private float fade;
    private float fadeLength = 1f;

    /// <summary>The piece on the deck that is fading in or playing alone, or −1 before the first.</summary>
    public int playing { get; private set; } = -1;

    /// <summary>The deck that is fading in or playing alone.</summary>
    public AudioSource? current => front;

    public override void Start()
    {
        game = GameManager.instance;
        levelSource = sound?.GetComponent<AudioSource>();
        front = deckA;
        back = deckB;
    }

    /// <summary>After the frame's updates, so the level read is the one the sound set this frame.</summary>
    public override void LateUpdate()
    {
        if (game == null || front == null || back == null)
        {
            return;
        }

        int wanted = game.BackgroundSceneNumber(game.currentLevelIndex) % MusicPieces.count;
        if (wanted != playing && pieces(wanted) is { } clip && ReadyToPlay(clip))
        {
            (front, back) = (back, front);
            front.clip = clip;
            front.loop = true;
            front.volume = 0f;
            front.Play();
            playing = wanted;

            // A fade cut short goes on from where the outgoing deck stands, without a jump.
            fade = back.isPlaying ? 1f - fade : 0f;
            fadeLength = back.isPlaying ? crossfade : fadeIn;
        }

        fade = MathF.Min(1f, fade + (Time.unscaledDeltaTime / MathF.Max(fadeLength, 1e-3f)));
        float level = levelSource?.volume ?? 0f;
        front.volume = level * fade;
        back.volume = level * (1f - fade);
        if (fade >= 1f && back.isPlaying)
        {
            back.Stop();
        }
    }

    // Whether the sound device has the piece ready: its copy of a long piece is made on a worker
    // (it took 7 to 18 ms of the frame the piece began in), and the deck on sounds until it is.
    private bool ReadyToPlay(AudioClip clip)
    {
        if (readying != clip)
        {
            readying = clip;
            ready = host.Audio.Prepare(clip);
        }

        return ready!.IsCompleted;
    }
}
