using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Scripting;
using Tessera.Engine.Core;

namespace Tessera.Desktop.Tests.Scripting;

public sealed class InputScriptPlayerTests
{
    private readonly ScriptedInterface ui = new();
    private readonly Window window = new(800, 960);
    private readonly StringWriter output = new();
    /// <summary>
    /// Starts at (0, 0) with no button down, so a pointer resting there queues no event in the
    /// first frame.
    /// </summary>
    private MouseState fedMouse;

    // A window wider than the portrait viewport: 130-pixel bars on either side of the 540×960 viewport.
    private sealed class Window(int width, int height) : IScriptWindow
    {
        public readonly PixelRect viewport = Letterbox.Fit(width, height);
        public readonly List<string> screenshots = [];
        public bool quit;

        public (int width, int height) clientSize => (width, height);

        public Vector2 ViewportToWindow(Vector2 viewportPixel) => Letterbox.ViewportToWindow(viewport, viewportPixel.X, viewportPixel.Y);

        /// <summary>
        /// Only notes the path, so no picture is written and a test can compare the names.
        /// </summary>
        public void SaveScreenshot(string path) => screenshots.Add(path);

        public void Quit() => quit = true;
    }

    /// <summary>
    /// The name "steps.txt" turns up in error messages, and "/scripts" is the folder a relative
    /// screenshot path is resolved against.
    /// </summary>
    private InputScriptPlayer Player(string text) =>
        new(InputScript.Parse(text, "steps.txt", "/scripts"), ui.host, window, output);

    // One frame of the window's loop: the script turns the real states into the fed ones, which reach
    // the engine the way the window feeds a real mouse (through the letterbox, on change only).
    private (KeyboardState keys, MouseState mouse) Frame(InputScriptPlayer player, int frame, KeyboardState realKeys = default, MouseState realMouse = default)
    {
        var keys = realKeys;
        var mouse = realMouse;
        player.Feed(frame, ref keys, ref mouse);
        var position = Letterbox.WindowToViewport(window.viewport, mouse.X, mouse.Y);
        // The move is queued before the button, so a press in the same frame finds the pointer
        // already at its new place.
        if (mouse.X != fedMouse.X || mouse.Y != fedMouse.Y)
        {
            ui.host.Input.QueuePointerMove(position);
        }

        // Only a change of the button is queued; a button held over several frames gives one
        // press.
        if (mouse.LeftButton != fedMouse.LeftButton)
        {
            ui.host.Input.QueuePointerButton(0, mouse.LeftButton == ButtonState.Pressed, position);
        }

        fedMouse = mouse;
        ui.host.Step(1f / 60f);
        player.AfterStep(frame);
        player.AfterDraw(frame);
        return (keys, mouse);
    }

    [Fact]
    public void Click_PressesOverTheNodesCentre_AndLetsGoTheNextFrame_SoTheButtonIsClicked()
    {
        var player = Player("at 3 click Menu/Play");

        // ToList runs the frames once, in order. A lazy query would play them again each time the
        // states are read below.
        var states = Enumerable.Range(1, 4).Select(f => Frame(player, f).mouse).ToList();

        // Play's centre: canvas (640, 510) of 1080×1920, viewport pixel (320, 255), window (130 + 320, 959 - 255).
        Assert.Equal([ButtonState.Released, ButtonState.Released, ButtonState.Pressed, ButtonState.Released], states.Select(m => m.LeftButton));
        Assert.Equal((450, 704), (states[2].X, states[2].Y));
        // The release comes at the same spot as the press, although the script has no step for
        // that frame.
        Assert.Equal((450, 704), (states[3].X, states[3].Y));
        Assert.Equal(["menu play"], ui.clicks);
    }

    [Fact]
    public void Click_AimsAtTheNodeWhereItIsNow()
    {
        var player = Player("at 2 click Play\nat 5 click Play");
        Frame(player, 1);
        Frame(player, 2);
        Frame(player, 3);
        // By now frame 3 has let go of the first click. With the other panel open, the same name
        // must lead to a different button at frame 5.
        ui.manager.SetPanel("Help");

        Frame(player, 4);
        Frame(player, 5);
        Frame(player, 6);

        Assert.Equal(["menu play", "help play"], ui.clicks);
    }

    [Fact]
    public void ClickAt_PressesAtTheFractionOfTheWindow_AndTheFieldGetsIt()
    {
        // Half of 800 is 400, and 0.8 of 960 is 768.
        var player = Player("at 2 click-at 0.5 0.8\nat 4 click-at 1 1");

        var pressed = Enumerable.Range(1, 5).Select(f => Frame(player, f).mouse).Where(m => m.LeftButton == ButtonState.Pressed).ToList();

        // The last pixel of the window, not one past it.
        Assert.Equal([(400, 768), (799, 959)], pressed.Select(m => (m.X, m.Y)));
        Assert.Empty(ui.clicks);
    }

    [Fact]
    public void Key_IsDownForOneFrame_AddedToTheRealKeys()
    {
        // Two steps may share a frame, and both keys are then down together.
        var player = Player("at 2 key Escape\nat 2 key Space\nat 3 key Enter");
        var real = new KeyboardState(Keys.Left);

        var frames = Enumerable.Range(1, 4).Select(f => Frame(player, f, real).keys).ToList();

        // The keys are sorted by their code before comparing: Enter 13, Escape 27, Space 32, Left
        // 37.
        Assert.Equal(
            [[Keys.Left], [Keys.Escape, Keys.Space, Keys.Left], [Keys.Enter, Keys.Left], [Keys.Left]],
            frames.Select(k => k.GetPressedKeys().Order().ToArray()));
    }

    [Fact]
    public void Pointer_IsTheRealOneUntilTheScriptUsesIt_AndTheScriptsAfterwards()
    {
        var player = Player("at 2 click-at 0.5 0.5");
        var real = new MouseState(10, 20, 0, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

        var mice = Enumerable.Range(1, 3).Select(f => Frame(player, f, realMouse: real).mouse).ToList();

        // Frame 3 has no step, yet the pointer stays where the script left it and does not jump
        // back to the real one.
        Assert.Equal([(10, 20), (400, 480), (400, 480)], mice.Select(m => (m.X, m.Y)));
    }

    [Fact]
    public void PrintPanels_ListsTheOpenPanelsByTitleInListOrder()
    {
        var player = Player("at 1 print-panels\nat 2 print-panels\nat 3 print-panels");

        Frame(player, 1);
        ui.hearts.SetPanel();
        Frame(player, 2);
        ui.manager.SetPanel(-1);
        Frame(player, 3);

        // The number is the frame. With every panel closed the line is still printed, ending in a
        // space with no titles after it.
        Assert.Equal(["panels: 1 Menu", "panels: 2 Menu,Hearts", "panels: 3 "], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ScreenshotAndQuit_HappenInTheirFrame()
    {
        var player = Player("at 2 screenshot a.png\nat 3 quit");

        Frame(player, 1);
        Frame(player, 2);
        // Checked between frames, so that an action done too early or too late is noticed.
        Assert.Equal(["/scripts/a.png"], window.screenshots);
        Assert.False(window.quit);
        Frame(player, 3);
        Assert.True(window.quit);
    }

    [Fact]
    public void OptionalClick_OnANodeNotShown_IsLeftOutQuietly()
    {
        var player = Player("at 2 click? Help/Play\nat 4 click? Menu/Play");

        var states = Enumerable.Range(1, 5).Select(f => Frame(player, f).mouse).ToList();

        // Index 1 is frame 2, where the click was due: nothing is pressed, and the later click
        // still works.
        Assert.Equal(ButtonState.Released, states[1].LeftButton);
        Assert.Equal(["menu play"], ui.clicks);
    }

    [AllowLoggedErrors]
    [Fact]
    public void Click_OnANodeNotShown_IsLoggedAndSkipped_AndTheNextStepsStillRun()
    {
        var player = Player("at 2 click Help/Play\nat 4 click Menu/Play");
        using var log = Log.Capture();

        var states = Enumerable.Range(1, 5).Select(f => Frame(player, f).mouse).ToList();

        // Exactly one error: the failed step is not tried again in the frames that follow.
        var error = Assert.Single(log.Errors).Message;
        Assert.Contains("'steps.txt' line 1", error);
        Assert.Contains("'Help/Play'", error);
        Assert.Equal(ButtonState.Released, states[1].LeftButton);
        Assert.Equal(["menu play"], ui.clicks);
    }
}
