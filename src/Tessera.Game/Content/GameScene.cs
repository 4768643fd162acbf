using System.Numerics;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;
using Tessera.Game.Content.Audio;
using Tessera.Game.Content.Pieces;
using Tessera.Game.Content.UI;

namespace Tessera.Game.Content;

/// <summary>
/// The "Game" scene, loaded first and kept loaded: the camera, the controller with the game's pool,
/// the overlap builder, the panels and their controls, the sounds and music, the notification and
/// analytics managers and the cooldown marker. The controller then loads the stored level and its
/// background additively.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Builds the scene into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        FieldSetup.Build(scene, Color.FromHex("#0B0E18"));

        var root = new Node("Game", scene) { tag = ObjectPooler.poolTag };
        root.AddComponent<ObjectPooler>();
        var game = root.AddComponent<GameManager>();
        root.AddComponent<ReplayRecorder>();
        game.pieceTemplate = PieceTemplates.Create("remain", PieceShapes.Regular(4, 0.5f, 45f), Palettes.Jewel());

        var overlap = PieceTemplates.Create(
            "overlap",
            PieceShapes.Regular(4, 0.5f, 45f),
            [Color.FromHex("#FFF8E1"), Color.FromHex("#FFFDE7")],
            rims: Palettes.Glow(),
            outlineWidth: 0.06f);
        // Half a block's area (0.5) scores 40, a "great" overlap, and one of 0.875 the 70 of a
        // "superb" one; a sliver under 0.0125 is "small". A unit of overlap area refills 60 energy
        // before the level's own factor, so the levels' score ranges {0, 1, 40, 70} read small,
        // good, great and superb.
        overlap.scoreMultiper = 80f;
        overlap.energyMultiper = 60f;
        overlap.spriteRenderer!.sortingOrder = 5;
        overlap.polygonFaceTemplate!.lineRenderer!.sortingOrder = 6;

        // Made ahead, from what ten-minute runs of the careful bot on the busiest levels reach:
        // overlap pieces (shown, and handed over by the builds of the last two seconds), cut
        // remains, popups of a range (a build of many small pieces shows many at once: as many as the
        // overlap pieces made ahead), and outlines
        // of regions and of remains with holes (a cut leaves a hole wherever a piece lay inside).
        // The revive offer stays four real seconds: time to see it, read it and reach RECHARGE (or
        // press Enter). Bots that answer after 0.8 to 2.4 s finish as often as ones that answer at once
        // from a three-second window up; a second more leaves room for a slower first look.
        game.reviveTime = 4f;

        game.overlapReserve = 80;
        game.remainReserve = 64;
        game.popupReserve = 80;
        overlap.outlineReserve = 8;
        game.pieceTemplate.outlineReserve = 6;
        var builder = new Node("Overlap Builder", scene).AddComponent<OverlapBuilder>();
        builder.overlapTemplate = overlap;
        game.overlapBuilder = builder;

        var language = new Node("Language", scene).AddComponent<LanguageManager>();
        var stored = scene.host is { } host ? PlayerSettings.StoredLanguage(host.Settings) : null;
        language._language = LanguageManager.overrideLanguage ?? stored ?? LanguageManager._Language.English;
        language.rating = GameLinks.current.store;
        language.ratings.AddRange(GameLinks.current.ratings);
        UiKit.language = language._language == LanguageManager._Language.Persian ? LanguageManager.PersianCode : LanguageManager.EnglishCode;
        var controls = new Node("Controls", scene).AddComponent<PlayerControls>();
        controls.ringBox = UiTextures.frame;
        controls.ringDisc = UiTextures.ring;
        controls.ringColor = UiColors.warm;
        var playerSettings = new Node("Player Settings", scene).AddComponent<PlayerSettings>();
        playerSettings.rebuildInterface = () => RebuildInterface(scene, game, playerSettings);
        new Node("Notifications", scene).AddComponent<NotificationsManager>();
        new Node("Analytics", scene).AddComponent<GameAnalyticsManager>();
        AddSounds(scene, game);
        ScorePopups.Add(root, game);
        AddInterface(scene, game, playerSettings);
    }

    /// <summary>
    /// Lays the whole interface out again in the language now chosen, in place: the panels, the
    /// notices' cues and the cooldown marker are made anew and the panels open before open again;
    /// the play, the level and the settings go on untouched.
    /// </summary>
    public static void RebuildInterface(Scene scene, GameManager game, PlayerSettings playerSettings)
    {
        var oldManager = game.menuPanel?.panelManager;
        string? current = oldManager?.currentPanel?.title;
        var dialogs = oldManager == null
            ? []
            : oldManager.panels.Where(p => p is { dialog: true, isActive: true }).OrderBy(p => p.transform.GetSiblingIndex()).Select(p => p.title).ToList();
        foreach (var root in scene.GetRootNodes())
        {
            if (root.name is InterfaceRoot or CuesRoot or MarkerRoot)
            {
                root.Destroy();
            }
        }

        UiKit.language = LanguageManager.instance?.language ?? LanguageManager.EnglishCode;
        var manager = AddInterface(scene, game, playerSettings);
        manager.startPanel = Math.Max(0, manager.IndexOf(current == null ? null : manager.GetPanel(current)));
        var restore = manager.node.AddComponent<InterfaceRestore>();
        restore.dialogs = dialogs;
        if (game.levelCounter != null)
        {
            game.levelCounter.count = game.backgroundLength;
        }
    }

    private static void AddSounds(Scene scene, GameManager game)
    {
        var sounds = new Node("Sounds", scene);
        AudioSource Effect(string name, AudioClip clip)
        {
            var source = new Node(name, sounds.transform).AddComponent<AudioSource>();
            source.clip = clip;
            source.node.AddComponent<Sound>();
            return source;
        }

        game.audBuild = Enumerable.Range(0, SoundBank.buildSoundCount).Select(i => Effect("Build " + i, SoundBank.BuildSound(i))).ToArray();
        game.audBuildCooldown = Effect("Cooldown", SoundBank.buildCooldown);
        game.audBatteryUse = Effect("Battery Use", SoundBank.batteryUse);
        game.audBatteryOver = Effect("Battery Over", SoundBank.batteryOver);
        game.audWin = Effect("Win", SoundBank.win);
        game.audNewBackground = Effect("New Background", SoundBank.newBackground);
        game.audGameOver = Effect("Game Over", SoundBank.gameOver);
        Effect("Click", SoundBank.click);

        // The music's level lives on a source of its own, with no clip: the pieces play on two decks
        // below it that follow its level, so one piece can fade into the next.
        var musicNode = new Node("Music", sounds.transform);
        musicNode.AddComponent<AudioSource>();
        var music = musicNode.AddComponent<Sound>();
        music.music = true;
        music.volume = 0.6f;
        game.audBackground = music;
        var player = musicNode.AddComponent<MusicPlayer>();
        player.sound = music;
        player.deckA = new Node("Deck A", musicNode.transform).AddComponent<AudioSource>();
        player.deckB = new Node("Deck B", musicNode.transform).AddComponent<AudioSource>();
    }

    private const string InterfaceRoot = "Canvas";
    private const string CuesRoot = "Panel Cues";
    private const string MarkerRoot = "Marker Canvas";

    private static PanelManager AddInterface(Scene scene, GameManager game, PlayerSettings playerSettings)
    {
        var links = GameLinks.current;
        var canvasNode = new Node(InterfaceRoot, scene);
        canvasNode.AddComponent<Canvas>();
        var panels = new Node("Panels", canvasNode.transform);
        panels.AddComponent<RectTransform>().Stretch();
        var manager = panels.AddComponent<PanelManager>();

        var menu = MenuScreen.Build(panels, game);
        var hud = HudScreen.Build(panels);
        var revive = DialogScreens.Revive(panels);
        // The stars follow the plays, so they outlive an interface laid out again and take its new pictures.
        var stars = scene.FindAll<PlayStars>().SingleOrDefault() ?? new Node("Play Stars", scene).AddComponent<PlayStars>();
        stars.earned = UiColors.warm;
        stars.missing = UiColors.control;
        stars.menuStars = MenuScreen.Stars(menu);
        var finish = DialogScreens.Finish(panels, game, stars);
        var help = DialogScreens.Help(panels, game);
        var hearts = DialogScreens.Hearts(panels);
        var refill = DialogScreens.Refill(panels);
        var rate = DialogScreens.Rate(panels, links.storeRating?.url ?? string.Empty);
        var quit = DialogScreens.Quit(panels);
        var newWorld = DialogScreens.NewBackground(panels);
        var gameOver = DialogScreens.GameOver(panels, game);
        var settings = OptionScreens.Settings(panels, playerSettings);
        var pause = OptionScreens.Pause(panels, settings);
        // The policy page holds both languages; a Persian player lands on the Persian half.
        string policy = UiKit.persian && links.privacyPolicyUrl.Length > 0 && !links.privacyPolicyUrl.Contains('#', StringComparison.Ordinal)
            ? links.privacyPolicyUrl + "#fa"
            : links.privacyPolicyUrl;
        var privacy = DialogScreens.Privacy(panels, policy);
        var stats = StatsScreen.Build(panels);
        var loading = DialogScreens.Loading(panels);
        MenuScreen.Bind(menu, rate, quit, refill, settings, stats);
        ControlFeedback.Add(panels, scene.FindAll<AudioSource>(includeInactive: true).Single(s => s.node.name == "Click"));
        if (UiKit.persian)
        {
            UiMirror.Mirror(panels);
        }

        manager.panels.AddRange([menu, hud, revive, finish, help, hearts, refill, rate, quit, newWorld, gameOver, pause, settings, privacy, stats, loading]);
        manager.startPanel = 0;
        game.menuPanel = menu;
        game.gamePanel = hud;
        game.revivePanel = revive;
        game.finishPanel = finish;
        game.helpPanel = help;
        game.heartsPanel = hearts;
        game.loadingPanel = loading;
        game.pausePanel = pause;

        var cues = new Node(CuesRoot, scene).AddComponent<PanelCues>();
        cues.gameOver = gameOver;
        cues.newWorld = newWorld;

        var markerCanvas = new Node(MarkerRoot, scene);
        markerCanvas.AddComponent<Canvas>().sortingOrder = 20;
        var marker = UiKit.Box(markerCanvas, "Cooldown Marker", UiColors.alarm.WithAlpha(0.8f), new Vector2(120f, 120f), Vector2.Zero);
        marker.sprite = UiTextures.disc;
        marker.type = ImageType.Simple;
        marker.raycastTarget = false;
        marker.rectTransform.anchorMin = marker.rectTransform.anchorMax = Vector2.Zero;
        marker.node.AddComponent<ScreenPixelPlacement>();
        marker.node.SetActive(false);
        game.buildCooldownObject = marker.node;
        return manager;
    }
}
