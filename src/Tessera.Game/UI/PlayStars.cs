using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The stars of a finished level, earned by the biggest single build of the play, read against the
/// level's score ranges as the build sounds are: finishing earns one, a "great" build a second and a
/// "superb" one the third. The finish panel shows the play's stars and "New best!" when its score beat
/// the level's record; the menu shows the most stars ever earned on the selected level (stored under
/// <see cref="StarsKeyOf"/>).
/// </summary>
public sealed class PlayStars : Component
{
    /// <summary>The stored key of a level's most stars, by level index.</summary>
    public const string starsKey = "__stars_{0}";

    /// <summary>The score range (as the level's build sounds count them) whose build earns the second star; the next one earns the third.</summary>
    public const int secondStarRange = 2;

    /// <summary>The finish panel's three stars, in order.</summary>
    public Image[] finishStars = [];

    /// <summary>Shown on the finish panel when the play beat the level's record.</summary>
    public Node? newBest;

    /// <summary>Hidden on the finish panel while <see cref="newBest"/> shows.</summary>
    public Node? finishHint;

    /// <summary>The menu's three stars for the selected level.</summary>
    public Image[] menuStars = [];

    /// <summary>The colour of an earned star.</summary>
    public Color earned = Color.white;

    /// <summary>The colour of a star still to earn.</summary>
    public Color missing = new(0.5f, 0.5f, 0.5f);

    private GameManager? game;
    private int bestBuild;
    private int recordBefore;
    private bool finishShown;

    /// <summary>The stored key of level <paramref name="level"/>'s most stars.</summary>
    public static string StarsKeyOf(int level) => starsKey.f(level);

    /// <summary>The stars of a finished play whose biggest build scored <paramref name="bestBuild"/> on a level of <paramref name="ranges"/>.</summary>
    public static int EarnedFor(int bestBuild, float[] ranges)
    {
        int range = GameManager.ScoreRange(ranges, bestBuild);
        return 1 + Math.Clamp(range - secondStarRange + 1, 0, 2);
    }

    /// <summary>Before the first frame: follows the controller's plays and builds.</summary>
    public override void Start()
    {
        game = GameManager.instance;
        if (game != null)
        {
            game.onPlay += OnPlay;
            game.onScore += OnScore;
        }
    }

    /// <summary>Each frame: the finish panel's stars once it opens; the menu's stars for the selected level.</summary>
    public override void Update()
    {
        if (game == null)
        {
            return;
        }

        if (game.finishPanel is { isActive: true } && !finishShown && game.currentLevel != null)
        {
            finishShown = true;
            int stars = EarnedFor(bestBuild, game.currentLevel.scoreRanges);
            var settings = host.Settings;
            string key = StarsKeyOf(game.currentLevelIndex);
            settings.SetInt(key, Math.Max(stars, settings.GetInt(key)));
            Show(finishStars, stars);
            bool record = game.currentScore > recordBefore;
            newBest?.SetActive(record);
            finishHint?.SetActive(!record);
        }

        if (game.menuPanel is { isActive: true })
        {
            Show(menuStars, host.Settings.GetInt(StarsKeyOf(game.currentLevelIndex)));
        }
    }

    private void OnPlay()
    {
        bestBuild = 0;
        recordBefore = game!.currentHighscore;
        finishShown = false;
    }

    private void OnScore(int points) => bestBuild = Math.Max(bestBuild, points);

    private void Show(Image[] stars, int count)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].color = i < count ? earned : missing;
        }
    }
}
