using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Times the way from launching the process to the first frame that shows the main menu, in
/// named phases marked as the start-up passes them, and reports it once:
/// "startup: first menu frame after X ms (runtime A, phase B, ..., loading C over N frames)".
/// The first phase, the runtime's own start, runs from the process start to the first mark; the
/// wait for the frame loop to call the first update is a phase of its own, and the first frame is
/// split into its very first update (the game scene is built there) and its drawing. A frame is
/// reached once it is shown, its picture handed to the screen.
/// </summary>
public static class StartupClock
{
    private static readonly List<(string phase, long at)> Marks = [];
    private static readonly Dictionary<string, string> Details = new(StringComparer.Ordinal);
    private static long launch = -1;
    private static long firstFrame = -1;
    private static int framesToMenu;
    private static double firstUpdate;
    private static double firstDraw;
    private static bool reported;

    /// <summary>Whether the report has been given.</summary>
    public static bool done => reported;

    /// <summary>
    /// Ends the phase <paramref name="phase"/> now; the first mark also fixes the launch time.
    /// <paramref name="detail"/>, when given, goes in brackets after the phase's time in the report.
    /// </summary>
    public static void Mark(string phase, string? detail = null)
    {
        if (detail != null)
        {
            Details[phase] = detail;
        }

        long now = Stopwatch.GetTimestamp();
        if (launch < 0)
        {
            launch = now - LaunchAge(now);
        }

        Marks.Add((phase, now));
    }

    /// <summary>
    /// After a frame is drawn and shown: counts it, and on the first one that shows the menu returns the
    /// report (null before, and after it was given).
    /// </summary>
    public static string? FrameDrawn(bool menuShown, FrameStats stats)
    {
        if (reported || launch < 0)
        {
            return null;
        }

        long now = Stopwatch.GetTimestamp();
        framesToMenu++;
        if (firstFrame < 0)
        {
            firstFrame = now;
            if (stats.firstUpdateStart > Marks[^1].at)
            {
                Marks.Add(("loop start", stats.firstUpdateStart));
            }

            Marks.Add(("first frame", now));
            firstUpdate = stats.firstUpdateMs;
            firstDraw = stats.lastDrawMs;
        }

        if (!menuShown)
        {
            return null;
        }

        reported = true;
        Marks.Add(("loading", now));
        return Report(now);
    }

    /// <summary>Whether the game's main menu is on screen with its level loaded behind it.</summary>
    public static bool MenuShown() =>
        Tessera.Game.GameManager.instance is { isLoading: false, currentLevel: not null, menuPanel.isActive: true };

    private static string Report(long now)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"startup: first menu frame after {Ms(now - launch):0} ms (runtime {Ms(Marks[0].at - launch):0}");
        for (int i = 1; i < Marks.Count; i++)
        {
            var (phase, at) = Marks[i];
            text.Append(CultureInfo.InvariantCulture, $", {phase} {Ms(at - Marks[i - 1].at):0}");
            if (phase == "first frame")
            {
                text.Append(CultureInfo.InvariantCulture, $" (first update {firstUpdate:0}, draw {firstDraw:0})");
            }
            else if (Details.TryGetValue(phase, out string? detail))
            {
                text.Append(CultureInfo.InvariantCulture, $" ({detail})");
            }
        }

        text.Append(CultureInfo.InvariantCulture, $" over {framesToMenu - 1} more frames)");
        return text.ToString();
    }

    /// <summary>How long ago, in timestamp ticks, the process started; 0 when the system will not say.</summary>
    private static long LaunchAge(long now)
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            var age = DateTime.Now - process.StartTime;
            return age > TimeSpan.Zero ? (long)(age.TotalSeconds * Stopwatch.Frequency) : 0;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
