using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Engine.Platform;
using Tessera.Engine.Rendering;
using Tessera.Engine.Storage;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Content.UI;

namespace Tessera.Game.Tests.UI;

/// <summary>
/// The real "Game" scene, loaded as the game loads it, with handles on its menu and dialog panels;
/// the privacy and rate addresses are test ones. The hearts come back every two minutes on the clock <see cref="now"/>; the browser and the
/// application are recorders. Frames are 1/60 s.
/// </summary>
internal sealed class MenuGame
{
    public const float Frame = 1f / 60f;

    public const int HeartCooldown = 120;

    public static readonly Color Full = Color.FromHex("#66BB6A");

    public static readonly Color Empty = Color.FromHex("#424242");

    public static readonly DateTime Start = new(2026, 6, 1, 18, 0, 0, DateTimeKind.Local);

    /// <param name="stored">Settings stored before the game starts (the first-run keys are made after it).</param>
    /// <param name="settings">The store to run on, for a restart on the same store; null for a fresh one.</param>
    /// <param name="privacyAccepted">Stores the privacy acceptance first, so that the privacy panel keeps out of the way.</param>
    /// <param name="waitForLevel">Steps on until the first level has loaded; false stops after the first frame.</param>
    /// <param name="textLayout">The text pipeline the labels lay out through; none, as headless, unless given.</param>
    public MenuGame(Action<Settings>? stored = null, Settings? settings = null, bool privacyAccepted = true, bool waitForLevel = true, ITextLayoutEngine? textLayout = null)
    {
        GameContent.Register();
        GameRandom.Seed(5);
        host.MakeCurrent();
        if (settings != null)
        {
            host.Settings = settings;
        }

        if (privacyAccepted)
        {
            host.Settings.SetInt("accept", 1);
        }

        stored?.Invoke(host.Settings);
        host.Platform.browser = browser;
        host.Platform.application = application;
        host.Platform.analytics = analytics;
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                Extend(scene);
            }
        };
        if (textLayout != null)
        {
            UiServices.For(host).textLayout = textLayout;
        }

        host.SceneManager.LoadSceneAsync(GameScene.Name);
        host.Step(Frame);
        startedAt = host.Clock.time;
        if (waitForLevel)
        {
            FinishLoading();
        }
    }

    /// <summary>The game time of the first frame, in which the panel manager set its panels up.</summary>
    public float startedAt { get; }

    public EngineHost host { get; } = new();

    public RecordingBrowser browser { get; } = new();

    public SignalApplication application { get; } = new();

    public RecordingAnalyticsService analytics { get; } = new();

    /// <summary>The device's local time that the hearts read.</summary>
    public DateTime now { get; set; } = Start;

    public GameManager game { get; private set; } = null!;

    public PanelManager manager { get; private set; } = null!;

    public MenuPanel menu { get; private set; } = null!;

    public TextHelper level { get; private set; } = null!;

    public TextHelper highTime { get; private set; } = null!;

    public TextHelper highscore { get; private set; } = null!;

    public Hearts hearts { get; private set; } = null!;

    public Node next { get; private set; } = null!;

    public Node skip { get; private set; } = null!;

    public Node previous { get; private set; } = null!;

    public Node play { get; private set; } = null!;

    public Node endless { get; private set; } = null!;

    public Node lowBattery { get; private set; } = null!;

    public QuitGame hint { get; private set; } = null!;

    public HeartsPanel heartsPanel { get; private set; } = null!;

    public TextHelper heartsLeftTime { get; private set; } = null!;

    public LoadingPanel loadingPanel { get; private set; } = null!;

    public PrivacyPanel privacy { get; private set; } = null!;

    public RatePanel rate { get; private set; } = null!;

    public QuitPanel quit { get; private set; } = null!;

    public RefillPanel refill { get; private set; } = null!;

    public Settings settings => host.Settings;

    public void Frames(int count) => host.StepFrames(count, Frame);

    public void Seconds(float seconds) => host.StepSeconds(seconds, Frame);

    /// <summary>One frame with the back key pressed; the key is let go before the next frame.</summary>
    public void PressBack()
    {
        host.Input.QueueKey(Key.Escape, true);
        host.Step(Frame);
        host.Input.QueueKey(Key.Escape, false);
    }

    /// <summary>Steps frames until no load runs (at most ten seconds of frames).</summary>
    public void FinishLoading()
    {
        for (int i = 0; i < 600 && (game.isLoading || host.SceneManager.hasPending); i++)
        {
            host.Step(Frame);
        }

        Assert.False(game.isLoading, "the loading routine did not end");
    }

    /// <summary>Stores <paramref name="count"/> hearts whose next one comes back <paramref name="left"/> from now.</summary>
    public static Action<Settings> Hearts(int count, TimeSpan left) => s =>
    {
        s.SetInt(GameManager.heartsKey, count);
        long from = (Start + left - TimeSpan.FromSeconds(HeartCooldown)).Ticks;
        s.SetString(GameManager.lastHeartKey, from.ToString(System.Globalization.CultureInfo.InvariantCulture));
    };

    /// <summary>The panels open now, by title.</summary>
    public List<string> OpenPanels() => manager.panels.Where(p => p.isActive).Select(p => p.title).ToList();

    private void Extend(Scene scene)
    {
        game = scene.FindAll<GameManager>(includeInactive: true).Single();
        game.heartCooldown = HeartCooldown;
        game.localClock = () => now;
        manager = scene.FindAll<PanelManager>(includeInactive: true).Single();

        menu = (MenuPanel)game.menuPanel!;
        (level, highTime, highscore) = (menu.txtCurrentLevel!, menu.txtCurrentHighTime!, menu.txtCurrentHighscore!);
        (next, skip, previous, play, endless, lowBattery) = (menu.next!, menu.skip!, menu.previous!, menu.play!, menu.endless!, menu.lowBattery!);
        hearts = menu.hearts!;
        hearts.bar!.visible = Full;
        hearts.bar.invisible = Empty;
        hint = menu.quitGame!;

        heartsPanel = (HeartsPanel)game.heartsPanel!;
        heartsLeftTime = heartsPanel.txtLeftTime!;
        loadingPanel = (LoadingPanel)game.loadingPanel!;

        privacy = Listed<PrivacyPanel>();
        privacy.url = "https://tessera.example/privacy";
        rate = Listed<RatePanel>();
        rate.rateUrl = "https://store.example/tessera";
        quit = Listed<QuitPanel>();
        refill = Listed<RefillPanel>();
    }

    private T Listed<T>()
        where T : Panel => manager.panels.OfType<T>().Single();

    private static TextHelper Text(Node parent, string name)
    {
        var rect = UiKit.Rect(parent, name);
        rect.node.AddComponent<Label>();
        return rect.node.AddComponent<TextHelper>();
    }
}
