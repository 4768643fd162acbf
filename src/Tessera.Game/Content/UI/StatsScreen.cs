/*
 * Builds the stats dialog and hands its StatsPanel the parts to be filled later: value texts,
 * bars, time dots, best mark and empty note. Build makes the hidden panel and its card first, then
 * AddChart and AddLegend fill the middle and Count makes the four boxes below. Positions are
 * offsets from the parent's centre, written left to right even for Persian. UiKit.language has to
 * be set before Build runs, because the value texts and the mirrored flag read it then and do not
 * follow a later change.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content.Art;

namespace Tessera.Game.Content.UI;

/// <summary>
/// The stats dialog: the level, the chart of its last plays with its legend and scale, four counts
/// and "Watch". It is built left to right; in Persian the whole screen is mirrored after it is
/// built, and the bars, placed as plays come, run from the right (<see cref="StatsPanel.mirrored"/>).
/// </summary>
public static class StatsScreen
{
    /// <summary>
    /// The plotting area without the margins of the box around it. The panel receives the same
    /// size, so what it places can match the lines drawn here.
    /// </summary>
    private static readonly Vector2 ChartSize = new(760f, 380f);

    /// <summary>Builds the stats panel under <paramref name="panels"/>.</summary>
    public static StatsPanel Build(Node panels)
    {
        var node = UiKit.Stretch(panels, "Stats").node;
        // Panel leaves the node inactive, so the rest is built hidden; UiMirror still reaches it
        // because it includes inactive children.
        var panel = UiKit.Panel<StatsPanel>(node, StatsPanel.statsTitle, dialog: true);
        var card = UiKit.Card(node, Texts.stats, new Vector2(900f, 1380f), Vector2.Zero, UiColors.accent);
        var close = UiKit.CloseButton(card);
        close.onClick += close.node.AddComponent<Dialog>().Close;
        node.AddComponent<Back>();
        panel.mirrored = UiKit.persian;
        // AddLegend names the go and alarm colours again for its keys, so a change here needs the
        // same change there.
        panel.finishedColor = UiColors.go;
        panel.failedColor = UiColors.alarm.WithAlpha(0.85f);
        panel.chartSize = ChartSize;

        UiKit.Text(card.node, "Level Caption", Texts.level, 40f, UiColors.muted, new Vector2(-90f, 470f), new Vector2(300f, 60f));
        panel.txtLevel = UiKit.Value(card.node, "Level", 64f, UiColors.text, new Vector2(90f, 470f), new Vector2(200f, 80f));
        UiKit.Text(card.node, "Chart Caption", Texts.lastPlays, 38f, UiColors.accent, new Vector2(0f, 390f), new Vector2(760f, 56f));

        AddChart(card.node, panel);
        AddLegend(card.node);

        panel.txtPlays = Count(card.node, "Plays", Texts.plays, UiColors.accent, new Vector2(-210f, -330f));
        panel.txtFinishes = Count(card.node, "Finishes", Texts.finishes, UiColors.go, new Vector2(210f, -330f));
        panel.txtBuilds = Count(card.node, "Builds", Texts.builds, UiColors.violet, new Vector2(-210f, -470f));
        panel.txtBestBuild = Count(card.node, "Best Build", Texts.bestBuild, UiColors.warm, new Vector2(210f, -470f));

        // With an icon, TextButton gives the caption the room right of it: here from -168.2 to
        // 260, about 428 units for 48-unit text. A longer caption or a taller button leaves less
        // to spare.
        var watch = UiKit.TextButton(card.node, "Watch", Texts.watch, UiColors.go, new Vector2(560f, 130f), new Vector2(0f, -600f), UiTextures.play, 48f);
        watch.onClick += panel.Watch;
        panel.watchNode = watch.node;
        panel.watchControl = watch;
        panel.firstFocus = close;
        return panel;
    }

    private static void AddChart(Node card, StatsPanel panel)
    {
        // The margins make the box 820 by 460. The 40 units above the plot hold the top values,
        // which reach 228 of the 230 available.
        var chart = UiKit.Box(card, "Chart", UiColors.well, ChartSize + new Vector2(60f, 80f), new Vector2(0f, 110f));
        chart.raycastTarget = false;
        var baseLine = UiKit.Box(chart.node, "Base Line", UiColors.control, new Vector2(ChartSize.X, 4f), new Vector2(0f, -ChartSize.Y / 2f));
        baseLine.raycastTarget = false;
        var topLine = UiKit.Box(chart.node, "Top Line", UiColors.control.WithAlpha(0.5f), new Vector2(ChartSize.X, 2f), new Vector2(0f, ChartSize.Y / 2f));
        topLine.raycastTarget = false;

        // The scale's top values sit above the chart: points at the side where it starts, time at the other.
        panel.txtTopPoints = UiKit.Value(chart.node, "Top Points", 30f, UiColors.muted, new Vector2(-290f, (ChartSize.Y / 2f) + 18f), new Vector2(200f, 40f), TextAlignment.MiddleLeft);
        // Value mirrors this alignment in Persian and UiMirror moves the element across, so the
        // text still hugs the outer edge.
        panel.txtTopTime = UiKit.Value(chart.node, "Top Time", 30f, UiColors.accent, new Vector2(290f, (ChartSize.Y / 2f) + 18f), new Vector2(200f, 40f), TextAlignment.MiddleRight);

        // One equal slot for each remembered play: a history of 20 would give slots of 38 units
        // and bars about 23.6 wide, the rest being the gap.
        float slot = ChartSize.X / PlayStats.HistoryLength;
        panel.bars = new Image[PlayStats.HistoryLength];
        panel.times = new Image[PlayStats.HistoryLength];
        for (int i = 0; i < PlayStats.HistoryLength; i++)
        {
            // Size and place are only a start: all bars and dots are made at the centre, and the
            // panel moves them through its arrays, where index i pairs a bar with its dot.
            var bar = UiKit.Box(chart.node, "Bar " + i, UiColors.go, new Vector2(slot * 0.62f, 8f), Vector2.Zero);
            bar.raycastTarget = false;
            panel.bars[i] = bar;
            var dot = HudScreen.Icon(chart.node, "Time " + i, UiTextures.disc, UiColors.accent, Vector2.Zero, 26f);
            panel.times[i] = dot;
        }

        panel.bestMark = HudScreen.Icon(chart.node, "Best", UiTextures.star, UiColors.warm, Vector2.Zero, 40f);
        var empty = UiKit.Text(chart.node, "Empty", Texts.noPlays, 38f, UiColors.muted, Vector2.Zero, new Vector2(700f, 120f));
        panel.empty = empty.node;
    }

    private static void AddLegend(Node card)
    {
        var legend = UiKit.Rect(card, "Legend");
        legend.sizeDelta = new Vector2(820f, 60f);
        legend.anchoredPosition = new Vector2(0f, -180f);
        (Words words, Sprite sprite, Color color)[] keys =
        [
            (Texts.finished, UiTextures.round, UiColors.go),
            (Texts.failed, UiTextures.round, UiColors.alarm),
            (Texts.time, UiTextures.disc, UiColors.accent),
            (Texts.best, UiTextures.star, UiColors.warm),
        ];

        for (int i = 0; i < keys.Length; i++)
        {
            // Keys stand 200 apart, centred at -300, -100, 100 and 300. That just fits the four
            // keys; a fifth would need a smaller step and start.
            float x = -300f + (i * 200f);
            HudScreen.Icon(legend.node, "Key " + i, keys[i].sprite, keys[i].color, new Vector2(x - 70f, 0f), 32f);
            UiKit.Text(legend.node, "Caption " + i, keys[i].words, 30f, UiColors.muted, new Vector2(x + 32f, 0f), new Vector2(160f, 50f), TextAlignment.MiddleLeft);
        }
    }

    /// <summary>
    /// Makes a box with a colour band, a fixed caption and a number under it, and returns the
    /// number's helper for the panel to write to.
    /// </summary>
    private static TextHelper Count(Node card, string name, Words caption, Color color, Vector2 position)
    {
        var box = UiKit.Box(card, name, UiColors.well, new Vector2(390f, 120f), position);
        box.raycastTarget = false;
        var band = UiKit.Box(box.node, "Band", color, new Vector2(8f, 80f), new Vector2(-175f, 0f));
        band.raycastTarget = false;
        UiKit.Text(box.node, "Caption", caption, 30f, UiColors.muted, new Vector2(0f, 30f), new Vector2(340f, 44f));
        return UiKit.Value(box.node, "Value", 56f, UiColors.text, new Vector2(0f, -18f), new Vector2(340f, 70f));
    }
}
