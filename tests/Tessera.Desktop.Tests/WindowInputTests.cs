using System.Diagnostics;
using System.Globalization;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real window under a plain window manager, driven through the X server as a player's pointer
/// and keys are: every click here is a zero-length one (press and release sent together), as a
/// touchpad tap nearly is.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private const int CanvasWidth = 1080;
    private const int CanvasHeight = 1920;

    private readonly string folder = Directory.CreateTempSubdirectory("tessera-input-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Accepts the privacy terms, opens the quit dialog and quits, all by taps, in a window and in a
    /// full screen the window manager does not grant (evilwm keeps the window's size).
    /// </summary>
    [WindowManagerTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZeroLengthClicks_EachRegister_InAWindowAndInAFullScreenNotGranted(bool fullScreen)
    {
        using var display = VirtualDisplay.OpenWithWindowManager("1280x1024x24");
        Assert.NotNull(display);
        string data = Path.Combine(folder, "data");
        using var game = Start(display.name, data);
        string window = XdoTool(display.name, "search", "--sync", "--name", "^Tessera$").Split('\n')[0];

        if (fullScreen)
        {
            XdoTool(display.name, "mousemove", "--window", window, "100", "100");
            XdoTool(display.name, "keydown", "F11");
            Thread.Sleep(100);
            XdoTool(display.name, "keyup", "F11");
            Assert.True(WaitFor(() => Log(data).Contains(FullScreenNotGranted, StringComparison.Ordinal), Patience), "F11 did not switch to full screen");
        }

        // Each tap waits for the picture it acts on: a busy machine draws the panels' opening and
        // closing slowly, and a tap on a panel still closing lands on it rather than on the menu.
        AwaitPicture(display.name, window, AcceptButton, "the privacy terms were never shown");
        Tap(display.name, window, 0f, -220f);
        Assert.True(WaitFor(() => Accepted(data), Patience), "the tap on the privacy terms' accept did not register");
        AwaitPicture(display.name, window, MenuUnveiled, "the privacy terms never closed over the menu");
        Tap(display.name, window, -325f, 840f);
        AwaitPicture(display.name, window, QuitDialogShown, "the tap on the menu's quit control did not open the quit dialog");
        Tap(display.name, window, -180f, -60f);

        bool exited = game.WaitForExit((int)Patience.TotalMilliseconds);
        if (!exited)
        {
            game.Kill();
        }

        Assert.True(exited, $"the tap on the quit dialog's quit did not end the game. Log:\n{Log(data)}");
    }

    /// <summary>
    /// A key tapped faster than a frame (its press and release sent together, as a quick tap on a
    /// busy frame or a remote keyboard gives them) still presses the focused control: Enter on the
    /// privacy terms accepts them, and Escape twice on the menu quits.
    /// </summary>
    [WindowManagerFact]
    public void ZeroLengthKeyTap_PressesTheFocusedControl()
    {
        using var display = VirtualDisplay.OpenWithWindowManager("1280x1024x24");
        Assert.NotNull(display);
        string data = Path.Combine(folder, "data");
        using var game = Start(display.name, data);
        string window = XdoTool(display.name, "search", "--sync", "--name", "^Tessera$").Split('\n')[0];
        XdoTool(display.name, "mousemove", "--window", window, "100", "100");

        // A tap before the terms show has nothing to press yet.
        AwaitPicture(display.name, window, AcceptButton, "the privacy terms were never shown");
        XdoTool(display.name, "keydown", "Return", "keyup", "Return");
        bool accepted = WaitFor(() => Accepted(data), Patience);

        // Then two more on the menu: Escape, and Escape again within the hint's time, quits.
        AwaitPicture(display.name, window, MenuUnveiled, "the privacy terms never closed over the menu");
        XdoTool(display.name, "keydown", "Escape", "keyup", "Escape");
        Thread.Sleep(300);
        XdoTool(display.name, "keydown", "Escape", "keyup", "Escape");
        bool quit = game.WaitForExit((int)Patience.TotalMilliseconds);
        if (!quit)
        {
            game.Kill();
        }

        Assert.True(accepted, "a tap of Enter shorter than a frame did not accept the privacy terms");
        Assert.True(quit, "two taps of Escape shorter than a frame did not quit from the menu");
    }

    /// <summary>
    /// A window wider than the game's portrait shows the game centred between black bars: the frame
    /// is drawn straight into the window, and the world's clear stays inside the game's part of it;
    /// in a window large enough that the world is drawn at a capped width and scaled up, too.
    /// </summary>
    [WindowManagerTheory]
    [InlineData("900x700", "1280x1024x24")]
    [InlineData("1200x1500", "1800x1600x24")]
    public void AWideWindow_ShowsTheGameBetweenBlackBars(string size, string screen)
    {
        using var display = VirtualDisplay.OpenWithWindowManager(screen);
        Assert.NotNull(display);
        using var game = Start(display.name, Path.Combine(folder, "data"), size);
        string window = XdoTool(display.name, "search", "--sync", "--name", "^Tessera$").Split('\n')[0];
        AwaitPicture(display.name, window, AcceptButton, "the privacy terms were never shown where the game is");

        // A fifth of the game's width out from each of its sides, in the bars.
        foreach (float canvasX in new[] { -CanvasWidth * 0.7f, CanvasWidth * 0.7f })
        {
            var (x, y) = ScreenPoint(display.name, window, canvasX, 0f, onRoot: true);
            Assert.Equal(((byte)0, (byte)0, (byte)0), ScreenPixels.Read(display.name, x, y));
        }

        game.Kill();
    }

    private const string FullScreenNotGranted = "Full screen at the window's own size";

    // How long a step may take on a busy machine before it counts as not having happened.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    // What the screen shows once a step has acted, each at a point of the canvas (units from the
    // centre, y up) away from texts and icons: the accept control's green, off its centre by more
    // than the tap so that a card still opening has reached the tap; the menu's quit control lit
    // as it is with no veil of a panel over it; the quit dialog's red quit control.
    private static readonly Picture AcceptButton = new(200f, -260f, c => c.g > 150 && c.r < 130 && c.b < 150);
    private static readonly Picture MenuUnveiled = new(-326f, 880f, c => c.b > 65);
    private static readonly Picture QuitDialogShown = new(-300f, -110f, c => c.r > 200 && c.g < 130 && c.b < 130);

    private sealed record Picture(float canvasX, float canvasY, Func<(byte r, byte g, byte b), bool> shows);

    private static void AwaitPicture(string display, string window, Picture picture, string failure)
    {
        bool shown = WaitFor(
            () =>
            {
                var (x, y) = ScreenPoint(display, window, picture.canvasX, picture.canvasY, onRoot: true);
                return ScreenPixels.Read(display, x, y) is { } colour && picture.shows(colour);
            },
            Patience);
        Assert.True(shown, failure);
    }

    private static string Log(string data)
    {
        try
        {
            return File.ReadAllText(Path.Combine(data, "tessera.log"));
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    private static bool Accepted(string data)
    {
        try
        {
            return File.ReadAllText(Path.Combine(data, "settings.json")).Contains("\"accept\": 1", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool WaitFor(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(100);
        }

        return true;
    }

    private static Process Start(string display, string data, string size = "540x960")
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { DesktopProcess.ExecutablePath, "--size", size, "--data-dir", data })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var process = Process.Start(start)!;
        var shown = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("startup:", StringComparison.Ordinal) == true)
            {
                shown.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Assert.True(shown.Wait(TimeSpan.FromSeconds(60)), "the menu was never shown");
        return process;
    }

    /// <summary>A tap at a point of the canvas, wherever the window is and whatever size it really has.</summary>
    private static void Tap(string display, string window, float canvasX, float canvasY)
    {
        var (x, y) = ScreenPoint(display, window, canvasX, canvasY, onRoot: false);
        XdoTool(display, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
    }

    /// <summary>Where a point of the canvas is in the window, or on the screen with <paramref name="onRoot"/>.</summary>
    private static (int x, int y) ScreenPoint(string display, string window, float canvasX, float canvasY, bool onRoot)
    {
        var geometry = XdoTool(display, "getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('='))
            .Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var viewport = Letterbox.Fit(geometry["WIDTH"], geometry["HEIGHT"]);
        float scale = (float)viewport.width / CanvasWidth;
        float x = viewport.x + ((canvasX + (CanvasWidth / 2f)) * scale);
        float y = viewport.y + (((CanvasHeight / 2f) - canvasY) * viewport.height / CanvasHeight);
        return onRoot ? (geometry["X"] + (int)x, geometry["Y"] + (int)y) : ((int)x, (int)y);
    }

    private static string XdoTool(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in arguments)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30000), $"xdotool {string.Join(' ', arguments)} did not finish");
        return output.Trim();
    }
}
