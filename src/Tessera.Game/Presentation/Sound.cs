using Tessera.Engine.Audio;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Makes the audio source on its node obey one of the player's two switches: every frame the source
/// plays at <see cref="volume"/> times the player's volume for its kind while the switch is on and
/// at 0 while it is off, whatever else set the source's volume in between.
/// </summary>
public class Sound : Component
{
    /// <summary>The stored-settings key of the music switch (1 on).</summary>
    public const string musicKey = "music";

    /// <summary>The stored-settings key of the sound-effect switch (1 on).</summary>
    public const string effectKey = "effect";

    /// <summary>True: the source follows the music switch; false: the sound-effect switch.</summary>
    public bool music;

    /// <summary>The level while the switch is on; the controller fades the background music through it.</summary>
    public float volume = 1f;

    private AudioSource? audioSource;
    private GameManager? game;

    /// <summary>When created: finds the audio source on the same node.</summary>
    public override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
    }

    /// <summary>Before the first frame: takes the controller.</summary>
    public override void Start()
    {
        game = GameManager.instance;
    }

    /// <summary>Each frame: <see cref="Setup"/>.</summary>
    public override void Update()
    {
        Setup();
    }

    /// <summary>Applies the switch now: the source's volume becomes <see cref="volume"/> × the player's volume, or 0.</summary>
    public void Setup()
    {
        var g = game ?? GameManager.instance!;
        bool on = music ? g.isMusic : g.isEffect;
        float level = music ? g.musicVolume : g.effectVolume;
        audioSource!.volume = on ? volume * level : 0f;
    }
}
