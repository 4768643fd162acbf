using System.Numerics;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;
using Tessera.Game.Content.Audio;
using Tessera.Game.Content.Pieces;
using Tessera.Game.Content.Ui;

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

    private static readonly Color Ink = Color.FromHex("#0E1220E6");
    private static readonly Color Accent = Color.FromHex("#4FC3F7");
    private static readonly Color Go = Color.FromHex("#66BB6A");
    private static readonly Color Warm = Color.FromHex("#FFB74D");
    private static readonly Color Alarm = Color.FromHex("#EF5350");

    /// <summary>Builds the scene into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        FieldSetup.Build(scene, Color.FromHex("#0B0E18"));

        var root = new Node("Game", scene) { tag = ObjectPooler.poolTag };
        root.AddComponent<ObjectPooler>();
        var game = root.AddComponent<GameManager>();
        game.pieceTemplate = PieceTemplates.Create("remain", PieceShapes.Regular(4, 0.5f, 45f), Palettes.Jewel());

        var overlap = PieceTemplates.Create(
            "overlap",
            PieceShapes.Regular(4, 0.5f, 45f),
            [Color.FromHex("#FFF8E1"), Color.FromHex("#FFFDE7")],
            rims: Palettes.Glow(),
            outlineWidth: 0.06f);
        // A unit of overlap area is a "great" build's worth and refills a good bite of the bar; the
        // levels' score ranges {0, 1, 40, 70} then read small, good, great and superb.
        overlap.scoreMultiper = 40f;
        overlap.energyMultiper = 12f;
        overlap.spriteRenderer!.sortingOrder = 5;
        overlap.polygonFaceTemplate!.lineRenderer!.sortingOrder = 6;

        // Made ahead, from what ten-minute runs of the careful bot on the busiest levels reach:
        // overlap pieces (shown, and handed over by the builds of the last two seconds), cut
        // remains, popups of a range, and outlines of regions and remains with holes.
        game.overlapReserve = 48;
        game.remainReserve = 64;
        game.popupReserve = 16;
        overlap.outlineReserve = 8;
        game.pieceTemplate.outlineReserve = 4;
        var builder = new Node("Overlap Builder", scene).AddComponent<OverlapBuilder>();
        builder.overlapTemplate = overlap;
        game.overlapBuilder = builder;

        new Node("Language", scene).AddComponent<LanguageManager>();
        new Node("Controls", scene).AddComponent<PlayerControls>();
        new Node("Notifications", scene).AddComponent<NotificationsManager>();
        new Node("Analytics", scene).AddComponent<GameAnalyticsManager>();
        AddSounds(scene, game);
        ScorePopups.Add(root, game);
        AddInterface(scene, game);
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

        var musicSource = new Node("Music", sounds.transform).AddComponent<AudioSource>();
        musicSource.clip = SoundBank.music;
        musicSource.loop = true;
        musicSource.playOnAwake = true;
        var music = musicSource.node.AddComponent<Sound>();
        music.music = true;
        music.volume = 0.6f;
        game.audBackground = music;
    }

    private static void AddInterface(Scene scene, GameManager game)
    {
        var canvasNode = new Node("Canvas", scene);
        canvasNode.AddComponent<Canvas>();
        var panels = new Node("Panels", canvasNode.transform);
        panels.AddComponent<RectTransform>().Stretch();
        var manager = panels.AddComponent<PanelManager>();

        var menu = MenuPanel(panels, game);
        var hud = HudPanel(panels, game);
        var revive = RevivePanel(panels, game);
        var finish = FinishPanel(panels, game);
        var help = HelpPanel(panels, game);
        var hearts = HeartsPanel(panels, game);
        var loading = LoadingPanel(panels);
        manager.panels.AddRange([menu, hud, revive, finish, help, hearts, loading]);
        manager.startPanel = 0;
        game.menuPanel = menu;
        game.gamePanel = hud;
        game.revivePanel = revive;
        game.finishPanel = finish;
        game.helpPanel = help;
        game.heartsPanel = hearts;
        game.loadingPanel = loading;

        var markerCanvas = new Node("Marker Canvas", scene);
        markerCanvas.AddComponent<Canvas>().sortingOrder = 20;
        var marker = UiKit.Box(markerCanvas, "Cooldown Marker", Alarm.WithAlpha(0.8f), new Vector2(120f, 120f), Vector2.Zero);
        marker.sprite = UiTextures.disc;
        marker.type = ImageType.Simple;
        marker.raycastTarget = false;
        marker.rectTransform.anchorMin = marker.rectTransform.anchorMax = Vector2.Zero;
        marker.node.AddComponent<ScreenPixelPlacement>();
        marker.node.SetActive(false);
        game.buildCooldownObject = marker.node;
    }

    private static AnimatedPanel MenuPanel(Node panels, GameManager game)
    {
        var node = UiKit.Stretch(panels, "Menu").node;
        var panel = UiKit.Panel<AnimatedPanel>(node, "Menu", dialog: false);
        var play = UiKit.IconButton(node, "Play", UiTextures.play, Go, 300f, new Vector2(0f, -520f));
        play.onClick += game.Play;
        var previous = UiKit.IconButton(node, "Previous", UiTextures.previous, Accent, 150f, new Vector2(-330f, -520f));
        previous.onClick += game.LoadPreviousLevel;
        var next = UiKit.IconButton(node, "Next", UiTextures.next, Accent, 150f, new Vector2(330f, -520f));
        next.onClick += game.LoadNextReachedLevel;

        var switches = UiKit.Box(node, "Switches", Ink, new Vector2(380f, 150f), new Vector2(0f, -780f));
        game.tglMusic = Switch(switches.node, "Music", new Vector2(-90f, 0f), game);
        game.tglEffect = Switch(switches.node, "Effect", new Vector2(90f, 0f), game);

        var counter = UiKit.Rect(node, "Level Counter");
        counter.anchoredPosition = new Vector2(0f, -330f);
        counter.sizeDelta = new Vector2(900f, 60f);
        var levelCounter = counter.node.AddComponent<LevelCounter>();
        counter.node.AddComponent<ObjectPooler>();
        counter.node.AddComponent<RowLayout>();
        levelCounter.itemTemplate = CounterItem(counter.node);
        game.levelCounter = levelCounter;
        return panel;
    }

    private static LevelCounterItem CounterItem(Node parent)
    {
        var item = UiKit.Rect(parent, "Marker");
        item.sizeDelta = new Vector2(70f, 40f);
        var counterItem = item.node.AddComponent<LevelCounterItem>();
        Image Dot(string name, Color color, float size)
        {
            var image = UiKit.Box(item.node, name, color, new Vector2(size, size), Vector2.Zero);
            image.sprite = UiTextures.disc;
            image.type = ImageType.Simple;
            image.raycastTarget = false;
            return image;
        }

        counterItem.locked = Dot("Locked", Color.FromHex("#FFFFFF59"), 26f).node;
        counterItem.unlocked = Dot("Unlocked", Accent, 30f).node;
        counterItem.selected = Dot("Selected", Color.white, 40f).node;
        return counterItem;
    }

    private static Toggle Switch(Node parent, string name, Vector2 position, GameManager game)
    {
        var box = UiKit.Box(parent, name, Color.FromHex("#2A3150"), new Vector2(120f, 120f), position);
        var mark = UiKit.Box(box.node, "On", name == "Music" ? Accent : Warm, new Vector2(76f, 76f), Vector2.Zero);
        mark.sprite = UiTextures.disc;
        mark.type = ImageType.Simple;
        mark.raycastTarget = false;
        var toggle = box.node.AddComponent<Toggle>();
        toggle.graphic = mark;
        toggle.onValueChanged += _ => game.UpdateSounds();
        return toggle;
    }

    private static GamePanel HudPanel(Node panels, GameManager game)
    {
        var node = UiKit.Stretch(panels, "HUD").node;
        var panel = UiKit.Panel<GamePanel>(node, "Game", dialog: false);
        var top = UiKit.Box(node, "Top", Ink, new Vector2(1000f, 170f), new Vector2(0f, 840f));
        top.raycastTarget = false;
        var bolt = UiKit.Rect(top.node, "Energy Icon");
        bolt.sizeDelta = new Vector2(80f, 80f);
        bolt.anchoredPosition = new Vector2(-440f, 30f);
        var boltImage = bolt.node.AddComponent<Image>();
        boltImage.sprite = UiTextures.bolt;
        boltImage.color = Warm;
        boltImage.raycastTarget = false;
        panel.sldEnergy = UiKit.Bar(top.node, "Energy", Color.FromHex("#1C2238"), Warm, new Vector2(820f, 56f), new Vector2(40f, 30f));
        panel.sldLeftTime = UiKit.Bar(top.node, "Time", Color.FromHex("#1C2238"), Accent, new Vector2(820f, 26f), new Vector2(40f, -45f));
        panel.txtCurrentScore = AddLabel(top.node, "Score", new Vector2(0f, -130f), 64f);
        panel.txtLeftTime = AddLabel(top.node, "Time Left", new Vector2(380f, -130f), 48f);
        return panel;
    }

    private static RevivePanel RevivePanel(Node panels, GameManager game)
    {
        var node = UiKit.Stretch(panels, "Revive").node;
        var panel = UiKit.Panel<RevivePanel>(node, "Revive", dialog: true);
        var box = UiKit.Box(node, "Box", Ink, new Vector2(760f, 560f), Vector2.Zero);
        panel.bar = UiKit.Bar(box.node, "Countdown", Color.FromHex("#1C2238"), Alarm, new Vector2(620f, 40f), new Vector2(0f, 190f));
        var revive = UiKit.IconButton(box.node, "Revive", UiTextures.bolt, Go, 240f, new Vector2(-130f, -40f));
        revive.onClick += panel.Revive;
        var hurry = UiKit.IconButton(box.node, "Hurry", UiTextures.next, Alarm, 160f, new Vector2(190f, -40f));
        hurry.onClick += panel.Cancel;
        return panel;
    }

    private static AnimatedPanel FinishPanel(Node panels, GameManager game)
    {
        var node = UiKit.Stretch(panels, "Finish").node;
        var panel = UiKit.Panel<AnimatedPanel>(node, "Finish", dialog: false);
        var box = UiKit.Box(node, "Box", Ink, new Vector2(760f, 620f), Vector2.Zero);
        var badge = UiKit.Box(box.node, "Badge", Go, new Vector2(220f, 220f), new Vector2(0f, 120f));
        badge.sprite = UiTextures.disc;
        badge.type = ImageType.Simple;
        var next = UiKit.IconButton(box.node, "Next Level", UiTextures.next, Accent, 220f, new Vector2(0f, -170f));
        next.onClick += game.GoOnAfterFinish;
        return panel;
    }

    private static AnimatedPanel HelpPanel(Node panels, GameManager game)
    {
        var node = UiKit.Stretch(panels, "Help").node;
        var panel = UiKit.Panel<AnimatedPanel>(node, "Help", dialog: false);
        var box = UiKit.Box(node, "Box", Ink, new Vector2(860f, 900f), new Vector2(0f, 60f));
        var play = UiKit.IconButton(box.node, "Play", UiTextures.play, Go, 240f, new Vector2(0f, -300f));
        play.onClick += game.ForcePlay;
        return panel;
    }

    private static AnimatedPanel HeartsPanel(Node panels, GameManager game)
    {
        var node = UiKit.Stretch(panels, "Hearts").node;
        var panel = UiKit.Panel<AnimatedPanel>(node, "Hearts", dialog: true);
        var box = UiKit.Box(node, "Box", Ink, new Vector2(700f, 520f), Vector2.Zero);
        var fill = UiKit.IconButton(box.node, "Fill", UiTextures.battery, Go, 220f, new Vector2(0f, -60f));
        fill.onClick += () => game.TryFillHearts(-1);
        return panel;
    }

    private static AnimatedPanel LoadingPanel(Node panels)
    {
        var node = UiKit.Stretch(panels, "Loading").node;
        var panel = UiKit.Panel<AnimatedPanel>(node, "Loading", dialog: true);
        var veil = UiKit.Stretch(node, "Veil").node.AddComponent<Image>();
        veil.color = Color.FromHex("#0B0E18B0");
        return panel;
    }

    private static TextHelper AddLabel(Node parent, string name, Vector2 position, float size)
    {
        var rect = UiKit.Rect(parent, name);
        rect.sizeDelta = new Vector2(400f, 80f);
        rect.anchoredPosition = position;
        var label = rect.node.AddComponent<Label>();
        label.fontSize = size;
        label.color = Color.white;
        return rect.node.AddComponent<TextHelper>();
    }
}
