/*
 * Checks what a label asks of the text layout engine, when it asks again, and where it places the
 * result. Tests install a fake ITextLayoutEngine through UiServices for the fixture's host, then
 * call GetLayout with a rect and inspect the engine's recorded calls or the returned origin. The
 * engine has to be installed before GetLayout is called; with none, the label returns null. No
 * real font or glyph work takes place, so the expected numbers depend only on the label's own
 * logic.
 */
using System.Numerics;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public class LabelTests
{
    private readonly UiFixture ui = new();

    /// <summary>Lays every text out as one glyph 40 units high and records what it was asked.</summary>
    private sealed class FakeLayout : ITextLayoutEngine
    {
        public readonly List<string> calls = [];
        private readonly Texture atlas = new(4, 4, "atlas");

        public TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap)
        {
            calls.Add($"{text} {fontSize} {maxWidth} {alignment} {wrap}");
            // The glyph runs from y -40 to 0, so the block hangs down from its origin. That makes
            // the origin the top edge of the text in a space where y points up.
            return new TextLayout([new GlyphQuad(atlas, new RectF(0, 0, 4, 4), new RectF(0, -40, 20, 40))], new Vector2(20, 40));
        }
    }

    /// <summary>A pipeline that knows paragraph direction.</summary>
    private sealed class DirectionalLayout : ITextLayoutEngine
    {
        public readonly List<bool> directions = [];

        /// <summary>
        /// Forwards with false, so a label that dropped the direction and called the shorter
        /// overload would record false and fail the test. FakeLayout compiles without the longer
        /// overload, which means the interface supplies a default for it.
        /// </summary>
        public TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap) =>
            Layout(text, fontSize, maxWidth, alignment, wrap, rightToLeft: false);

        public TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap, bool rightToLeft)
        {
            directions.Add(rightToLeft);
            return TextLayout.Empty;
        }
    }

    private Label AddLabel(string text)
    {
        var label = ui.AddRect("Label", 0, 0, 300, 100).node.AddComponent<Label>();
        label.text = text;
        return label;
    }

    [Fact]
    public void WithoutATextPipeline_ALabelHasNoLayout()
    {
        var label = AddLabel("Play");

        Assert.Null(label.GetLayout(label.rectTransform.rect, out _));
    }

    /// <summary>
    /// Four requests must lead to three calls: the repeated one is served from the kept layout,
    /// while new text and a new width each force another. The width is passed on even with wrapping
    /// off.
    /// </summary>
    [Fact]
    public void Layout_IsAskedOnce_UntilTheTextOrASettingChanges()
    {
        var engine = new FakeLayout();
        UiServices.For(ui.host).textLayout = engine;
        var label = AddLabel("Play");
        label.fontSize = 60f;
        label.wrap = false;

        label.GetLayout(label.rectTransform.rect, out _);
        label.GetLayout(label.rectTransform.rect, out _);
        label.text = "Help";
        label.GetLayout(label.rectTransform.rect, out _);
        label.rectTransform.sizeDelta = new Vector2(500, 100);
        label.GetLayout(label.rectTransform.rect, out _);

        Assert.Equal(["Play 60 300 MiddleCenter False", "Help 60 300 MiddleCenter False", "Help 60 500 MiddleCenter False"], engine.calls);
    }

    /// <summary>
    /// The rect's top is 50 and its bottom -50. Upper puts the block's top at 50, middle at 0 + 40
    /// / 2 = 20, and lower at -50 + 40 = -10.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 50f)]
    [InlineData(TextAlignment.MiddleRight, 20f)]
    [InlineData(TextAlignment.LowerCenter, -10f)]
    public void LayoutBlock_SitsInTheRectsHeightByTheAlignmentsRow(TextAlignment alignment, float top)
    {
        UiServices.For(ui.host).textLayout = new FakeLayout();
        var label = AddLabel("Play");
        label.alignment = alignment;

        // The rect is 300 × 100 about a centred pivot: from (-150, -50) to (150, 50); the text is 40 high.
        var rect = new RectF(-150, -50, 300, 100);
        label.GetLayout(rect, out var origin);

        // X stays at the rect's left edge for all three alignments, because the engine receives
        // the width and alignment and handles horizontal placement itself.
        Assert.Equal(new Vector2(-150f, top), origin);
    }

    [Fact]
    public void RightToLeft_ReachesAPipelineThatKnowsDirection()
    {
        var engine = new DirectionalLayout();
        UiServices.For(ui.host).textLayout = engine;
        var label = AddLabel("سلام");
        label.rightToLeft = true;

        label.GetLayout(label.rectTransform.rect, out _);

        Assert.Equal([true], engine.directions);
    }
}
