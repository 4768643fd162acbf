using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The stats of the selected level, opened from the menu (title "Stats"): a chart of its last plays,
/// a bar of points each, finished and failed plays in their own colours, a dot for each play's time
/// and a star under the best; the counts of plays, finishes and builds and the best build; and
/// "Watch", which shows the level's best play again when one is kept. The chart runs from the side
/// where lines begin: from the right in Persian.
/// </summary>
public class StatsPanel : AnimatedPanel
{
    /// <summary>The title the menu opens it by.</summary>
    public const string statsTitle = "Stats";

    /// <summary>The selected level's number.</summary>
    public TextHelper? txtLevel;

    /// <summary>Plays of the level.</summary>
    public TextHelper? txtPlays;

    /// <summary>Finishes of the level.</summary>
    public TextHelper? txtFinishes;

    /// <summary>Builds of the level.</summary>
    public TextHelper? txtBuilds;

    /// <summary>The best build's points.</summary>
    public TextHelper? txtBestBuild;

    /// <summary>The most points of the chart, at the top of its scale.</summary>
    public TextHelper? txtTopPoints;

    /// <summary>The longest time of the chart in whole seconds (rounded up), at the top of its scale.</summary>
    public TextHelper? txtTopTime;

    /// <summary>Shown instead of the chart while the level has no plays.</summary>
    public Node? empty;

    /// <summary>The "Watch" control, shown while the level's best play is kept and can be shown.</summary>
    public Node? watchNode;

    /// <summary>The "Watch" control itself, where the keyboard's focus starts while it is shown (else on <see cref="Panel.firstFocus"/>).</summary>
    public Selectable? watchControl;

    /// <summary>One bar of points per play slot, oldest first.</summary>
    public Image[] bars = [];

    /// <summary>One dot of time per play slot, oldest first.</summary>
    public Image[] times = [];

    /// <summary>The star under the best play's bar.</summary>
    public Image? bestMark;

    /// <summary>The colour of a finished play's bar.</summary>
    public Color finishedColor = Color.white;

    /// <summary>The colour of a failed play's bar.</summary>
    public Color failedColor = Color.white;

    /// <summary>The chart's size in the canvas's units.</summary>
    public Vector2 chartSize = new(760f, 380f);

    /// <summary>True when the chart runs from the right (Persian).</summary>
    public bool mirrored;

    private GameManager? game;

    /// <summary>A stats panel is titled "Stats" unless the scene says otherwise.</summary>
    public StatsPanel() => title = statsTitle;

    /// <summary>Opens or closes the panel; opening reads the selected level's stats.</summary>
    public override void SetActive(bool value)
    {
        base.SetActive(value);
        if (value)
        {
            Refresh();
        }
    }

    /// <summary>Shows the selected level's stats and chart, and "Watch" when its best play is kept.</summary>
    public void Refresh()
    {
        game ??= GameManager.instance;
        if (game == null)
        {
            return;
        }

        int level = game.currentLevelIndex;
        var stats = PlayStats.Read(host.Settings, level);
        SetText(txtLevel, (level + 1L).ToString(CultureInfo.InvariantCulture));
        SetText(txtPlays, stats.plays.ToString(CultureInfo.InvariantCulture));
        SetText(txtFinishes, stats.finishes.ToString(CultureInfo.InvariantCulture));
        SetText(txtBuilds, stats.builds.ToString(CultureInfo.InvariantCulture));
        SetText(txtBestBuild, stats.bestBuild.ToString(CultureInfo.InvariantCulture));
        empty?.SetActive(stats.history.Count == 0);
        Chart(stats.history);
        watchNode?.SetActive(BestReplay(level) != null && ReplayViewer.For(host).watch != null);
    }

    /// <summary>The focus starts on "Watch" while it is shown, else on the close control.</summary>
    public override Selectable? DefaultFocus() => watchNode is { activeSelf: true } && watchControl != null ? watchControl : firstFocus;

    /// <summary>The "Watch" control: shows the level's best play again, over the game, and closes the panel.</summary>
    public void Watch()
    {
        game ??= GameManager.instance;
        if (game == null || BestReplay(game.currentLevelIndex) is not { } path || ReplayViewer.For(host).watch is not { } show)
        {
            return;
        }

        SetActive(false);
        show(path);
    }

    /// <summary>The x of slot <paramref name="i"/>'s centre: slots run from the left, or from the right when mirrored.</summary>
    public float SlotX(int i)
    {
        float slot = chartSize.X / Math.Max(1, bars.Length);
        float x = (-chartSize.X / 2f) + (slot * (i + 0.5f));
        return mirrored ? -x : x;
    }

    private string? BestReplay(int level) => ReplayLibrary.Of(host.Settings)?.Best(level);

    private void Chart(List<PlayRecord> history)
    {
        int top = history.Count == 0 ? 0 : history.Max(p => p.points);
        float longest = history.Count == 0 ? 0f : history.Max(p => p.seconds);

        // Of equal points the earliest is the best, as the replays keep it.
        int best = history.FindIndex(p => p.points == top);

        float h = chartSize.Y;
        float bottom = -h / 2f;
        for (int i = 0; i < bars.Length; i++)
        {
            bool shown = i < history.Count;
            bars[i].node.SetActive(shown);
            times[i].node.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var play = history[i];
            float barHeight = MathF.Max(8f, top > 0 ? h * play.points / top : 8f);
            var bar = bars[i].rectTransform;
            bar.sizeDelta = new Vector2(bar.sizeDelta.X, barHeight);
            bar.anchoredPosition = new Vector2(SlotX(i), bottom + (barHeight / 2f));
            bars[i].color = play.finished ? finishedColor : failedColor;
            float timeY = longest > 0f ? h * play.seconds / longest : 0f;
            times[i].rectTransform.anchoredPosition = new Vector2(SlotX(i), bottom + timeY);
        }

        if (bestMark != null)
        {
            bestMark.node.SetActive(best >= 0);
            if (best >= 0)
            {
                // Under the base line, clear of the bar's top where the time dot may be.
                bestMark.rectTransform.anchoredPosition = new Vector2(SlotX(best), bottom - 22f);
            }
        }

        SetText(txtTopPoints, history.Count == 0 ? string.Empty : top.ToString(CultureInfo.InvariantCulture));
        SetText(txtTopTime, history.Count == 0 ? string.Empty : MathF.Ceiling(longest).ToString("0", CultureInfo.InvariantCulture));
    }

    private static void SetText(TextHelper? helper, string value)
    {
        if (helper != null)
        {
            helper.text = value;
        }
    }
}
