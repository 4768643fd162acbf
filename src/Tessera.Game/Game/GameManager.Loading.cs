using System.Collections;
using Tessera.Engine.Audio;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Level selection, progression and loading: one level scene and one background scene are loaded
/// beside the game scene, the selected and furthest levels and the per-level records live in the
/// stored settings.
/// </summary>
public partial class GameManager
{
    /// <summary>Stored key of the selected level index.</summary>
    public const string currentLevelKey = "__current_level1";

    /// <summary>Stored key of the furthest level index reached.</summary>
    public const string maxLevelKey = "__max_level1";

    /// <summary>Pattern of the stored key of a level's best time; {0} is the level index.</summary>
    public const string highTimeKey = "__high_time_{0}";

    /// <summary>Pattern of the stored key of a level's best score; {0} is the level index.</summary>
    public const string highscoreKey = "__highscore_{0}";

    /// <summary>
    /// The highest level index: levels have no end in play, but the index and the level number shown
    /// (index + 1) must stay whole numbers; only a hand-edited settings file reaches beyond.
    /// </summary>
    public const int lastLevelIndex = int.MaxValue - 1;

    /// <summary>Number of level scenes; later indices reuse one of them, chosen by <see cref="seed"/>.</summary>
    public int levels = 10;

    /// <summary>Number of consecutive levels that share one background (also the size of the menu's marker row).</summary>
    public int backgroundLength = 5;

    /// <summary>Number of background scenes.</summary>
    public int backgrounds = 10;

    /// <summary>Name pattern of level scenes; {0} is the scene number.</summary>
    public string levelSceneNameFormat = "L_{0}";

    /// <summary>Name pattern of background scenes; {0} is the scene number.</summary>
    public string backgroundSceneNameFormat = "B_{0}";

    /// <summary>Seed of the scene choice for indices beyond the fixed levels and backgrounds.</summary>
    public int seed = 12345;

    /// <summary>Shown while a level loads.</summary>
    public Panel? loadingPanel;

    /// <summary>The menu's level markers, rebuilt after each load.</summary>
    public LevelCounter? levelCounter;

    /// <summary>Played when a skip enters a level that begins a new background.</summary>
    public AudioSource? audNewBackground;

    private Scene? currentLevelScene;
    private Scene? currentBackgroundScene;
    private Coroutine? loadingRoutine;

    // Every LoadLevel counts up; a running routine that sees a newer request than the one it is
    // serving starts over for it, so the last request wins and nothing is loaded twice.
    private int loadRequest;
    private int requestedLevelIndex;
    private bool failedLoad;

    /// <summary>The selected level, zero-based.</summary>
    public int currentLevelIndex { get; private set; }

    /// <summary>The furthest level reached, zero-based.</summary>
    public int maxLevelIndex { get; private set; }

    /// <summary>The selected level's best time in game seconds.</summary>
    public float currentHighTime { get; private set; }

    /// <summary>The selected level's best score.</summary>
    public int currentHighscore { get; private set; }

    /// <summary>True while a loading routine runs (from <see cref="LoadLevel"/> until the loading panel closes).</summary>
    public bool isLoading => loadingRoutine is { isFinished: false };

    /// <summary>The loaded level scene, or null while none is loaded.</summary>
    public Scene? loadedLevelScene => currentLevelScene is { isLoaded: true } ? currentLevelScene : null;

    /// <summary>The loaded background scene, or null while none is loaded.</summary>
    public Scene? loadedBackgroundScene => currentBackgroundScene is { isLoaded: true } ? currentBackgroundScene : null;

    /// <summary>The stored key of the best time of level <paramref name="level"/>.</summary>
    public static string HighTimeKeyOf(int level) => highTimeKey.f(level);

    /// <summary>The stored key of the best score of level <paramref name="level"/>.</summary>
    public static string HighscoreKeyOf(int level) => highscoreKey.f(level);

    /// <summary>
    /// The level scene number of level <paramref name="index"/>: its own below <see cref="levels"/>,
    /// beyond that a draw that depends only on <see cref="seed"/> and the index.
    /// </summary>
    public int LevelSceneNumber(int index) => index < levels ? index : new Random(seed + index).Next(0, levels);

    /// <summary>
    /// The background scene number of level <paramref name="index"/>. Each run of
    /// <see cref="backgroundLength"/> levels shares one; beyond the fixed backgrounds a run draws its
    /// place with a seed made of <see cref="seed"/> and the run's number.
    /// </summary>
    public int BackgroundSceneNumber(int index)
    {
        int span = backgroundLength * backgrounds;
        int n = index < span ? index : new Random((index / backgroundLength) + seed).Next(0, span);
        return n / backgroundLength;
    }

    /// <summary>The name of the level scene that level <paramref name="index"/> loads.</summary>
    public string LevelSceneName(int index) => levelSceneNameFormat.f(LevelSceneNumber(index));

    /// <summary>The name of the background scene that level <paramref name="index"/> loads.</summary>
    public string BackgroundSceneName(int index) => backgroundSceneNameFormat.f(BackgroundSceneNumber(index));

    /// <summary>
    /// Selects level <paramref name="index"/> (stored, with the furthest level and the records) and
    /// starts loading it; the load goes on over the following frames. A request made while another
    /// load runs takes it over: the routine ends with exactly the last requested level loaded.
    /// </summary>
    public void LoadLevel(int index)
    {
        if (index < 0)
        {
            // Levels count from 0; a negative one can only come from a hand-edited settings file.
            Log.Warn($"level {index} does not exist; loading level 0 instead");
            index = 0;
        }
        else if (index > lastLevelIndex)
        {
            Log.Warn($"level {index} is beyond the last level the game counts to; loading level {lastLevelIndex} instead");
            index = lastLevelIndex;
        }

        var settings = host.Settings;
        settings.SetInt(currentLevelKey, index);
        int m = settings.GetInt(maxLevelKey);
        if (m < index)
        {
            settings.SetInt(maxLevelKey, index);
        }

        currentLevelIndex = index;
        maxLevelIndex = Math.Min(Math.Max(m, index), lastLevelIndex);
        currentHighTime = settings.GetFloat(HighTimeKeyOf(index));
        currentHighscore = settings.GetInt(HighscoreKeyOf(index));

        loadRequest++;
        requestedLevelIndex = index;
        if (isLoading)
        {
            loadingPanel?.SetPanel();
            return;
        }

        loadingRoutine = StartCoroutine(ILoadLevel(index));
    }

    /// <summary>Loads the stored selected level, or level 0 when none is stored.</summary>
    public void LoadCurrentLevel()
    {
        var settings = host.Settings;
        LoadLevel(settings.HasKey(currentLevelKey) ? settings.GetInt(currentLevelKey) : 0);
    }

    /// <summary>Selects and loads the level after the stored one; there is no last level.</summary>
    public void LoadNextLevel()
    {
        var settings = host.Settings;
        settings.SetInt(currentLevelKey, Math.Min(settings.GetInt(currentLevelKey), lastLevelIndex) + 1);
        LoadCurrentLevel();
    }

    /// <summary>Selects and loads the level before the stored one; at level 0 it reloads level 0.</summary>
    public void LoadPreviousLevel()
    {
        var settings = host.Settings;
        settings.SetInt(currentLevelKey, Math.Max(0, settings.GetInt(currentLevelKey) - 1));
        LoadCurrentLevel();
    }

    /// <summary>The menu's skip request: skips at once.</summary>
    public void AskSkipLevel() => SkipLevel();

    /// <summary>
    /// Moves on to the next level with the win sound, or the new-background sound when the next level
    /// begins a new background, and reports the skip with the index of the level skipped to.
    /// </summary>
    public void SkipLevel()
    {
        if ((currentLevelIndex + 1) % backgroundLength != 0)
        {
            audWin?.Play();
        }
        else
        {
            audNewBackground?.Play();
        }

        LoadNextLevel();
        GameAnalyticsManager.SkipLevel(currentLevelIndex);
    }

    /// <summary>
    /// The loading routine: opens the loading panel, swaps the background scene when the level needs
    /// another one, always reloads the level scene, then raises <c>onLoad</c>, rebuilds the level
    /// counter and closes the panel. A newer request arriving meanwhile is served by the same
    /// routine; a scene that cannot be loaded ends it with an error line and the panel closed.
    /// </summary>
    public IEnumerator ILoadLevel(int index)
    {
        requestedLevelIndex = index;
        int serving;
        do
        {
            serving = loadRequest;
            failedLoad = false;
            loadingPanel?.SetPanel();
            int target = requestedLevelIndex;
            string levelName = LevelSceneName(target);
            string backgroundName = BackgroundSceneName(target);

            if (currentBackgroundScene is { isLoaded: true } oldBackground && oldBackground.name != backgroundName)
            {
                yield return host.SceneManager.UnloadSceneAsync(oldBackground);
            }

            if (currentLevelScene is { isLoaded: true } oldLevel)
            {
                yield return host.SceneManager.UnloadSceneAsync(oldLevel);
            }

            if (serving != loadRequest)
            {
                continue;
            }

            if (currentBackgroundScene is not { isLoaded: true })
            {
                yield return LoadAdditive(target, backgroundName, scene => currentBackgroundScene = scene);
                if (failedLoad || serving != loadRequest)
                {
                    continue;
                }
            }

            yield return LoadAdditive(target, levelName, scene => currentLevelScene = scene);
        }
        while (serving != loadRequest);

        if (!failedLoad)
        {
            onLoad();
            levelCounter?.Setup();
        }

        loadingPanel?.SetActive(false);
    }

    /// <summary>Loads one scene beside the others; a scene that cannot be loaded is logged with the level that wanted it.</summary>
    private IEnumerator LoadAdditive(int index, string sceneName, Action<Scene> keep)
    {
        var operation = host.SceneManager.LoadSceneAsync(sceneName, additive: true);
        yield return operation;
        if (operation.error != null)
        {
            failedLoad = true;
            Log.Error($"Level {index} could not be loaded: {operation.error}");
        }
        else
        {
            keep(operation.scene!);
        }
    }
}
