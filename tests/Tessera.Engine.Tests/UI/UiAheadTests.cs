using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.UI;

public class UiAheadTests
{
    private readonly UiFixture ui = new(540, 960);

    /// <summary>Records the width of every layout asked for.</summary>
    private sealed class CountingLayout : ITextLayoutEngine
    {
        public readonly List<string> calls = [];

        public TextLayout Layout(string text, float fontSize, float maxWidth, TextAlignment alignment, bool wrap)
        {
            calls.Add($"{text} {maxWidth}");
            return TextLayout.Empty;
        }
    }

    /// <summary>
    /// A closed panel, scaled and turned, with a card whose title has a rect of its own and whose
    /// body fills the card through a node without one; and a picture.
    /// </summary>
    private (Node panel, Label title, Label body, Image picture) ClosedPanel()
    {
        var panel = ui.AddRect("Panel", 40, 80, 400, 700);
        panel.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
        var card = ui.AddRect("Card", 20, 30, 360, 500, panel.node);
        card.transform.localRotation = 5f;
        var title = ui.AddRect("Title", 10, 400, 250, 60, card.node).node.AddComponent<Label>();
        title.text = "Terms";
        var holder = new Node("Body holder", card.transform);
        var body = new Node("Body", holder.transform).AddComponent<Label>();
        body.text = "We keep your scores on this machine.";
        var picture = ui.AddImage("Picture", 0, 0, 64, 64, panel.node);
        picture.sprite = Sprite.Create(new Texture(8, 8, "check"), 1f);
        panel.node.SetActive(false);
        return (panel.node, title, body, picture);
    }

    [Fact]
    public void LabelsOfAClosedPanel_LaidOutAhead_AreNotLaidOutAgainWhenFirstDrawn()
    {
        var engine = new CountingLayout();
        UiServices.For(ui.host).textLayout = engine;
        var (panel, _, _, _) = ClosedPanel();

        UiAhead.LayOutAll(panel);
        Assert.Equal(["Terms 250", "We keep your scores on this machine. 360"], engine.calls);

        // Opened and drawn: each label asks for the rectangle the drawing places it in.
        panel.SetActive(true);
        var list = new UiDrawList();
        list.Collect(ui.host, new Vector2(540, 960));
        foreach (var item in list.drawItems)
        {
            (item.graphic as Label)?.GetLayout(item.placement.rect, out _);
        }

        Assert.Equal(2, engine.calls.Count);
    }

    [Fact]
    public void CollectAll_FindsTheGraphicsOfClosedPanels_InHierarchyOrder()
    {
        var (_, title, body, picture) = ClosedPanel();
        var found = new List<Graphic>();

        UiAhead.CollectAll(ui.host, found);

        Assert.Equal<Graphic>([title, body, picture], found);
        Assert.Same(picture.sprite!.texture, UiAhead.TextureOf(picture));
        Assert.Null(UiAhead.TextureOf(title));
    }
}
