using Tessera.Engine.Hosting;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The game controller: the hub every other component reaches through <see cref="instance"/>. It holds
/// the design settings of the whole game, the live pieces and the pool, and runs each play from its
/// start to a finish or a game over, with slow-motion revive windows in between.
/// <para>
/// Events, each starting as one shared no-op, handlers called in the order they joined:
/// <see cref="onPlay"/> when a play starts, <see cref="onStop"/> at a finish or a game over,
/// <see cref="onLoad"/> when a level has finished loading, <see cref="onBuild"/> at the end of every
/// build the cooldown lets through, <see cref="onScore"/> during every such build with the points added.
/// </para>
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The controller of the game scene: set when it is created, never cleared by the game.</summary>
    public static GameManager? instance
    {
        get => InstanceOfHost.Value;
        set => InstanceOfHost.Value = value;
    }

    private static readonly HostLocal<GameManager?> InstanceOfHost = new(() => null);

    private static readonly Action Noop = static () => { };
    private static readonly Action<int> NoopScore = static _ => { };

    /// <summary>Opened at game over.</summary>
    public Panel? menuPanel;

    /// <summary>The HUD; opened when a play starts and after a revive.</summary>
    public Panel? gamePanel;

    /// <summary>Opened when a revive window begins.</summary>
    public Panel? revivePanel;

    /// <summary>Opened when a level is finished.</summary>
    public Panel? finishPanel;

    /// <summary>Opened instead of a play on the first level while help is asked for.</summary>
    public Panel? helpPanel;

    /// <summary>Rebuilds the overlap pieces every frame; given the live pieces and the pool when the controller is created.</summary>
    public OverlapBuilder? overlapBuilder;

    /// <summary>Template of the remains a build cuts.</summary>
    public Polygon? pieceTemplate;

    /// <summary>Bound of the random push given to each scored piece.</summary>
    public float randomForce = 100f;

    /// <summary>Bound of the random spin given to each scored piece.</summary>
    public float randomTorque = 20f;

    /// <summary>
    /// Remains narrower than this on average (world units, see <see cref="PolygonData.Breadth"/>) are
    /// not made into pieces: the slivers a cut leaves where outlines nearly meet, a fraction of a
    /// pixel wide, which would be cut again build after build.
    /// </summary>
    public float shardBreadth = DefaultShardBreadth;

    /// <summary>The narrowest shape worth a piece of its own: a fifth of a pixel where the world is drawn 600 pixels wide.</summary>
    public const float DefaultShardBreadth = 0.002f;

    /// <summary>Game seconds that cut remains and scored pieces live.</summary>
    public float lifeTime = 2f;

    /// <summary>The central zone of the build: bound on the squared distance of a piece's position from the origin.</summary>
    public float radius = 5f;

    /// <summary>Game seconds that must pass between two builds.</summary>
    public float buildCooldown = 0.4f;

    /// <summary>The marker shown where the player tapped during the build cooldown (screen pixels).</summary>
    public Node? buildCooldownObject;

    /// <summary>Score popup template per score range of the level.</summary>
    public ScorePopup[] popups = [];

    /// <summary>
    /// Overlap pieces made ahead when a level loads: those shown and those a build hands over, alive
    /// together for <see cref="lifeTime"/> after the build, so that a play never makes one.
    /// </summary>
    public int overlapReserve;

    /// <summary>Cut remains made ahead when a level loads: the builds of the last <see cref="lifeTime"/> leave them alive together.</summary>
    public int remainReserve;

    /// <summary>Score popups of each range made ahead when a level loads, for the same reason.</summary>
    public int popupReserve;

    /// <summary>Revive windows granted per play.</summary>
    public int reviveCount = 3;

    /// <summary>Length of a revive window in real seconds.</summary>
    public float reviveTime = 1f;

    /// <summary>Time scale during a revive window.</summary>
    public float reviveSlowdown = 0.1f;

    /// <summary>The music switch.</summary>
    public Toggle? tglMusic;

    /// <summary>The sound-effect switch.</summary>
    public Toggle? tglEffect;

    /// <summary>The player's music volume, 0 to 1, under the music switch (the settings keep it).</summary>
    public float musicVolume = 1f;

    /// <summary>The player's sound-effect volume, 0 to 1, under the sound switch (the settings keep it).</summary>
    public float effectVolume = 1f;

    /// <summary>Build sound per score range of the level.</summary>
    public AudioSource[] audBuild = [];

    /// <summary>Played when a level is finished, and when a skip stays within a background group.</summary>
    public AudioSource? audWin;

    /// <summary>Played at game over.</summary>
    public AudioSource? audGameOver;

    /// <summary>Played when a build is asked for during the cooldown.</summary>
    public AudioSource? audBuildCooldown;

    /// <summary>The background music, whose volume the controller ducks during revive windows.</summary>
    public Sound? audBackground;

    /// <summary>Raised when a play starts (the level starts its clock and spawners).</summary>
    [NonSerialized]
    public Action onPlay = Noop;

    /// <summary>Raised at a finish or a game over (the level stops its spawners).</summary>
    [NonSerialized]
    public Action onStop = Noop;

    /// <summary>Raised when a level has finished loading (the menu refreshes).</summary>
    [NonSerialized]
    public Action onLoad = Noop;

    /// <summary>Raised at the end of every build that the cooldown lets through.</summary>
    [NonSerialized]
    public Action onBuild = Noop;

    /// <summary>Raised during every build that the cooldown lets through, with the points it added.</summary>
    [NonSerialized]
    public Action<int> onScore = NoopScore;

    /// <summary>
    /// The live pieces, made with the controller and never replaced: the overlap builder works on
    /// this very list.
    /// </summary>
    [NonSerialized]
    public readonly List<Polygon> currentPolygons = [];

    /// <summary>Told of each play's start, inputs and end: the replay recorder, or a replay's driver while one plays.</summary>
    [NonSerialized]
    public IPlayObserver? playObserver;

    /// <summary>The level scene now loaded; it registers itself when it starts and withdraws when destroyed.</summary>
    [NonSerialized]
    public LevelScene? currentLevel;

    /// <summary>True during a revive window.</summary>
    public bool isReviving;

    private int currentRevives;
    private float lastReviveTime;
    private float playedTime;
    private float lastBuild;
    private float backgroundMusicVolume;

    /// <summary>True from the start of a play until its finish or game over.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>The pool on the controller's own node: every piece and popup of the game comes from it.</summary>
    public ObjectPooler? pool { get; private set; }

    /// <summary>The points of the current play.</summary>
    public int currentScore { get; private set; }

    /// <summary>Whether the music switch is on (its state now, not the stored value).</summary>
    public bool isMusic => tglMusic != null && tglMusic.isOn;

    /// <summary>Whether the sound-effect switch is on (its state now, not the stored value).</summary>
    public bool isEffect => tglEffect != null && tglEffect.isOn;

    /// <summary>Game seconds left in the revive window; it holds still outside a window.</summary>
    public float reviveLeftTime => lastReviveTime + (reviveTime * reviveSlowdown) - Time.time;

    /// <summary>1 when a revive window begins, 0 at its end, below 0 after it.</summary>
    public float normalizedReviveLeftTime => reviveLeftTime / (reviveTime * reviveSlowdown);

    /// <summary>True when the selected level is behind the furthest one reached: such a level has no time limit.</summary>
    public bool isEndless => currentLevelIndex != maxLevelIndex;

    /// <summary>Game seconds since the play started.</summary>
    public float currentTime => Time.time - playedTime;

    /// <summary>Game seconds left of the level's limit, counted from the play's start (revive windows included).</summary>
    public float leftTime => currentLevel!.time - (Time.time - playedTime);

    /// <summary><see cref="leftTime"/> as a fraction of the level's limit.</summary>
    public float normalizedLeftTime => leftTime / currentLevel!.time;

    /// <summary>
    /// When created: normal speed at 60 frames per second, the overlap builder and the level counter
    /// wired, the first-run keys of the hearts and the sound switches made, a build allowed at once.
    /// </summary>
    public override void Awake()
    {
        TimeManager.SetTime(1f);
        Time.targetFrameRate = 60;
        instance = this;
        pool = GetComponent<ObjectPooler>();
        if (overlapBuilder != null)
        {
            overlapBuilder.polygons = currentPolygons;
            overlapBuilder.pool = pool;
        }

        if (levelCounter != null)
        {
            levelCounter.count = backgroundLength;
        }

        backgroundMusicVolume = audBackground != null ? audBackground.volume : 1f;
        var settings = host.Settings;
        if (!settings.HasKey(heartsKey))
        {
            CreateHeartsKeys();
        }

        if (!settings.HasKey(Sound.musicKey))
        {
            settings.SetInt(Sound.musicKey, 1);
            settings.SetInt(Sound.effectKey, 1);
        }

        lastBuild = -buildCooldown;
    }

    /// <summary>Before the first frame: the stored level loads and the switches take their stored states.</summary>
    public override void Start()
    {
        LoadCurrentLevel();
        LoadSounds();
    }

    /// <summary>Each frame: a restart's play, the revive window's end, the cooldown marker's end, the music's fade.</summary>
    public override void Update()
    {
        StartPendingPlay();
        if (isReviving)
        {
            if (reviveLeftTime <= 0f)
            {
                isReviving = false;
                TimeManager.SetTime(1f);
            }
        }
        else
        {
            // Outside a window its left time holds still, so the revive bar stays put while its panel closes.
            lastReviveTime += Time.deltaTime;
        }

        if (buildCooldownObject != null && buildCooldownObject.activeSelf && Time.time > lastBuild + buildCooldown)
        {
            buildCooldownObject.SetActive(false);
        }

        if (audBackground == null)
        {
            return;
        }

        if (isMusic)
        {
            // The fade runs on the frame's real length, so it keeps its pace in slow motion.
            float target = isReviving ? 0.1f : backgroundMusicVolume;
            float f = Math.Clamp(2f * Time.unscaledDeltaTime, 0f, 1f);
            audBackground.volume += (target - audBackground.volume) * f;
        }
        else
        {
            audBackground.volume = 0f;
        }
    }

    /// <summary>Adds a piece to the live pieces (no duplicate check: each piece joins once).</summary>
    public void AddPolygon(Polygon polygon) => currentPolygons.Add(polygon);

    /// <summary>Removes the first occurrence of a piece; a piece that is not live changes nothing.</summary>
    public void RemovePolygon(Polygon polygon) => currentPolygons.Remove(polygon);

    /// <summary>Starts a play, opening the help panel instead on the first level.</summary>
    public void Play() => Play(true);

    /// <summary>Starts a play without help, also on the first level.</summary>
    public void ForcePlay() => Play(false);

    /// <summary>
    /// Tops the hearts up, then starts a play: the field is cleared, the HUD opens, <see cref="onPlay"/>
    /// is raised, one heart is used and the start is reported. Without hearts the hearts panel opens
    /// instead; with <paramref name="showHelp"/> on the first level the help panel opens and no heart
    /// is used.
    /// </summary>
    public void Play(bool showHelp)
    {
        FillHearts(-1);
        if (GetHearts(true) <= 0)
        {
            heartsPanel!.SetPanel();
            audBatteryOver?.Play();
            return;
        }

        if (showHelp && currentLevelIndex == 0)
        {
            helpPanel!.SetPanel();
            return;
        }

        currentLevel?.FinishPrewarm();
        playObserver?.PlayStarting();

        // Each piece leaves the list as it goes, so the list is walked from its end.
        for (int i = currentPolygons.Count - 1; i >= 0; i--)
        {
            currentPolygons[i].Destroy(0f);
        }

        currentScore = 0;
        isPlaying = true;
        playedTime = Time.time;
        currentRevives = 0;
        gamePanel!.SetPanel();
        onPlay();
        UseHeart();
        GameAnalyticsManager.StartLevel(currentLevelIndex);
    }

    /// <summary>The level's time ran out: records saved, finish panel, hearts topped up, <see cref="onStop"/>, report.</summary>
    public void Finish()
    {
        isPlaying = false;
        SaveScores();
        finishPanel!.SetPanel();
        FillHearts(maxHearts);
        audWin?.Play();
        onStop();
        playObserver?.PlayEnded(true);
        GameAnalyticsManager.FinishLevel(currentLevelIndex, currentScore);
    }

    /// <summary>
    /// The level's energy ran out: a slow-motion revive window while the play has windows left, else a
    /// game over after which the selected level reloads, so that the next play starts from the level's
    /// own energy instead of an empty bar.
    /// </summary>
    public void EndGame()
    {
        if (isReviving)
        {
            return;
        }

        if (currentRevives >= reviveCount)
        {
            GameOver();
            LoadCurrentLevel();
            return;
        }

        isReviving = true;
        currentRevives++;
        TimeManager.SetTime(reviveSlowdown);
        lastReviveTime = Time.time;
        revivePanel!.SetPanel();
    }

    /// <summary>Ends the play: records saved, menu, <see cref="onStop"/>, the game-over sound (unless the player ended it), report, and the hearts notification scheduled.</summary>
    public void GameOver()
    {
        isPlaying = false;
        SaveScores();
        menuPanel!.SetPanel();
        onStop();
        playObserver?.PlayEnded(false);
        if (!endedByPlayer)
        {
            audGameOver?.Play();
        }

        GameAnalyticsManager.FailLevel(currentLevelIndex, currentScore);

        // The stored count, without the hearts regained since: the notification errs on the late side.
        int stored = ReadHearts();
        NotificationsManager.SetupHearts(heartCooldown * (maxHearts - stored));
    }

    /// <summary>Sets <see cref="isReviving"/>, with the revive slow motion while it is true and normal speed otherwise.</summary>
    public void SetRevive(bool value)
    {
        isReviving = value;
        TimeManager.SetTime(value ? reviveSlowdown : 1f);
    }

    /// <summary>The revive panel's revive request: revives at once, whatever the flag.</summary>
    public void TryRevive(bool value)
    {
        playObserver?.Input(ReplayInputKind.Revive);
        Revive();
    }

    /// <summary>Ends the revive window with a revive: half the level's energy back, normal speed, the HUD.</summary>
    public void Revive()
    {
        var level = currentLevel!;

        // The level multiplies every change by its multiplier; dividing first adds exactly half the bar.
        level.ChangeEnergy(level.maxEnergy / level.energyMultiper * 0.5f);
        level.isPlaying = true;
        isReviving = false;
        TimeManager.SetTime(1f);
        gamePanel!.SetPanel();
    }

    /// <summary>The revive panel's hurry request: the window ends a third of its length sooner.</summary>
    public void CancelRevive()
    {
        playObserver?.Input(ReplayInputKind.Hurry);
        lastReviveTime -= reviveTime * reviveSlowdown / 3f;
    }

    /// <summary>Raises the selected level's records to this play's time and score where it beat them, and stores them.</summary>
    public void SaveScores()
    {
        float played = Time.time - playedTime;
        if (currentHighTime < played)
        {
            currentHighTime = played;
        }

        if (currentScore > currentHighscore)
        {
            currentHighscore = currentScore;
        }

        var settings = host.Settings;
        settings.SetFloat(HighTimeKeyOf(currentLevelIndex), currentHighTime);
        settings.SetInt(HighscoreKeyOf(currentLevelIndex), currentHighscore);
    }

    /// <summary>Sets the switches from the store (on exactly when 1) without raising their events, then stores them back.</summary>
    public void LoadSounds()
    {
        var settings = host.Settings;
        tglMusic?.SetIsOnWithoutNotify(settings.GetInt(Sound.musicKey) == 1);
        tglEffect?.SetIsOnWithoutNotify(settings.GetInt(Sound.effectKey) == 1);
        UpdateSounds();
    }

    /// <summary>Stores the switches' states under "music" and "effect", 1 for on and 0 for off.</summary>
    public void UpdateSounds()
    {
        var settings = host.Settings;
        settings.SetInt(Sound.musicKey, isMusic ? 1 : 0);
        settings.SetInt(Sound.effectKey, isEffect ? 1 : 0);
    }
}
