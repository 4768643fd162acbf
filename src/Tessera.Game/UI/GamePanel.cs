using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The in-game HUD: an eased energy bar, the time left as a bar and a text, the score, and a short
/// score animation whenever a build gains points. It refreshes on the physics step, so in the revive
/// slow motion it refreshes as often in real time as at normal speed. A level played again (endless)
/// has no limit, so its time bar stays full and its time text gives way to the endless mark.
/// </summary>
public class GamePanel : AnimatedPanel
{
    /// <summary>The format the time left is written into.</summary>
    public string leftTimeFormat = "[{0}]";

    /// <summary>Shows the time left.</summary>
    public TextHelper? txtLeftTime;

    /// <summary>Shows the score of the play.</summary>
    public TextHelper? txtCurrentScore;

    /// <summary>The energy, 0..1.</summary>
    public Slider? sldEnergy;

    /// <summary>The time left, 0..1.</summary>
    public Slider? sldLeftTime;

    /// <summary>Shown instead of the time text while the level played is endless.</summary>
    public Node? endlessMark;

    /// <summary>Plays "Score" when a build gains points.</summary>
    public Animator? animScore;

    /// <summary>The part of the gap to the energy the bar closes each physics step.</summary>
    public float smooth = 0.2f;

    private GameManager? game;

    // What the texts were last given, so that a step writes a text only when its value changed,
    // not a new string every step (or when something else wrote to the label meanwhile).
    private float shownSeconds = float.NaN;
    private string? shownTimeFormat;
    private string? shownTime;
    private int shownScore;
    private string? shownScoreText;

    public override void Start()
    {
        game = GameManager.instance;
        if (game != null)
        {
            game.onScore += OnScore;
        }
    }

    /// <summary>When destroyed (the interface laid out again): leaves the controller's score event.</summary>
    public override void OnDestroy()
    {
        if (game != null)
        {
            game.onScore = (game.onScore - OnScore) ?? (static _ => { });
        }
    }

    public override void FixedUpdate()
    {
        var level = game?.currentLevel;
        if (game == null || level == null)
        {
            return;
        }

        if (sldEnergy != null)
        {
            float target = level.energy / level.maxEnergy;
            sldEnergy.value += (target - sldEnergy.value) * Math.Clamp(smooth, 0f, 1f);
        }

        bool endless = game.isEndless;
        endlessMark?.SetActive(endless);
        if (txtLeftTime != null)
        {
            txtLeftTime.node.SetActive(!endless);
            float seconds = MathF.Round(MathF.Max(0f, game.leftTime), MidpointRounding.ToEven);
            if (seconds != shownSeconds || !ReferenceEquals(leftTimeFormat, shownTimeFormat) || !ReferenceEquals(txtLeftTime.text, shownTime))
            {
                shownSeconds = seconds;
                shownTimeFormat = leftTimeFormat;
                shownTime = leftTimeFormat.f(seconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
                txtLeftTime.text = shownTime;
            }
        }

        if (sldLeftTime != null)
        {
            sldLeftTime.value = endless ? 1f : game.normalizedLeftTime;
        }

        if (txtCurrentScore != null)
        {
            int score = game.currentScore;
            if (score != shownScore || !ReferenceEquals(txtCurrentScore.text, shownScoreText))
            {
                shownScore = score;
                shownScoreText = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
                txtCurrentScore.text = shownScoreText;
            }
        }
    }

    private void OnScore(int change)
    {
        if (change > 0)
        {
            animScore?.SetTrigger("Score");
        }
    }
}
