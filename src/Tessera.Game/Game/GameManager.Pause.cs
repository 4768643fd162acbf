namespace Tessera.Game;

/// <summary>
/// Holding a play still and leaving it: the pause panel's controls and everything that pauses (the
/// keys, a pad's Start, the window going to the background) come through here, so a recording of a
/// play sees every pause and resume at one place.
/// </summary>
public partial class GameManager
{
    private float scaleBeforePause = 1f;
    private bool restartPending;
    private bool endedByPlayer;

    /// <summary>The panel that shows while a play is held still.</summary>
    public Panel? pausePanel;

    /// <summary>Raised when a play is held still (<see cref="Pause"/>).</summary>
    [NonSerialized]
    public Action onPause = Noop;

    /// <summary>Raised when a held play goes on (<see cref="Resume"/>).</summary>
    [NonSerialized]
    public Action onResume = Noop;

    /// <summary>True while a play is held still behind the pause panel.</summary>
    public bool isPaused { get; private set; }

    /// <summary>True for the play that the player ended from the pause panel: it ends without the game-over notice.</summary>
    public bool isEndedByPlayer => endedByPlayer;

    /// <summary>
    /// Holds the play still: game time, and with it physics, spawners, the level's drain and clock and
    /// the revive window, stops, and the pause panel opens. Outside a play, while loading or already
    /// paused it does nothing; it returns whether it paused.
    /// </summary>
    public bool Pause()
    {
        if (!isPlaying || isPaused || isLoading)
        {
            return false;
        }

        isPaused = true;
        playObserver?.Input(ReplayInputKind.Pause);
        scaleBeforePause = Time.timeScale;
        TimeManager.SetTime(0f);
        pausePanel?.SetPanel();
        onPause();
        return true;
    }

    /// <summary>Lets a held play go on at the speed it had (slow motion during a revive window) and closes the pause panel.</summary>
    public void Resume()
    {
        if (!isPaused)
        {
            return;
        }

        isPaused = false;
        playObserver?.Input(ReplayInputKind.Resume);
        TimeManager.SetTime(scaleBeforePause);
        if (pausePanel is { isActive: true })
        {
            pausePanel.SetActive(false);
        }

        onResume();
    }

    /// <summary>
    /// The pause panel's menu control: the play ends as a game over ends it (records, hearts
    /// notification, report, the level reloaded) but the game-over notice stays closed.
    /// </summary>
    public void QuitToMenu()
    {
        if (!isPlaying)
        {
            return;
        }

        Resume();
        if (isReviving)
        {
            SetRevive(false);
        }

        playObserver?.Input(ReplayInputKind.Quit);
        endedByPlayer = true;
        try
        {
            GameOver();
        }
        finally
        {
            endedByPlayer = false;
        }

        LoadCurrentLevel();
    }

    /// <summary>
    /// The pause panel's restart control, and the notices' retry: a play that runs ends as
    /// <see cref="QuitToMenu"/> ends it, the level reloads, and a new play of it starts once it has
    /// loaded, using a heart as every play does (without hearts the hearts panel opens instead).
    /// </summary>
    public void Restart()
    {
        if (isPlaying)
        {
            QuitToMenu();
        }
        else
        {
            LoadCurrentLevel();
        }

        restartPending = true;
    }

    /// <summary>Each frame: a restart asked for starts its play once the level has loaded.</summary>
    private void StartPendingPlay()
    {
        if (restartPending && !isLoading && currentLevel != null)
        {
            restartPending = false;
            ForcePlay();
        }
    }
}
