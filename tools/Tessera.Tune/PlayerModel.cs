using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Game;

namespace Tessera.Tune;

/// <summary>
/// A model of a person new to the game, the player the levels are tuned for. It sees only what is
/// drawn: the sizes of the glowing overlap pieces (misjudged by a spread, and by a lean of its own in
/// each play) and the energy bar as the HUD eases it. It acts on what it saw a human reaction time ago (drawn from 200 to 450 ms), waits for an
/// overlap that looks large enough to it, now and then builds as soon as something glows, builds on
/// any overlap once the bar looks low, and sees a growing overlap start to shrink. It presses Space to
/// build and Enter on the menus, and Space on a revive offer when it notices the offer in time. People differ, and so do the
/// plays: each play is by a person of a skill of its own, which sets the size it waits for, how
/// well it judges sizes, how impatient it is, how quick it is within the human range and how often
/// a revive offer catches its eye. Its choices come from a random
/// source of its own, so the game's seeded choices stay the same whatever the model does.
/// </summary>
public sealed class PlayerModel : Component, IPlayTally
{
    /// <summary>Shortest human reaction to something on screen, in real seconds.</summary>
    public const float ReactionMin = 0.2f;

    /// <summary>Longest human reaction to something on screen, in real seconds.</summary>
    public const float ReactionMax = 0.45f;

    /// <summary>Spread of the misjudged area at a middling skill: the natural logarithm of the seen/true ratio has this standard deviation.</summary>
    public const float Misjudgement = 0.35f;

    /// <summary>Real seconds between two glances at the field: each glance judges the sizes afresh.</summary>
    public const float GlanceTime = 0.3f;

    /// <summary>Spread of a play's lean: the logarithm of the factor every judged size of the play is taken by.</summary>
    public const float Lean = 0.2f;

    /// <summary>About the least skilled play's chance, at a glance that shows an overlap, of building on it at once.</summary>
    public const float EarlyChance = 0.1f;

    /// <summary>About the least skilled play's chance that a revive offer catches its eye at all; the most skilled nearly always see it.</summary>
    public const float NoticeChance = 0.4f;

    private const float MinimumGap = 0.45f;
    private const float SmallestSeen = 0.06f;
    private const int HistoryLength = 64;

    private Random random = new(0);
    private readonly (float at, float area, float bar)[] history = new (float, float, float)[HistoryLength];
    private int historyCount;
    private int historyNext;
    private GameManager? game;
    private bool wasPlaying;
    private float wantedArea;
    private float lean;
    private float misjudgement;
    private float early;
    private float notice;
    private float quickest;
    private float slowest;
    private float lowBar;
    private float delay;
    private float nextGlance;
    private float lastPress = -10f;
    private float peakSeen;
    private Key releaseKey;
    private float menuSince = -1f;
    private float offerSeen = -1f;
    private float offerPressAt = -1f;

    /// <summary>Seed of the model's own choices; set it before the first frame.</summary>
    public int seed
    {
        set => random = new Random(value);
    }

    /// <inheritdoc />
    public int builds { get; private set; }

    /// <inheritdoc />
    public int revives { get; private set; }

    /// <inheritdoc />
    public int finishes { get; private set; }

    /// <inheritdoc />
    public int gameOvers { get; private set; }

    public override void Start() => game = GameManager.instance;

    public override void Update()
    {
        ReleaseLastPress();
        if (game == null || game.isLoading)
        {
            return;
        }

        if (!game.isPlaying)
        {
            if (wasPlaying)
            {
                wasPlaying = false;
                if (game.finishPanel is { isActive: true })
                {
                    finishes++;
                }
                else
                {
                    gameOvers++;
                }
            }

            OnPanels();
            return;
        }

        if (!wasPlaying)
        {
            StartPlay();
        }

        menuSince = -1f;
        if (game.isReviving)
        {
            OnReviveOffer();
            return;
        }

        offerSeen = -1f;
        if (game.gamePanel is GamePanel { isActive: true } hud && game.overlapBuilder != null)
        {
            Watch(hud);
        }
    }

    /// <summary>
    /// A new play, by a person of a skill drawn for it: the more skilled wait for bigger overlaps,
    /// judge sizes better, build early less often, react sooner and notice more revive offers. On
    /// top of the skill each trait has a spread of its own, as people do.
    /// </summary>
    private void StartPlay()
    {
        wasPlaying = true;
        historyCount = 0;
        peakSeen = 0f;
        float skill = random.NextSingle();
        wantedArea = 0.3f + (0.8f * skill) + Between(-0.15f, 0.15f);
        misjudgement = Misjudgement * (1.4f - (0.8f * skill));
        lean = MathF.Exp(Lean * Gaussian());
        early = EarlyChance * (1.1f - skill) * Between(0.5f, 1f);
        notice = Math.Clamp(NoticeChance + ((1f - NoticeChance) * skill) + Between(-0.15f, 0.15f), 0f, 1f);
        lowBar = Between(0.15f, 0.35f);

        // A quick play reacts within the first part of the human range, a slow one within the last.
        float speed = Math.Clamp((1f - skill) + Between(-0.25f, 0.25f), 0f, 1f);
        quickest = ReactionMin + ((ReactionMax - ReactionMin) * 0.6f * speed);
        slowest = quickest + ((ReactionMax - ReactionMin) * 0.4f);
        delay = Between(quickest, slowest);
    }

    /// <summary>Records what is drawn now and acts on what was drawn a reaction time ago.</summary>
    private void Watch(GamePanel hud)
    {
        float now = Time.unscaledTime;
        float area = 0f;
        foreach (var piece in game!.overlapBuilder!.currentPolygons)
        {
            area += piece.area;
        }

        history[historyNext] = (now, area, hud.sldEnergy?.value ?? 1f);
        historyNext = (historyNext + 1) % HistoryLength;
        historyCount = Math.Min(historyCount + 1, HistoryLength);
        if (now < nextGlance || now < lastPress + MinimumGap || Seen(now - delay) is not { } seen)
        {
            return;
        }

        nextGlance = now + GlanceTime;
        float judged = seen.area * lean * MathF.Exp(misjudgement * Gaussian());
        bool glows = judged >= SmallestSeen;
        bool shrinking = peakSeen >= wantedArea * 0.5f && judged < peakSeen * 0.75f;
        peakSeen = glows ? MathF.Max(peakSeen, judged) : 0f;
        bool worth = judged >= wantedArea
            || (glows && seen.bar < lowBar)
            || (glows && shrinking)
            || (glows && random.NextSingle() < early);
        if (worth)
        {
            Press(Key.Space);
            builds++;
            peakSeen = 0f;
            delay = Between(quickest, slowest);
        }
    }

    /// <summary>The newest record at least as old as <paramref name="at"/>: what the eye took in then.</summary>
    private (float area, float bar)? Seen(float at)
    {
        for (int k = 1; k <= historyCount; k++)
        {
            var record = history[(historyNext - k + HistoryLength) % HistoryLength];
            if (record.at <= at)
            {
                return (record.area, record.bar);
            }
        }

        return null;
    }

    /// <summary>
    /// A revive offer: noticed or not, then a reaction and Space, which presses the offer's focused
    /// RECHARGE. The window runs in real seconds, so a press that would land after it never happens.
    /// </summary>
    private void OnReviveOffer()
    {
        float now = Time.unscaledTime;
        if (offerSeen < 0f)
        {
            offerSeen = now;
            bool noticed = random.NextSingle() < notice;
            offerPressAt = noticed ? now + Between(quickest, slowest) : float.MaxValue;
        }

        if (now < offerPressAt || game!.revivePanel is not { isActive: true })
        {
            return;
        }

        offerPressAt = float.MaxValue;
        Press(Key.Space);
        revives++;
    }

    /// <summary>Off the play: Enter goes on from the menu, the how-to and the finish, after a look at the screen.</summary>
    private void OnPanels()
    {
        float now = Time.unscaledTime;
        if (menuSince < 0f)
        {
            menuSince = now;
        }

        if (now - menuSince < 0.8f)
        {
            return;
        }

        menuSince = -1f;
        if (game!.heartsPanel is { isActive: true })
        {
            game.TryFillHearts(-1);
        }
        else if (game.finishPanel is { isActive: true } || game.helpPanel is { isActive: true } || game.menuPanel is { isActive: true })
        {
            Press(Key.Enter);
        }
    }

    private void Press(Key key)
    {
        host.Input.QueueKey(key, true);
        releaseKey = key;
        lastPress = Time.unscaledTime;
    }

    /// <summary>A key pressed last frame goes up this one, as a tap does.</summary>
    private void ReleaseLastPress()
    {
        if (releaseKey != Key.None)
        {
            host.Input.QueueKey(releaseKey, false);
            releaseKey = Key.None;
        }

    }

    private float Between(float low, float high) => low + ((high - low) * random.NextSingle());

    private float Gaussian() =>
        MathF.Sqrt(-2f * MathF.Log(1f - random.NextSingle())) * MathF.Cos(2f * MathF.PI * random.NextSingle());
}
