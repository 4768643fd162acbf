using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.UI;
using Tessera.Game;

namespace Tessera.Desktop.Tests.Scripting;

/// <summary>
/// A small interface like the game's, on a 540×960 viewport (half the canvas's reference size): a
/// canvas whose panel manager lists a menu (open at start), a help panel and a hearts dialog. The
/// menu has "Box/Play" and a hidden "Hidden", two rows named "Row" of which only the second holds
/// "Go", and "Closing", a panel node still shown while its panel is already shut. A "Menu" node
/// outside any canvas must never be found.
/// </summary>
internal sealed class ScriptedInterface
{
    public ScriptedInterface()
    {
        host.Screen.SetSize(540, 960, false);
        scene = host.SceneManager.CreateScene("ui");
        new Node("Menu", scene).AddComponent<RectTransform>();
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        var panels = Rect("Panels", canvas, Vector2.Zero, Vector2.Zero);
        panels.Stretch();
        manager = panels.node.AddComponent<PanelManager>();

        var menu = PanelNode(panels.node, "Menu", dialog: false);
        var box = Rect("Box", menu.node, new Vector2(0f, -400f), new Vector2(600f, 400f));
        play = Button("Play", box.node, new Vector2(100f, -50f), "menu play");
        Rect("Hidden", menu.node, Vector2.Zero, new Vector2(100f, 100f)).node.SetActive(false);
        Rect("Row", menu.node, new Vector2(0f, 600f), new Vector2(900f, 100f));
        var row = Rect("Row", menu.node, new Vector2(0f, 300f), new Vector2(900f, 100f));
        Button("Go", row.node, new Vector2(-300f, 0f), "go");
        var closing = new Node("Closing", menu.node.transform);
        closing.AddComponent<RectTransform>().Stretch();
        var shut = closing.AddComponent<Panel>();
        shut.SetActive(false);
        closing.SetActive(true);
        Button("Button", closing, Vector2.Zero, "closing");

        var help = PanelNode(panels.node, "Help", dialog: false);
        Button("Play", help.node, Vector2.Zero, "help play");
        hearts = PanelNode(panels.node, "Hearts", dialog: true);
        manager.panels.AddRange([menu, help, hearts]);
        manager.startPanel = 0;
        host.Step(1f / 60f);
    }

    public EngineHost host { get; } = new();

    public Scene scene { get; }

    public PanelManager manager { get; }

    public Panel hearts { get; }

    public Button play { get; }

    /// <summary>The clicks the buttons received, by their labels.</summary>
    public List<string> clicks { get; } = [];

    private static RectTransform Rect(string name, Node parent, Vector2 position, Vector2 size)
    {
        var rect = new Node(name, parent.transform).AddComponent<RectTransform>();
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    private static Panel PanelNode(Node parent, string title, bool dialog)
    {
        var node = new Node(title, parent.transform);
        node.AddComponent<RectTransform>().Stretch();
        var panel = node.AddComponent<Panel>();
        panel.title = title;
        panel.dialog = dialog;
        return panel;
    }

    private Button Button(string name, Node parent, Vector2 position, string label)
    {
        var rect = Rect(name, parent, position, new Vector2(200f, 120f));
        rect.node.AddComponent<Image>();
        var button = rect.node.AddComponent<Button>();
        button.onClick += () => clicks.Add(label);
        return button;
    }
}
