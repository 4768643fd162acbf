using System.Numerics;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Platform;
using Tessera.Engine.UI;
using Tessera.Game.Content.Pieces;
using Tessera.Game.Tests.Pieces;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// A small but complete game, loaded the way the game loads: a game scene (controller with its pool,
/// overlap builder, panels, switches, sounds, cooldown marker, popups) that loads its stored level
/// and background scenes additively. Frames are 1/16 s, so every frame time is exact.
/// </summary>
public sealed class PlayScene
{
    public const float Frame = 1f / 16f;
    public const string GameSceneName = "play-game";
    public const string LevelFormat = "play-level-{0}";
    public const string BackgroundFormat = "play-background-{0}";

    /// <summary>Scales the overlap pieces' points so that the scoring layout's regions land on exact range edges.</summary>
    public const float OverlapScore = 16f;

    private static readonly DateTime LocalNow = new(2026, 1, 5, 12, 0, 0);
    private readonly Action<LevelScene, PlayScene>? designLevel;

    /// <param name="designLevel">Sets the level scene's values and spawners, for every load.</param>
    /// <param name="level">The stored selected level.</param>
    /// <param name="maxLevel">The stored furthest level.</param>
    /// <param name="store">Further stored settings before the game starts; null keeps the first run.</param>
    public PlayScene(Action<LevelScene, PlayScene>? designLevel = null, int level = 1, int maxLevel = 1, Action<Engine.Storage.Settings>? store = null)
    {
        this.designLevel = designLevel;
        host = new EngineHost();
        host.MakeCurrent();
        host.Platform.analytics = analytics;
        host.Platform.notifications = notifications;

        // Pieces drift through each other: overlaps are what the game is about.
        PieceTemplates.IsolatePieceLayer(host.Physics);

        GameRandom.Seed(7);
        host.Settings.SetInt(GameManager.currentLevelKey, level);
        host.Settings.SetInt(GameManager.maxLevelKey, maxLevel);
        store?.Invoke(host.Settings);
        liveTemplate = PieceTemplates.Create("live", PieceFixture.Square(1f), [Engine.Rendering.Color.red]);
        SceneLibrary.Register(GameSceneName, BuildGame);
        SceneLibrary.Register(LevelFormat.f(0), BuildLevel);
        SceneLibrary.Register(LevelFormat.f(1), BuildLevel);
        SceneLibrary.Register(BackgroundFormat.f(0), scene => _ = new Node("background", scene));
        host.SceneManager.LoadSceneAsync(GameSceneName);
        WaitForLevel();
    }

    public EngineHost host { get; }

    public RecordingAnalyticsService analytics { get; } = new();

    public InMemoryNotificationService notifications { get; } = new();

    public SilentAudioBackend audio => (SilentAudioBackend)host.Audio;

    public GameManager game { get; private set; } = null!;

    public ObjectPooler pool { get; private set; } = null!;

    public PanelManager panels { get; private set; } = null!;

    public Polygon liveTemplate { get; }

    public Sound music { get; private set; } = null!;

    public LevelScene level => game.currentLevel!;

    public float now => host.Clock.time;

    /// <summary>Names of the sounds played so far, oldest first.</summary>
    public List<string> played => audio.Played.Select(p => p.ClipName).ToList();

    public void Step(int frames = 1) => host.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until a level scene has started and the loading routine is over.</summary>
    public void WaitForLevel()
    {
        var before = game?.currentLevel;
        for (int i = 0; i < 30; i++)
        {
            Step();
            if (game is { currentLevel: { } current, isLoading: false } && current != before)
            {
                game.localClock = () => LocalNow;
                return;
            }
        }

        throw new InvalidOperationException("The level did not load.");
    }

    /// <summary>A live piece of <paramref name="shape"/> (local units) at (x, y), joined to the live pieces.</summary>
    public Polygon Place(PolygonData shape, float x, float y, Vector2 velocity = default, float spin = 0f)
    {
        var template = PieceTemplates.Create("live", shape, [Engine.Rendering.Color.red]);
        var piece = pool.Spawn(template, new Vector3(x, y, 0f), 0f);
        piece.rb!.velocity = velocity;
        piece.rb.angularVelocity = spin;
        game.AddPolygon(piece);
        return piece;
    }

    /// <summary>A w × h rectangle piece centred at (x, y).</summary>
    public Polygon PlaceRect(float x, float y, float w, float h) => Place(Rect(w, h), x, y);

    public static PolygonData Rect(float w, float h)
    {
        var data = new PolygonData();
        data.AddPath(new PolygonPath([new(-w / 2f, -h / 2f), new(w / 2f, -h / 2f), new(w / 2f, h / 2f), new(-w / 2f, h / 2f)]));
        return data;
    }

    /// <summary>
    /// A 4 × 4 piece at the origin covering four separate pieces, so that the overlap regions score
    /// exactly 70, 39.875, 1 and 0.5 (all coordinates are sixteenths, exact in floats and integers).
    /// One frame is stepped so that the overlap pieces exist with their areas.
    /// </summary>
    public void PlaceScoringLayout()
    {
        PlaceRect(0f, 0f, 4f, 4f);
        PlaceRect(-1f, 0f, 1.75f, 2.5f);
        PlaceRect(1f, 0.75f, 1.375f, 1.8125f);
        PlaceRect(0.5f, -1f, 0.25f, 0.25f);
        PlaceRect(1.25f, -1f, 0.125f, 0.25f);
        Step();
    }

    /// <summary>A list that each build's <c>onScore</c> ("score N") and <c>onBuild</c> ("build") write to, in order.</summary>
    public List<string> RecordBuildEvents()
    {
        var events = new List<string>();
        game.onScore += p => events.Add("score " + p);
        game.onBuild += () => events.Add("build");
        return events;
    }

    /// <summary>How many popups the pool has made from template <paramref name="k"/>.</summary>
    public int PopupsOf(int k) => pool.poolDic.TryGetValue(game.popups[k], out var made) ? made.Count : 0;

    /// <summary>Empties the energy bar and lets the level notice it.</summary>
    public void RunOutOfEnergy()
    {
        level.energy = 0f;
        Step();
    }

    public Panel Panel(string title) => panels.panels.Single(p => p.title == title);

    private static AudioSource Source(Node parent, string clip)
    {
        var source = new Node(clip, parent.transform).AddComponent<AudioSource>();
        source.clip = AudioClip.Create(clip, new short[800], 1, 8000);
        return source;
    }

    private void BuildGame(Scene scene)
    {
        var root = new Node("Game", scene) { tag = ObjectPooler.poolTag };
        pool = root.AddComponent<ObjectPooler>();
        game = root.AddComponent<GameManager>();
        game.levels = 2;
        game.backgrounds = 1;
        game.levelSceneNameFormat = LevelFormat;
        game.backgroundSceneNameFormat = BackgroundFormat;
        game.pieceTemplate = liveTemplate;

        var overlap = PieceTemplates.Create("overlap", PieceFixture.Square(1f), [Engine.Rendering.Color.white]);
        overlap.scoreMultiper = OverlapScore;
        var builder = new Node("Overlaps", scene).AddComponent<OverlapBuilder>();
        builder.overlapTemplate = overlap;
        game.overlapBuilder = builder;

        var manager = new Node("Panels", scene);
        panels = manager.AddComponent<PanelManager>();
        Panel Add(string title, bool dialog)
        {
            var panel = new Node(title, manager.transform).AddComponent<Panel>();
            panel.title = title;
            panel.dialog = dialog;
            panels.panels.Add(panel);
            return panel;
        }

        game.menuPanel = Add("Menu", false);
        game.gamePanel = Add("Game", false);
        game.finishPanel = Add("Finish", false);
        game.revivePanel = Add("Revive", true);
        game.helpPanel = Add("Help", true);
        game.heartsPanel = Add("Hearts", true);
        game.loadingPanel = Add("Loading", true);
        new Node("Notifications", scene).AddComponent<NotificationsManager>().localClock = () => LocalNow;
        new Node("Language", scene).AddComponent<LanguageManager>();

        var marker = new Node("Cooldown", scene);
        marker.SetActive(false);
        game.buildCooldownObject = marker;

        var popups = new Node("Popups", scene);
        game.popups = Enumerable.Range(0, 4).Select(k =>
        {
            var template = new Node("popup" + k, popups.transform);
            template.SetActive(false);
            var popup = template.AddComponent<ScorePopup>();
            var text = new Node("points", template.transform);
            text.AddComponent<Label>();
            popup.score = text.AddComponent<TextHelper>();
            var energy = new Node("energy", new Node("energy row", template.transform).transform);
            energy.AddComponent<Label>();
            popup.energy = energy.AddComponent<TextHelper>();
            return popup;
        }).ToArray();

        var sounds = new Node("Sounds", scene);
        game.audBuild = Enumerable.Range(0, 4).Select(k => Source(sounds, "build" + k)).ToArray();
        game.audBuildCooldown = Source(sounds, "cooldown");
        game.audWin = Source(sounds, "win");
        game.audGameOver = Source(sounds, "gameover");
        game.audBatteryOver = Source(sounds, "batteryover");
        var background = Source(sounds, "music");
        background.loop = true;
        music = background.node.AddComponent<Sound>();
        music.music = true;
        music.volume = 0.8f;
        game.audBackground = music;

        var switches = new Node("Switches", scene);
        game.tglMusic = new Node("music", switches.transform).AddComponent<Toggle>();
        game.tglEffect = new Node("effect", switches.transform).AddComponent<Toggle>();
        game.tglMusic.onValueChanged += _ => game.UpdateSounds();
        game.tglEffect.onValueChanged += _ => game.UpdateSounds();
    }

    private void BuildLevel(Scene scene)
    {
        var level = new Node("Level", scene).AddComponent<LevelScene>();
        designLevel?.Invoke(level, this);
    }

    /// <summary>Adds a spawner of square pieces at (x, y) to a level being built.</summary>
    public Spawner AddSpawner(LevelScene level, float x = 0f, float y = 0f)
    {
        var node = new Node("Spawner", level.transform);
        node.transform.position = new Vector3(x, y, 0f);
        var spawner = node.AddComponent<Spawner>();
        spawner.anchor = node.transform;
        spawner.templates = [liveTemplate];
        level.spawners.Add(spawner);
        return spawner;
    }
}
