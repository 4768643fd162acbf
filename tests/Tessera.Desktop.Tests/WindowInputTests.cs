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
            Thread.Sleep(1000);
        }

        // The privacy terms' accept, the menu's quit control, the dialog's quit: canvas units from the centre, y up.
        // Each tap waits for the one before to have acted: a busy machine draws the panels' opening
        // and closing slowly, and a tap on a panel still closing lands on it rather than the menu.
        Tap(display.name, window, 0f, -220f);
        Assert.True(WaitFor(() => Accepted(data), TimeSpan.FromSeconds(20)), "the tap on the privacy terms' accept did not register");
        Thread.Sleep(1500);
        Tap(display.name, window, -320f, 840f);
        Thread.Sleep(1500);
        Tap(display.name, window, -180f, -60f);

        bool exited = game.WaitForExit(15000);
        string log = File.Exists(Path.Combine(data, "tessera.log")) ? File.ReadAllText(Path.Combine(data, "tessera.log")) : string.Empty;
        if (!exited)
        {
            game.Kill();
        }

        Assert.True(exited, $"three taps did not accept, open the dialog and quit. Log:\n{log}");
        if (fullScreen)
        {
            Assert.Contains("Full screen at the window's own size", log, StringComparison.Ordinal);
        }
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

        // Wait for the terms to show: a tap before the first frame has nothing to press yet.
        Thread.Sleep(3000);
        XdoTool(display.name, "keydown", "Return", "keyup", "Return");

        bool accepted = WaitFor(() => Accepted(data), TimeSpan.FromSeconds(20));

        // Then two more on the menu: Escape, and Escape again within the hint's time, quits.
        Thread.Sleep(1500);
        XdoTool(display.name, "keydown", "Escape", "keyup", "Escape");
        Thread.Sleep(300);
        XdoTool(display.name, "keydown", "Escape", "keyup", "Escape");
        bool quit = game.WaitForExit(15000);
        if (!quit)
        {
            game.Kill();
        }

        Assert.True(accepted, "a tap of Enter shorter than a frame did not accept the privacy terms");
        Assert.True(quit, "two taps of Escape shorter than a frame did not quit from the menu");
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

    private static Process Start(string display, string data)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { DesktopProcess.ExecutablePath, "--size", "540x960", "--data-dir", data })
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
        var geometry = XdoTool(display, "getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('='))
            .Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var viewport = Letterbox.Fit(geometry["WIDTH"], geometry["HEIGHT"]);
        float scale = (float)viewport.width / CanvasWidth;
        float x = viewport.x + ((canvasX + (CanvasWidth / 2f)) * scale);
        float y = viewport.y + (((CanvasHeight / 2f) - canvasY) * viewport.height / CanvasHeight);
        XdoTool(display, "mousemove", "--window", window, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture), "click", "1");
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
