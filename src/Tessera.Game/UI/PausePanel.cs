namespace Tessera.Game;

/// <summary>
/// The panel over a play held still (titled "Pause"): resume, restart the level, the settings, and
/// back to the menu. However it closes, the play goes on unless one of its controls ended it.
/// </summary>
public class PausePanel : AnimatedPanel
{
    /// <summary>The title the panel is found by.</summary>
    public const string pauseTitle = "Pause";

    /// <summary>The settings panel its settings control opens.</summary>
    public Panel? settingsPanel;

    private static GameManager? game => GameManager.instance;

    /// <summary>Opens or closes the panel; closing it lets a held play go on.</summary>
    public override void SetActive(bool value)
    {
        bool wasOpen = isActive;
        base.SetActive(value);
        if (wasOpen && !value && game is { isPaused: true } g)
        {
            g.Resume();
        }
    }

    /// <summary>The resume control: the play goes on.</summary>
    public void Resume() => game?.Resume();

    /// <summary>The restart control: the level starts again, with a heart.</summary>
    public void Restart() => game?.Restart();

    /// <summary>The settings control: opens the settings over the pause panel.</summary>
    public void Settings() => settingsPanel?.SetPanel();

    /// <summary>The menu control: the play ends, without the game-over notice.</summary>
    public void Menu() => game?.QuitToMenu();
}
