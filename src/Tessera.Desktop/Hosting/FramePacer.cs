using System.Diagnostics;

namespace Tessera.Desktop.Hosting;

/// <summary>Holds the loop to a target frame rate: sleeps most of the wait, then yields to the deadline.</summary>
public sealed class FramePacer
{
    private long next = -1;

    /// <summary>
    /// Waits until the next frame of <paramref name="framesPerSecond"/> is due; zero or less does not
    /// wait. Returns how long it waited, in milliseconds: zero when the loop is behind.
    /// </summary>
    public double Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            next = -1;
            return 0;
        }

        long period = Stopwatch.Frequency / framesPerSecond;
        long now = Stopwatch.GetTimestamp();
        if (next < 0 || now - next > period)
        {
            // First frame, or far behind (a hitch, a pause): start the schedule afresh.
            next = now + period;
            return 0;
        }

        while (true)
        {
            long remaining = next - Stopwatch.GetTimestamp();
            if (remaining <= 0)
            {
                break;
            }

            if (remaining > Stopwatch.Frequency / 500)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
        }

        next += period;
        return (Stopwatch.GetTimestamp() - now) * 1000.0 / Stopwatch.Frequency;
    }
}
