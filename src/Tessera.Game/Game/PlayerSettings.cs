using Tessera.Engine.Core;
using Tessera.Engine.Rendering;

namespace Tessera.Game;

/// <summary>
/// The player's settings beyond the two sound switches, each under a key of its own in the stored
/// settings: the music and effects volumes (0 to 1; the switches still silence), full screen, the
/// language, reduced motion and high-contrast overlaps. Read before the first frame and applied;
/// each change is stored and applied at once. A language change lays the whole interface out again
/// in the new language, at the end of the frame, through <see cref="rebuildInterface"/>.
/// </summary>
public sealed class PlayerSettings : Component
{
    /// <summary>Stored key of the music volume (float, 0 to 1).</summary>
    public const string musicVolumeKey = "music_volume";

    /// <summary>Stored key of the sound-effect volume (float, 0 to 1).</summary>
    public const string effectVolumeKey = "effect_volume";

    /// <summary>Stored key of full screen (1 on).</summary>
    public const string fullScreenKey = "full_screen";

    /// <summary>Stored key of the language the player chose ("en" or "fa"); the command line's choice comes before it.</summary>
    public const string languageKey = "language";

    /// <summary>Stored key of reduced motion (1 on).</summary>
    public const string reducedMotionKey = "reduced_motion";

    /// <summary>Stored key of high-contrast overlaps (1 on).</summary>
    public const string highContrastKey = "high_contrast";

    /// <summary>How much faster panels open and close, and popups play, with reduced motion.</summary>
    public float reducedMotionSpeed = 3f;

    /// <summary>The overlap pieces' tint with high contrast on.</summary>
    public Color contrastColor = Color.FromHex("#101010");

    /// <summary>Lays the interface out again in the language now chosen; the scene sets it.</summary>
    [NonSerialized]
    public Action? rebuildInterface;

    private GameManager? game;
    private bool lastScreenFullScreen;
    private bool rebuildPending;

    /// <summary>The music volume, 0 to 1.</summary>
    public float musicVolume { get; private set; } = 1f;

    /// <summary>The sound-effect volume, 0 to 1.</summary>
    public float effectVolume { get; private set; } = 1f;

    /// <summary>Whether the game fills the screen.</summary>
    public bool fullScreen { get; private set; }

    /// <summary>Whether panels and popups move briefly.</summary>
    public bool reducedMotion { get; private set; }

    /// <summary>Whether overlap pieces show in <see cref="contrastColor"/>.</summary>
    public bool highContrast { get; private set; }

    /// <summary>
    /// The language stored by the player's last choice, or null when none is stored (or the stored
    /// text names no language, which the log says).
    /// </summary>
    public static LanguageManager._Language? StoredLanguage(Engine.Storage.Settings settings)
    {
        string code = settings.GetString(languageKey);
        if (code.Length == 0)
        {
            return null;
        }

        if (LanguageManager.TryParseCode(code, out var parsed))
        {
            return parsed;
        }

        Log.Warn($"settings: '{languageKey}' holds '{code}', which is no language of the game; using the default");
        return null;
    }

    /// <summary>Before the first frame: reads every setting and applies it.</summary>
    public override void Start()
    {
        game = GameManager.instance;
        var settings = host.Settings;
        musicVolume = Volume(musicVolumeKey);
        effectVolume = Volume(effectVolumeKey);
        fullScreen = settings.GetInt(fullScreenKey) == 1;
        reducedMotion = settings.GetInt(reducedMotionKey) == 1;
        highContrast = settings.GetInt(highContrastKey) == 1;
        ApplyVolumes();
        ApplyLook();
        if (fullScreen && !host.Screen.fullScreen)
        {
            host.Screen.RequestFullScreen(true);
        }

        lastScreenFullScreen = host.Screen.fullScreen;
    }

    /// <summary>Each frame: a change of full screen by its key (or by the window) is stored as the player's choice.</summary>
    public override void Update()
    {
        bool now = host.Screen.fullScreen;
        if (now != lastScreenFullScreen)
        {
            lastScreenFullScreen = now;
            fullScreen = now;
            host.Settings.SetInt(fullScreenKey, now ? 1 : 0);
        }
    }

    /// <summary>At the end of a frame that changed the language: the interface is laid out again.</summary>
    public override void LateUpdate()
    {
        if (!rebuildPending)
        {
            return;
        }

        rebuildPending = false;
        rebuildInterface?.Invoke();
        ApplyLook();
    }

    /// <summary>Stores and applies the music volume (clamped to 0..1).</summary>
    public void SetMusicVolume(float value)
    {
        musicVolume = Math.Clamp(value, 0f, 1f);
        host.Settings.SetFloat(musicVolumeKey, musicVolume);
        ApplyVolumes();
    }

    /// <summary>Stores and applies the sound-effect volume (clamped to 0..1).</summary>
    public void SetEffectVolume(float value)
    {
        effectVolume = Math.Clamp(value, 0f, 1f);
        host.Settings.SetFloat(effectVolumeKey, effectVolume);
        ApplyVolumes();
    }

    /// <summary>Stores full screen and asks the window for it.</summary>
    public void SetFullScreen(bool value)
    {
        fullScreen = value;
        host.Settings.SetInt(fullScreenKey, value ? 1 : 0);
        host.Screen.RequestFullScreen(value);
    }

    /// <summary>Stores reduced motion and applies it to every panel and popup.</summary>
    public void SetReducedMotion(bool value)
    {
        reducedMotion = value;
        host.Settings.SetInt(reducedMotionKey, value ? 1 : 0);
        ApplyLook();
    }

    /// <summary>Stores high-contrast overlaps and applies them from the next overlap on.</summary>
    public void SetHighContrast(bool value)
    {
        highContrast = value;
        host.Settings.SetInt(highContrastKey, value ? 1 : 0);
        ApplyLook();
    }

    /// <summary>Stores the language and switches the running game to it: every text is laid out again at the end of the frame.</summary>
    public void SetLanguage(LanguageManager._Language value)
    {
        host.Settings.SetString(languageKey, LanguageManager.CodeOf(value));
        if (LanguageManager.instance is not { } manager || manager._language == value)
        {
            return;
        }

        manager.Switch(value);
        rebuildPending = true;
    }

    private float Volume(string key)
    {
        var settings = host.Settings;
        if (!settings.HasKey(key))
        {
            return 1f;
        }

        float stored = settings.GetFloat(key, 1f);
        if (stored is >= 0f and <= 1f)
        {
            return stored;
        }

        float safe = float.IsNaN(stored) ? 1f : Math.Clamp(stored, 0f, 1f);
        Log.Warn($"settings: '{key}' holds {stored}, outside 0 to 1; using {safe}");
        return safe;
    }

    private void ApplyVolumes()
    {
        if (game != null)
        {
            game.musicVolume = musicVolume;
            game.effectVolume = effectVolume;
        }
    }

    private void ApplyLook()
    {
        if (game?.overlapBuilder is { } builder)
        {
            builder.contrastColor = highContrast ? contrastColor : null;
        }

        float speed = reducedMotion ? reducedMotionSpeed : 1f;
        if (node.scene is not { } scene)
        {
            return;
        }

        foreach (var panel in scene.FindAll<AnimatedPanel>(includeInactive: true))
        {
            if (panel.GetComponent<Engine.Animation.Animator>() is { } animator)
            {
                animator.speed = speed;
            }
        }

        foreach (var popup in scene.FindAll<ScorePopup>(includeInactive: true))
        {
            if (popup.GetComponent<Engine.Animation.Animator>() is { } animator)
            {
                animator.speed = speed;
            }
        }
    }
}
