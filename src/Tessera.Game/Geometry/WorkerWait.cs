using System.Diagnostics;

namespace Tessera.Game;

/// <summary>
/// How long a thread that shared its work with the thread pool waits for a worker's result before
/// making it itself: a worker held up on a busy machine must never hold up the frame. Spins, never
/// sleeps: the wait is about as long as one piece of the work.
/// </summary>
internal struct WorkerWait
{
    private readonly long until;
    private SpinWait spin;

    private WorkerWait(long until)
    {
        this.until = until;
    }

    /// <summary>
    /// A wait from now for as long as one of the <paramref name="own"/> pieces this thread made since
    /// <paramref name="start"/> (stopwatch ticks) took on average; none when it made none.
    /// </summary>
    public static WorkerWait AsLongAsOneOf(int own, long start)
    {
        long now = Stopwatch.GetTimestamp();
        return new(now + (own > 0 ? (now - start) / own : 0));
    }

    /// <summary>Spins once and answers true while there is time left; false, without spinning, once it is up.</summary>
    public bool Spin()
    {
        if (Stopwatch.GetTimestamp() >= until)
        {
            return false;
        }

        spin.SpinOnce(sleep1Threshold: -1);
        return true;
    }
}
