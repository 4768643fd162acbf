using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The main menu, shown between plays: the selected level's number, best time and best score, the
/// hearts as a row of battery cells with a low-battery sign while they are not full, and the controls
/// to step between levels, skip the furthest one, play, rate the game and open the hearts panel. With
/// the menu alone on screen the back key shows the quit hint; a second press while it shows quits.
/// </summary>
public class MenuPanel : AnimatedPanel
{
    private static readonly Vector3 Shown = Vector3.One;
    private static readonly Vector3 Hidden = Vector3.Zero;

    /// <summary>The selected level's number, counted from 1.</summary>
    public TextHelper? txtCurrentLevel;

    /// <summary>The selected level's best time in whole seconds.</summary>
    public TextHelper? txtCurrentHighTime;

    /// <summary>The format the best time's whole seconds are written into (its unit, in the scene's language).</summary>
    public string highTimeFormat = "{0}";

    /// <summary>The selected level's best score.</summary>
    public TextHelper? txtCurrentHighscore;

    /// <summary>The row of battery cells.</summary>
    public Hearts? hearts;

    /// <summary>The next-level control, shown (by its scale) below the furthest level reached.</summary>
    public Node? next;

    /// <summary>The skip control, shown (by its scale) on the furthest level reached, where next is hidden.</summary>
    public Node? skip;

    /// <summary>The previous-level control, hidden (by its scale) on the first level.</summary>
    public Node? previous;

    /// <summary>The play control of the furthest level reached (switched by activation).</summary>
    public Node? play;

    /// <summary>The play control of an earlier level, which has no time limit (switched by activation).</summary>
    public Node? endless;

    /// <summary>Shown while the hearts are not full.</summary>
    public Node? lowBattery;

    /// <summary>The hint that a second back press quits.</summary>
    public QuitGame? quitGame;

    private GameManager? game;

    // A control may be pressed before the menu's first frame.
    private GameManager? controller => game ??= GameManager.instance;

    /// <summary>Before the first frame: takes the controller, refreshes on every finished level load, and refreshes once now.</summary>
    public override void Start()
    {
        game = GameManager.instance;
        if (game != null)
        {
            game.onLoad += Setup;
        }

        Setup();
    }

    /// <summary>When destroyed (the interface laid out again): leaves the controller's load event.</summary>
    public override void OnDestroy()
    {
        if (game != null)
        {
            game.onLoad = (game.onLoad - Setup) ?? (static () => { });
        }
    }

    /// <summary>
    /// Refreshes the texts and controls from the controller: level number, best time (rounded, halves
    /// to even), best score, next or skip, previous unless on the first level, play or endless.
    /// </summary>
    public void Setup()
    {
        if (game == null)
        {
            return;
        }

        var invariant = CultureInfo.InvariantCulture;
        if (txtCurrentLevel != null)
        {
            txtCurrentLevel.text = (game.currentLevelIndex + 1).ToString(invariant);
        }

        if (txtCurrentHighTime != null)
        {
            txtCurrentHighTime.text = highTimeFormat.f(MathF.Round(game.currentHighTime, MidpointRounding.ToEven).ToString("0", invariant));
        }

        if (txtCurrentHighscore != null)
        {
            txtCurrentHighscore.text = game.currentHighscore.ToString(invariant);
        }

        bool nextShown = game.currentLevelIndex < game.maxLevelIndex;
        SetScale(next, nextShown);

        // Exactly one of next and skip shows: skip belongs to the furthest level reached.
        SetScale(skip, next != null ? next.transform.localScale == Hidden : !nextShown);
        SetScale(previous, game.currentLevelIndex > 0);
        play?.SetActive(!game.isEndless);
        endless?.SetActive(game.isEndless);
    }

    /// <summary>Each frame: the hearts row and the low-battery sign follow the hearts; with the menu alone open, the back key shows the quit hint.</summary>
    public override void Update()
    {
        if (game == null)
        {
            return;
        }

        int h = game.GetHearts(false);
        hearts?.Setup(game.maxHearts, h);
        lowBattery?.SetActive(h < game.maxHearts);

        // A dialog over the menu makes two open panels; its own back key handles the press.
        if (OpenPanels() == 1 && PlayerKeys.Back(host.Input))
        {
            quitGame?.Show();
        }
    }

    /// <summary>The focus starts on the play control shown: play, or free play on an earlier level.</summary>
    public override Selectable? DefaultFocus()
    {
        var shown = endless is { activeSelf: true } ? endless : play;
        return shown?.GetComponent<Selectable>() ?? firstFocus;
    }

    /// <summary>
    /// Left and Right change the level while the focus is on the row of level controls (previous, play,
    /// next, skip), as those controls would; elsewhere on the menu they move the focus.
    /// </summary>
    public override bool OnKey(Key key, Selectable? focused)
    {
        if (key is not (Key.Left or Key.Right) || controller is not { } c || !InLevelRow(focused))
        {
            return false;
        }

        if (key == Key.Left)
        {
            c.LoadPreviousLevel();
        }
        else
        {
            c.LoadNextReachedLevel();
        }

        return true;
    }

    /// <summary>The next-level control: selects and loads the next level, then refreshes.</summary>
    public void Next()
    {
        controller?.LoadNextLevel();
        Setup();
    }

    /// <summary>The previous-level control: selects and loads the previous level, then refreshes.</summary>
    public void Previous()
    {
        controller?.LoadPreviousLevel();
        Setup();
    }

    /// <summary>The skip control: skips to the next level; the menu refreshes when it has loaded.</summary>
    public void Skip() => controller?.AskSkipLevel();

    /// <summary>
    /// The rate control: opens the game's rating page of the store this build is for. A build without
    /// a rating page for its store logs a warning and opens nothing.
    /// </summary>
    public void Rate()
    {
        var rating = LanguageManager.instance?.GetRating();
        if (rating == null)
        {
            Log.Warn("menu: no rating page is set for this build's store; nothing to open");
            return;
        }

        Log.Info($"menu: rating page {rating.url}");
        host.Platform.browser.Open(rating.url);
    }

    /// <summary>The hearts control: opens the panel titled "Hearts" while the hearts are not full; with full hearts it does nothing.</summary>
    public void Hearts()
    {
        if (controller is { } c && c.GetHearts(false) < c.maxHearts)
        {
            panelManager?.SetPanel(HeartsPanel.heartsTitle);
        }
    }

    private bool InLevelRow(Selectable? focused)
    {
        var at = focused?.node;
        return at == null || at == previous || at == play || at == endless || at == next || at == skip;
    }

    private static void SetScale(Node? control, bool shown)
    {
        if (control != null)
        {
            control.transform.localScale = shown ? Shown : Hidden;
        }
    }

    private int OpenPanels()
    {
        if (panelManager == null)
        {
            return 0;
        }

        int count = 0;
        foreach (var panel in panelManager.panels)
        {
            if (panel.isActive)
            {
                count++;
            }
        }

        return count;
    }
}
