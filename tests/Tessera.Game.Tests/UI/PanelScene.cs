using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Input;
using Tessera.Game;

namespace Tessera.Game.Tests.UI;

/// <summary>
/// A scene loaded through the scene library, as the game's scenes are: a canvas node with the panel
/// manager and four listed panels under it — 0 "Menu" (animated, full, with a back key), 1 "Hearts"
/// (animated dialog with a close control, hidden in the scene), 2 "Rate" (plain dialog), 3 "Game"
/// (plain, full). Optionally a component placed before the canvas opens "Game" from its Start.
/// Clips last a quarter second: 16 frames of 1/64 s.
/// </summary>
internal sealed class PanelScene
{
    public const string SceneName = "Panels under test";

    public const float Frame = 1f / 64f;

    public const int ClipFrames = 16;

    private static readonly AnimationClip Opening = new AnimationClip("Opening", 0.25f)
        .Add(AnimationTrack.Scale(Vector3.Zero, Vector3.One, 0f, 0.25f, Ease.OutBack))
        .Add(AnimationTrack.Alpha(0f, 1f, 0f, 0.25f));

    private static readonly AnimationClip Closing = new AnimationClip("Closing", 0.25f)
        .Add(AnimationTrack.Scale(Vector3.One, Vector3.Zero, 0f, 0.25f, Ease.InBack))
        .Add(AnimationTrack.Alpha(1f, 0f, 0f, 0.25f));

    public PanelScene(int startPanel = 0, bool openGameInStart = false)
    {
        host.MakeCurrent();
        SceneLibrary.Register(SceneName, scene => Build(scene, startPanel, openGameInStart));
        host.SceneManager.LoadSceneAsync(SceneName);
        host.Step(Frame);
    }

    public EngineHost host { get; } = new();

    public List<string> log { get; } = [];

    public PanelManager manager { get; private set; } = null!;

    public RecordingAnimatedPanel menu { get; private set; } = null!;

    public RecordingAnimatedPanel hearts { get; private set; } = null!;

    public RecordingPanel rate { get; private set; } = null!;

    public RecordingPanel game { get; private set; } = null!;

    public Dialog heartsClose { get; private set; } = null!;

    public Panel[] all => [menu, hearts, rate, game];

    public void Frames(int count) => host.StepFrames(count, Frame);

    /// <summary>Lets the clips that play run to their ends, then forgets what was logged so far.</summary>
    public void Settle()
    {
        Frames(ClipFrames);
        log.Clear();
    }

    /// <summary>One frame with the back key pressed; the key is let go before the next frame.</summary>
    public void PressBack()
    {
        host.Input.QueueKey(Key.Escape, true);
        host.Step(Frame);
        host.Input.QueueKey(Key.Escape, false);
    }

    /// <summary>The panels under the canvas, in sibling order.</summary>
    public string[] SiblingOrder()
    {
        var canvas = manager.transform;
        return [.. Enumerable.Range(0, canvas.childCount).Select(i => canvas.GetChild(i).node.name)];
    }

    private void Build(Scene scene, int startPanel, bool openGameInStart)
    {
        var opener = openGameInStart ? new Node("Controller", scene).AddComponent<PanelOpener>() : null;
        var canvas = new Node("Canvas", scene);
        manager = canvas.AddComponent<PanelManager>();
        manager.startPanel = startPanel;
        menu = AddAnimated(canvas, "Menu", dialog: false);
        menu.node.AddComponent<Back>();
        hearts = AddAnimated(canvas, "Hearts", dialog: true);
        hearts.node.SetActive(false);
        heartsClose = new Node("Close", hearts.transform).AddComponent<Dialog>();
        rate = AddPlain(canvas, "Rate", dialog: true);
        game = AddPlain(canvas, "Game", dialog: false);
        manager.panels = [menu, hearts, rate, game];
        if (opener != null)
        {
            opener.target = game;
        }
    }

    private RecordingAnimatedPanel AddAnimated(Node canvas, string title, bool dialog)
    {
        var node = new Node(title, canvas.transform);
        PanelAnimations.Build(node.AddComponent<Animator>(), Opening, Closing);
        var panel = node.AddComponent<RecordingAnimatedPanel>();
        panel.title = title;
        panel.dialog = dialog;
        panel.log = log;
        return panel;
    }

    private RecordingPanel AddPlain(Node canvas, string title, bool dialog)
    {
        var panel = new Node(title, canvas.transform).AddComponent<RecordingPanel>();
        panel.title = title;
        panel.dialog = dialog;
        panel.log = log;
        return panel;
    }
}
