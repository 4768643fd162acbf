namespace Tessera.Desktop.Hosting;

/// <summary>
/// Turns the window's real frame times into whole game frames of one length: each window update runs
/// as many frames as the real time gathered so far covers, at least one and at most
/// <see cref="MaxFramesPerUpdate"/> (a longer hitch is not caught up; the window's pacer keeps
/// updates from coming faster than the frame rate). The game is stepped only in those exact frames, so what
/// happens in a play depends on its frames alone, never on the display's rate or the machine's speed.
/// </summary>
public sealed class FixedFrames
{
    /// <summary>The most game frames one window update runs; the rest of a hitch is dropped.</summary>
    public const int MaxFramesPerUpdate = 4;

    private double gathered;

    /// <summary>How many frames of <paramref name="frameSeconds"/> the <paramref name="realSeconds"/> of this update bring due.</summary>
    public int Advance(double realSeconds, double frameSeconds)
    {
        if (!(realSeconds > 0) || double.IsInfinity(realSeconds))
        {
            return 0;
        }

        gathered += realSeconds;

        // A hair of slack so that updates at exactly the frame rate give one frame each despite rounding.
        int due = (int)Math.Floor((gathered / frameSeconds) + 1e-6);
        if (due > MaxFramesPerUpdate)
        {
            gathered = 0;
            return MaxFramesPerUpdate;
        }

        // Every update runs a frame, so what the window fed (a tap pressed and let go between two
        // updates) reaches the game in the update that saw it; a frame run early is taken from the
        // time gathered next.
        due = Math.Max(1, due);
        gathered = Math.Max(-frameSeconds, gathered - (due * frameSeconds));
        return due;
    }
}
