/*
 * Steps coroutines and delayed calls against the clock's frame count and game time. Start runs a
 * routine at once up to its first wait; later Resume, or ResumeEndOfFrame for end-of-frame waits,
 * picks it up again, all three through Advance. Stopping only marks a routine finished, and the
 * two resume passes sweep marked ones from the list. The clock must begin its new frame before
 * Resume, or nothing that yielded last frame moves on.
 */
using System.Collections;

namespace Tessera.Engine.Core;

/// <summary>
/// Runs the host's coroutines and delayed calls after each frame's Update, in game time. A routine
/// waits at least until the next frame whatever it yields; routines of a destroyed or inactive
/// component stop. Delayed calls of a destroyed component are dropped.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly GameClock clock;
    private readonly List<Coroutine> routines = [];
    private readonly List<DelayedCall> calls = [];
    private readonly List<DelayedCall> due = [];

    internal CoroutineScheduler(GameClock clock)
    {
        this.clock = clock;
    }

    /// <summary>Routines not yet finished.</summary>
    public int runningCount => routines.Count(r => !r.isFinished);

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(owner, routine);
        // The caller still gets a coroutine, already finished, so another routine that yields it
        // is not held up forever.
        if (!owner.isActiveAndEnabled)
        {
            Log.Warn($"{owner.GetType().Name} on '{owner.node.path}' started a coroutine while inactive; it does not run.");
            coroutine.Stop();
            return coroutine;
        }

        routines.Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    /// <summary>
    /// Leaves the list itself alone, because a routine may trigger this while Resume is indexing
    /// through it.
    /// </summary>
    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void Invoke(Component owner, Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        calls.Add(new DelayedCall(owner, action, clock.preciseTime + Math.Max(0f, seconds), clock.frameCount));
    }

    internal void CancelInvokes(Component owner) => calls.RemoveAll(c => c.owner == owner);

    internal bool HasInvokes(Component owner) => calls.Exists(c => c.owner == owner);

    /// <summary>Resumes every routine whose wait is over (except end-of-frame waits), then runs the delayed calls that are due.</summary>
    internal void Resume()
    {
        // Routines started during the pass land beyond this count; Start has already run their
        // first step.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            // A routine that yielded in frame 5 is skipped while the count is 5 and can move at 6.
            if (r.isFinished || r.waitingFor is WaitForEndOfFrame || r.yieldFrame >= clock.frameCount)
            {
                continue;
            }

            if (r.waitingFor is YieldInstruction wait && wait.KeepWaiting(r, clock))
            {
                continue;
            }

            Advance(r);
        }

        RunDueCalls();
        routines.RemoveAll(r => r.isFinished);
    }

    /// <summary>Resumes the routines that wait for the end of this frame.</summary>
    internal void ResumeEndOfFrame()
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            // The yield frame is not tested, so a wait begun in this frame's Resume ends in the
            // same frame.
            if (!r.isFinished && r.waitingFor is WaitForEndOfFrame)
            {
                Advance(r);
            }
        }

        routines.RemoveAll(r => r.isFinished);
    }

    private void RunDueCalls()
    {
        if (calls.Count == 0)
        {
            return;
        }

        // Due calls are taken out first, into a buffer kept between frames: a call may schedule others.
        double now = clock.preciseTime;
        due.Clear();
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            // The margin absorbs rounding in the summed time. A zero delay set in frame 8 is due
            // at once by time, but the frame test holds it until 9.
            if (c.dueAt <= now + 1e-6 && c.frame < clock.frameCount)
            {
                due.Add(c);
            }
            else
            {
                // Compacts in place, keeping order: with A, B, C and only B due, C moves to slot 1
                // and the trim drops one entry.
                calls[kept++] = c;
            }
        }

        calls.RemoveRange(kept, calls.Count - kept);
        foreach (var call in due)
        {
            // An earlier call in this batch may have destroyed the owner, and cancelling reaches
            // only the waiting list, not this buffer.
            if (call.owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                call.action();
            }
            catch (Exception ex)
            {
                Log.Error($"Delayed call of {call.owner.GetType().Name} on '{call.owner.node.path}' threw", ex);
            }
        }
    }

    private void Advance(Coroutine r)
    {
        if (r.owner.IsDestroyed || !r.owner.isActiveAndEnabled)
        {
            r.Stop();
            return;
        }

        // Stays null for a null or unsupported yield, which Resume treats as a one-frame wait.
        r.waitingFor = null;
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Coroutine of {r.owner.GetType().Name} on '{r.owner.node.path}' threw", ex);
                r.Stop();
                return;
            }

            // The step may have stopped its own routine, for example by deactivating its node; the
            // stack is then empty and the Pop below would throw.
            if (r.isFinished)
            {
                return;
            }

            if (!moved)
            {
                r.stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                // A nested routine takes its first step in this same loop, and when it ends its
                // parent continues without losing a frame.
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    r.waitingFor = wait;
                    wait.Begin(r, clock);
                    break;
                case null:
                    break;
                default:
                    Log.Warn($"Coroutine of {r.owner.GetType().Name} yielded {top.Current.GetType().Name}; waiting one frame.");
                    break;
            }

            r.yieldFrame = clock.frameCount;
            return;
        }

        r.Stop();
    }

    /// <summary>
    /// The due time is in scaled game time, so it comes no nearer while the time scale is 0.
    /// </summary>
    private sealed record DelayedCall(Component owner, Action action, double dueAt, int frame);
}
