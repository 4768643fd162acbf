using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The settings (titled "Settings"), opened from the menu and from the pause panel: the music and
/// effects volumes, full screen, the language, reduced motion and high-contrast overlaps. Each
/// control shows the stored value when the panel opens and stores its change at once.
/// </summary>
public class SettingsPanel : AnimatedPanel
{
    /// <summary>The title the panel is found by.</summary>
    public const string settingsTitle = "Settings";

    /// <summary>Where the settings are kept and applied.</summary>
    public PlayerSettings? playerSettings;

    /// <summary>The music volume.</summary>
    public Slider? musicVolume;

    /// <summary>The sound-effect volume.</summary>
    public Slider? effectVolume;

    /// <summary>Full screen on or off.</summary>
    public Toggle? fullScreen;

    /// <summary>Reduced motion on or off.</summary>
    public Toggle? reducedMotion;

    /// <summary>High-contrast overlaps on or off.</summary>
    public Toggle? highContrast;

    /// <summary>Chooses English.</summary>
    public Button? english;

    /// <summary>Chooses Persian.</summary>
    public Button? persian;

    /// <summary>Opens or closes the panel; opening it shows the stored values.</summary>
    public override void SetActive(bool value)
    {
        base.SetActive(value);
        if (value)
        {
            Refresh();
        }
    }

    /// <summary>Each frame: full screen may also change by its key.</summary>
    public override void Update()
    {
        if (fullScreen != null && playerSettings != null && fullScreen.isOn != playerSettings.fullScreen)
        {
            fullScreen.SetIsOnWithoutNotify(playerSettings.fullScreen);
        }
    }

    /// <summary>Binds the controls to the settings they change.</summary>
    public void Bind()
    {
        if (playerSettings is not { } s)
        {
            throw new InvalidOperationException($"The settings panel on '{node.path}' has no player settings to bind to.");
        }

        if (musicVolume != null)
        {
            musicVolume.onValueChanged += s.SetMusicVolume;
        }

        if (effectVolume != null)
        {
            effectVolume.onValueChanged += s.SetEffectVolume;
        }

        if (fullScreen != null)
        {
            fullScreen.onValueChanged += s.SetFullScreen;
        }

        if (reducedMotion != null)
        {
            reducedMotion.onValueChanged += s.SetReducedMotion;
        }

        if (highContrast != null)
        {
            highContrast.onValueChanged += s.SetHighContrast;
        }

        if (english != null)
        {
            english.onClick += () => s.SetLanguage(LanguageManager._Language.English);
        }

        if (persian != null)
        {
            persian.onClick += () => s.SetLanguage(LanguageManager._Language.Persian);
        }
    }

    /// <summary>Shows the stored values in the controls without storing them again.</summary>
    public void Refresh()
    {
        if (playerSettings is not { } s)
        {
            return;
        }

        musicVolume?.SetValueWithoutNotify(s.musicVolume);
        effectVolume?.SetValueWithoutNotify(s.effectVolume);
        fullScreen?.SetIsOnWithoutNotify(s.fullScreen);
        reducedMotion?.SetIsOnWithoutNotify(s.reducedMotion);
        highContrast?.SetIsOnWithoutNotify(s.highContrast);
    }
}
