using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.UI;

namespace Tessera.Desktop.Scripting;

/// <summary>What the player needs of the window it plays a script into.</summary>
public interface IScriptWindow
{
    /// <summary>The window's client size in the units of mouse positions.</summary>
    (int width, int height) clientSize { get; }

    /// <summary>A viewport pixel (origin bottom-left) as a mouse position in the window (origin top-left).</summary>
    Vector2 ViewportToWindow(Vector2 viewportPixel);

    /// <summary>Saves the last drawn frame as a PNG at <paramref name="path"/>.</summary>
    void SaveScreenshot(string path);

    /// <summary>Closes the window.</summary>
    void Quit();
}

/// <summary>
/// Plays an <see cref="InputScript"/> into the window, frame by frame. It works at the window's own
/// input seam: each frame it turns the real keyboard and mouse states into the ones the script asks
/// for (keys it presses are added to the real ones; once it has used the pointer, the pointer is its
/// own), and the window feeds those on exactly as it feeds a real mouse and keyboard. So a scripted
/// click passes through the letterbox mapping and the interface's hit test like any other; it aims
/// at a node by computing where that node's centre shows in the window.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript script;
    private readonly EngineHost host;
    private readonly IScriptWindow window;
    private readonly TextWriter output;
    private readonly Dictionary<Keys, int> heldKeys = [];
    private int next;
    private Vector2? pointer;
    private int pointerReleaseFrame = -1;

    /// <summary>Plays <paramref name="script"/> into <paramref name="window"/> running <paramref name="host"/>; panel lists go to <paramref name="output"/>.</summary>
    public InputScriptPlayer(InputScript script, EngineHost host, IScriptWindow window, TextWriter output)
    {
        this.script = script;
        this.host = host;
        this.window = window;
        this.output = output;
    }

    /// <summary>
    /// Before frame <paramref name="frame"/> (counted from 1) is stepped: lets go what the previous
    /// frame pressed, presses what this frame's steps press, and gives the states to feed.
    /// </summary>
    public void Feed(int frame, ref KeyboardState keys, ref MouseState mouse)
    {
        foreach (var (key, releaseFrame) in heldKeys.ToArray())
        {
            if (releaseFrame <= frame)
            {
                heldKeys.Remove(key);
            }
        }

        bool pressed = false;
        foreach (var step in StepsOf(frame))
        {
            switch (step.action)
            {
                case ScriptAction.Key:
                    heldKeys[step.key] = frame + 1;
                    break;
                case ScriptAction.Click when Target(step) is { } target:
                    pointer = target;
                    pressed = true;
                    break;
                case ScriptAction.ClickAt:
                    var (width, height) = window.clientSize;
                    pointer = new Vector2(MathF.Min(step.x * width, width - 1), MathF.Min(step.y * height, height - 1));
                    pressed = true;
                    break;
            }
        }

        if (pressed)
        {
            pointerReleaseFrame = frame + 1;
        }

        if (heldKeys.Count > 0)
        {
            keys = new KeyboardState(keys.GetPressedKeys().Union(heldKeys.Keys).ToArray());
        }

        if (pointer is { } at)
        {
            var left = pointerReleaseFrame > frame ? ButtonState.Pressed : ButtonState.Released;
            mouse = new MouseState((int)MathF.Round(at.X), (int)MathF.Round(at.Y), mouse.ScrollWheelValue, left, mouse.MiddleButton, mouse.RightButton, mouse.XButton1, mouse.XButton2);
        }
    }

    /// <summary>After frame <paramref name="frame"/> was stepped: prints the open panels, quits.</summary>
    public void AfterStep(int frame)
    {
        foreach (var step in StepsOf(frame))
        {
            switch (step.action)
            {
                case ScriptAction.PrintPanels:
                    output.WriteLine($"panels: {frame} {string.Join(",", OpenPanels())}");
                    break;
                case ScriptAction.Quit:
                    Log.Info($"input script: line {step.line} closes the window at frame {frame}.");
                    window.Quit();
                    break;
            }
        }
    }

    /// <summary>Whether the script saves a screenshot of frame <paramref name="frame"/>, which is then drawn to be saved.</summary>
    public bool ShootsAt(int frame) => StepsOf(frame).Any(step => step.action == ScriptAction.Screenshot);

    /// <summary>After frame <paramref name="frame"/> was drawn: saves its screenshots; the frame's steps are then done.</summary>
    public void AfterDraw(int frame)
    {
        foreach (var step in StepsOf(frame))
        {
            if (step.action == ScriptAction.Screenshot)
            {
                window.SaveScreenshot(step.file!);
            }
        }

        while (next < script.steps.Count && script.steps[next].frame <= frame)
        {
            next++;
        }
    }

    /// <summary>The titles of the open panels of the running panel manager, in its list order; empty without one.</summary>
    public IEnumerable<string> OpenPanels()
    {
        foreach (var scene in host.SceneManager.loadedScenes)
        {
            foreach (var manager in scene.FindAll<Tessera.Game.PanelManager>())
            {
                if (manager.isActiveAndEnabled)
                {
                    return manager.panels.Where(p => p != null && p.isActive).Select(p => p.title).ToList();
                }
            }
        }

        return [];
    }

    private IEnumerable<ScriptStep> StepsOf(int frame)
    {
        for (int i = next; i < script.steps.Count && script.steps[i].frame <= frame; i++)
        {
            if (script.steps[i].frame == frame)
            {
                yield return script.steps[i];
            }
        }
    }

    // Where the centre of the step's node shows in the window, or null (logged) when there is none to press.
    private Vector2? Target(ScriptStep step)
    {
        var rect = NodePath.Find(host, step.nodePath!)?.GetComponent<RectTransform>();
        if (rect == null && step.optional)
        {
            return null;
        }

        if (rect == null)
        {
            Log.Error($"input script '{script.path}' line {step.line} (\"{step.text}\"): no active interface node '{step.nodePath}' under an open panel; the click is skipped");
            return null;
        }

        var r = rect.pixelRect;
        return window.ViewportToWindow(new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
    }
}
