/*
 * Checks that a hidden interface's glyphs and small textures are made ready before it is first
 * shown. The constructor builds a closed panel; a test calls Start once and then Step, frame by
 * frame, usually until nothing is left. The tests of readiness then open the panel, and DrawLabels
 * lays its texts out as a drawn frame would. The atlas is shared by the text layout and the steps,
 * so an unchanged rasterisedCount shows that no glyph had been missing.
 */
using System.Numerics;
using Tessera.Desktop.Rendering;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Tessera.Engine.Text;
using Tessera.Engine.UI;

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>
/// xUnit builds a new instance for each test, so the host, the atlas and the list of uploads start
/// fresh every time.
/// </summary>
public sealed class GraphicsAheadTests : IDisposable
{
    /// <summary>
    /// Long enough that a step given this allowance should be ended by its band of rows and not by
    /// the clock.
    /// </summary>
    private static readonly TimeSpan Unhurried = TimeSpan.FromSeconds(10);

    private readonly EngineHost host = new();
    private readonly FontLibrary fonts = new();
    /// <summary>
    /// Small pages make the texts run on to a further page, which the test of nextPage waits for.
    /// </summary>
    private readonly GlyphAtlas atlas = new(pageSize: 256);
    private readonly Node panel;
    private readonly Canvas canvas;
    private readonly Texture icon = new(16, 16, "icon");
    private readonly Texture picture = new(512, 512, "picture");
    private readonly List<Texture> uploaded = [];
    private readonly GraphicsAhead ahead = new();

    /// <summary>A closed panel of a dozen texts, a small icon and a large picture, laid out through the real pipeline on small pages.</summary>
    public GraphicsAheadTests()
    {
        host.Screen.SetSize(540, 960, false);
        // The layout must draw its glyphs from the same atlas the steps are given, or the counts
        // compared below would say nothing about the labels.
        UiServices.For(host).textLayout = new TextLayoutEngine([fonts.bold], atlas);
        canvas = new Node("Canvas", host.SceneManager.CreateScene("ui")).AddComponent<Canvas>();
        panel = Rect("Panel", canvas.node, 1000, 1800);
        for (int i = 0; i < 12; i++)
        {
            var label = Rect($"Text {i}", panel, 900, 100).AddComponent<Label>();
            // Sizes run from 40 to 84 in steps of 4, so no label can live off glyphs another one
            // has had rasterised.
            label.fontSize = 40 + (4 * i);
            label.text = $"Line {i}: the quick brown fox jumps over the lazy dog";
        }

        Rect("Icon", panel, 64, 64).AddComponent<Image>().sprite = Sprite.Create(icon, 1f);
        Rect("Picture", panel, 512, 512).AddComponent<Image>().sprite = Sprite.Create(picture, 1f);
        panel.SetActive(false);
    }

    public void Dispose() => fonts.Dispose();

    [Fact]
    public void EveryLabelLaidOutAhead_LeavesNoGlyphForThePanelsFirstDrawing()
    {
        ahead.Start(host);
        int steps = 0;
        // The cap of 1000 steps ends the loop if the work never finishes.
        while (ahead.left > 0 && steps++ < 1000)
        {
            // The second argument answers whether a page is already uploaded, here yes for all of
            // them; the third records each texture sent.
            ahead.Step(atlas, _ => true, uploaded.Add, Unhurried, bandRows: 16);
        }

        int rasterised = atlas.rasterisedCount;
        Assert.True(rasterised > 0);
        Assert.True(steps > 1, "a frame's band should stop the labels before the last");

        panel.SetActive(true);
        DrawLabels();

        Assert.Equal(rasterised, atlas.rasterisedCount);
        // The 16×16 icon is sent once; the 512×512 picture is not sent ahead at all.
        Assert.Equal([icon], uploaded);
    }

    [Fact]
    public void ABandOfNewGlyphRows_EndsTheFrame()
    {
        ahead.Start(host);
        int total = ahead.left;

        // The first label begins the atlas's first page; the second puts more than a band of rows on it.
        ahead.Step(atlas, _ => true, uploaded.Add, Unhurried, bandRows: 16);
        ahead.Step(atlas, _ => true, uploaded.Add, Unhurried, bandRows: 16);

        Assert.Single(atlas.pages);
        // Two steps took two entries off, so the second label's rows ended its step before a third
        // was begun.
        Assert.Equal(total - 2, ahead.left);
    }

    [Fact]
    public void WhileThePageMadeAheadIsNotUpWhole_NothingIsLaidOut()
    {
        ahead.Start(host);
        // Steps until the atlas has a page made ahead; should the work run out first, the NotNull
        // check fails.
        while (atlas.nextPage == null && ahead.left > 0)
        {
            ahead.Step(atlas, _ => true, uploaded.Add, Unhurried, bandRows: 16);
        }

        Assert.NotNull(atlas.nextPage);
        int left = ahead.left;
        int rasterised = atlas.rasterisedCount;
        var next = atlas.nextPage;

        // Only the page made ahead is reported as not uploaded. The step must then leave both
        // counts alone, and the same call goes on once that page is reported as up.
        ahead.Step(atlas, page => page != next, uploaded.Add, Unhurried, bandRows: 16);
        Assert.Equal(left, ahead.left);
        Assert.Equal(rasterised, atlas.rasterisedCount);

        ahead.Step(atlas, _ => true, uploaded.Add, Unhurried, bandRows: 16);
        Assert.True(ahead.left < left);
    }

    [Fact]
    public void AnInterfaceMadeAnew_IsMadeReadyInItsTurn()
    {
        ahead.Start(host);
        Step(until: () => ahead.left == 0);

        // The interface built again, as for another language: a closed panel whose text has glyphs
        // none of the first had.
        var scene = canvas.node.scene!;
        canvas.node.Destroy();
        var again = new Node("Canvas", scene).AddComponent<Canvas>();
        var card = Rect("Panel", again.node, 1000, 1800);
        var label = Rect("Text", card, 900, 100).AddComponent<Label>();
        label.fontSize = 64;
        label.text = "0123456789 XYZ QJV";
        card.SetActive(false);

        // The first round ended with left at 0, so that cannot tell when the new interface is
        // done: all 1000 steps are run.
        Step(until: () => false);
        int rasterised = atlas.rasterisedCount;
        card.SetActive(true);
        DrawLabels(expected: 1);

        Assert.Equal(rasterised, atlas.rasterisedCount);
    }

    [Fact]
    public void DigitsALabelIsToShowLater_AreReadyBeforeItShowsThem()
    {
        // A score, empty until a play counts it up, at a size none of the other texts has.
        var score = Score(fontSize: 104);
        ahead.Start(host);
        Step(until: () => ahead.left == 0);
        int rasterised = atlas.rasterisedCount;

        score.text = "7031";
        panel.SetActive(true);
        // The panel's twelve labels and the score.
        DrawLabels(expected: 13);

        Assert.Equal(rasterised, atlas.rasterisedCount);
    }

    [Fact]
    public void TheCharactersALabelIsToShowLater_GoOneAStep()
    {
        // Large glyphs take a while each; at a size none of the other texts has.
        Score(fontSize: 82);
        ahead.Start(host);

        var rasterisedEachStep = new List<int>();
        for (int steps = 0; steps < 1000 && ahead.left > 0; steps++)
        {
            int before = atlas.rasterisedCount;
            // With no time allowed a step still does one piece of work, and 1000 rows keep the
            // band from being what ends it.
            ahead.Step(atlas, _ => true, uploaded.Add, TimeSpan.Zero, bandRows: 1000);
            rasterisedEachStep.Add(atlas.rasterisedCount - before);
        }

        // The score was added to the panel last, so its ten digits are the last ten steps, one
        // glyph each.
        Assert.Equal(Enumerable.Repeat(1, 10), rasterisedEachStep.TakeLast(10));
    }

    /// <summary>An empty label of the panel that is to show digits.</summary>
    private Label Score(float fontSize)
    {
        var score = Rect("Score", panel, 400, 120).AddComponent<Label>();
        score.fontSize = fontSize;
        score.aheadText = "0123456789";
        return score;
    }

    private void Step(Func<bool> until)
    {
        // Gives up quietly after 1000 steps; the caller's own assertions decide whether enough was
        // done.
        for (int steps = 0; steps < 1000 && !until(); steps++)
        {
            ahead.Step(atlas, _ => true, uploaded.Add, Unhurried, bandRows: 16);
        }
    }

    private static Node Rect(string name, Node parent, float width, float height)
    {
        var rect = new Node(name, parent.transform).AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(width, height);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        return rect.node;
    }

    /// <summary>Lays the labels out as the drawing of a frame does.</summary>
    private void DrawLabels(int expected = 12)
    {
        var list = new UiDrawList();
        list.Collect(host, new Vector2(540, 960));
        int labels = 0;
        foreach (var item in list.drawItems)
        {
            if (item.graphic is Label label)
            {
                // Asking for the layout is what rasterises any glyph still missing.
                label.GetLayout(item.placement.rect, out _);
                labels++;
            }
        }

        // Without this count a panel that never opened would lay out nothing and leave
        // rasterisedCount unchanged, passing the tests for the wrong reason.
        Assert.Equal(expected, labels);
    }
}
