namespace Tessera.Desktop.Hosting;

/// <summary>
/// Whether a frame goes to the screen the moment it is drawn, or after the next frame's update.
/// A graphics card draws a frame while the game goes on to the next one; a software renderer does
/// that drawing when the frame is shown, and the game's thread waits for it: 2 to 3 ms a frame of
/// heavy play. Shown after the next update, the frame is finished by the renderer's own threads while
/// that update runs. The cost is the update's time between input and picture, so a frame is shown
/// late only when the loop cannot keep its rate otherwise: with a software renderer, once the pacer
/// has found no time to wait for <see cref="FramesBehindToShowLate"/> frames in a row (always, for a
/// loop that is not paced and runs as fast as it can), and back to at once when, for
/// <see cref="FramesWithRoomToShowAtOnce"/> frames in a row, the pacer has waited longer than showing
/// at once took, with a margin. With a graphics card frames are always shown at once.
/// </summary>
public sealed class FrameShowing
{
    /// <summary>Frames in a row without time to wait before frames are shown late.</summary>
    public const int FramesBehindToShowLate = 3;

    /// <summary>Frames in a row with room to spare before frames are shown at once again.</summary>
    public const int FramesWithRoomToShowAtOnce = 60;

    /// <summary>A pacer's wait shorter than this is none: the loop is behind.</summary>
    public const double BehindMs = 0.25;

    /// <summary>What a wait must leave over, beside showing at once, for frames to go back to at once.</summary>
    public const double MarginMs = 1.0;

    private readonly bool softwareRenderer;
    private int behindRun;
    private int roomRun;

    // How long showing at once took, as a moving average of the frames shown that way.
    private double showAtOnceMs = -1;

    public FrameShowing(bool softwareRenderer) => this.softwareRenderer = softwareRenderer;

    /// <summary>Whether the frame being drawn is to be shown after the next update.</summary>
    public bool late { get; private set; }

    /// <summary>
    /// Notes a frame just shown: <paramref name="waitedMs"/> is how long the pacer held the loop
    /// before its update, null for a loop that is not paced; <paramref name="showMs"/> how long the
    /// showing took.
    /// </summary>
    public void Note(double? waitedMs, double showMs)
    {
        if (!softwareRenderer)
        {
            return;
        }

        if (!late)
        {
            showAtOnceMs = showAtOnceMs < 0 ? showMs : (0.9 * showAtOnceMs) + (0.1 * showMs);
        }

        if (waitedMs is not double waited)
        {
            late = true;
            return;
        }

        behindRun = waited < BehindMs ? behindRun + 1 : 0;
        roomRun = waited > Math.Max(0, showAtOnceMs) + MarginMs ? roomRun + 1 : 0;
        if (!late && behindRun >= FramesBehindToShowLate)
        {
            late = true;
            roomRun = 0;
        }
        else if (late && roomRun >= FramesWithRoomToShowAtOnce)
        {
            late = false;
            behindRun = 0;
        }
    }
}
