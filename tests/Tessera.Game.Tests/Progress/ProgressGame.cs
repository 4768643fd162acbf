using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Content;
using Tessera.Game.Content.Pieces;

namespace Tessera.Game.Tests.Progress;

/// <summary>
/// A headless host with the parts of the game scene that level loading and hearts work through:
/// the controller and its pool, its panels, the level counter with its marker, the notifications
/// manager and the sounds of a skip and of a heart. The game's level and background scenes are
/// registered; the clock of the hearts is <see cref="now"/>.
/// </summary>
internal sealed class ProgressGame
{
    public const string SceneName = "ProgressGame";

    private static readonly DateTime Start = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);

    /// <summary>A host whose settings hold <paramref name="stored"/>'s values; the game scene is loaded and started.</summary>
    public ProgressGame(Action<Settings>? stored = null, Action<GameManager>? design = null)
    {
        GameRandom.Seed(11);
        GameContent.Register();
        SceneLibrary.Register(SceneName, Build);
        host.MakeCurrent();

        // Pieces drift through each other, as in the game.
        PieceTemplates.IsolatePieceLayer(host.Physics);

        host.Platform.notifications = notifications;
        host.Audio = audio;
        stored?.Invoke(host.Settings);
        this.design = design;
        host.SceneManager.sceneLoaded += scene => loaded.Add(scene.name);
        host.SceneManager.sceneUnloaded += scene => unloaded.Add(scene.name);
        host.SceneManager.LoadSceneAsync(SceneName);
        host.Step(Frame);
    }

    public const float Frame = 1f / 60f;

    private readonly Action<GameManager>? design;

    public EngineHost host { get; } = new();

    public InMemoryNotificationService notifications { get; } = new();

    public SilentAudioBackend audio { get; } = new();

    /// <summary>The device's local time that the hearts and the notifications read.</summary>
    public DateTime now { get; set; } = Start;

    /// <summary>Names of the scenes loaded, in order (the game scene first).</summary>
    public List<string> loaded { get; } = [];

    /// <summary>Names of the scenes unloaded, in order.</summary>
    public List<string> unloaded { get; } = [];

    public GameManager game { get; private set; } = null!;

    public Panel loadingPanel => game.loadingPanel!;

    public Panel heartsPanel => game.heartsPanel!;

    public LevelCounter counter => game.levelCounter!;

    public Settings settings => host.Settings;

    /// <summary>The names of the loaded scenes whose names start with <paramref name="prefix"/>.</summary>
    public List<string> Loaded(string prefix) =>
        host.SceneManager.loadedScenes.Select(s => s.name).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>Steps frames until no load runs (at most ten seconds of frames).</summary>
    public void FinishLoading()
    {
        for (int i = 0; i < 600 && (game.isLoading || host.SceneManager.hasPending); i++)
        {
            host.Step(Frame);
        }

        Assert.False(game.isLoading, "the loading routine did not end");
    }

    /// <summary>The names of the sounds played so far.</summary>
    public List<string> played => audio.Played.Select(p => p.ClipName).ToList();

    private void Build(Scene scene)
    {
        var controllerNode = new Node("Game", scene) { tag = ObjectPooler.poolTag };
        controllerNode.AddComponent<ObjectPooler>();
        game = controllerNode.AddComponent<GameManager>();
        game.localClock = () => now;
        var manager = new Node("Panels", scene).AddComponent<PanelManager>();
        game.menuPanel = Panel("Menu", dialog: false);
        game.gamePanel = Panel("HUD", dialog: false);
        game.revivePanel = Panel("Revive");
        game.finishPanel = Panel("Finish");
        game.loadingPanel = Panel("Loading");
        game.helpPanel = Panel("Help");
        game.heartsPanel = Panel("Hearts");
        game.audWin = Sound("win");
        game.audNewBackground = Sound("new-background");
        game.audBatteryUse = Sound("battery-use");
        game.audBatteryOver = Sound("battery-over");
        game.audBuild = [Sound("build-0"), Sound("build-1"), Sound("build-2"), Sound("build-3")];
        game.overlapBuilder = new Node("Overlaps", scene).AddComponent<OverlapBuilder>();
        game.overlapBuilder.overlapTemplate = PieceTemplates.Create("overlap", PieceShapes.Regular(4, 0.5f), Palettes.Tide());
        game.pieceTemplate = PieceTemplates.Create("remain", PieceShapes.Regular(4, 0.5f), Palettes.Jewel());
        var popups = new Node("Popups", scene);
        game.popups = Enumerable.Range(0, 4).Select(i => new Node("Popup " + i, popups.transform).AddComponent<ScorePopup>()).ToArray();
        popups.SetActive(false);

        var counterNode = new Node("Level Counter", scene);
        counterNode.AddComponent<ObjectPooler>();
        var counter = counterNode.AddComponent<LevelCounter>();
        var markerNode = new Node("Marker", counterNode.transform);
        var marker = markerNode.AddComponent<LevelCounterItem>();
        marker.unlocked = new Node("unlocked", markerNode.transform);
        marker.locked = new Node("locked", markerNode.transform);
        marker.selected = new Node("selected", markerNode.transform);
        counter.itemTemplate = marker;
        game.levelCounter = counter;

        var notificationsManager = new Node("Notifications", scene).AddComponent<NotificationsManager>();
        notificationsManager.localClock = () => now;
        design?.Invoke(game);

        Panel Panel(string title, bool dialog = true)
        {
            var node = new Node(title, manager.transform);
            var panel = node.AddComponent<Panel>();
            panel.title = title;
            panel.dialog = dialog;
            manager.panels.Add(panel);
            return panel;
        }

        AudioSource Sound(string name)
        {
            var source = new Node(name, scene).AddComponent<AudioSource>();
            source.clip = AudioClip.Create(name, new short[800], 1, 8000);
            return source;
        }
    }
}
