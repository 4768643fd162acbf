namespace Tessera.Engine.Core;

/// <summary>
/// Something a coroutine can wait for. The scheduler asks <see cref="KeepWaiting"/> once per frame
/// after Update, never in the frame in which the routine yielded.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this instruction; timed waits note their start here.</summary>
    internal virtual void Begin(Coroutine state, GameClock clock)
    {
    }

    internal abstract bool KeepWaiting(Coroutine state, GameClock clock);
}

/// <summary>Waits <see cref="seconds"/> of game time (longer in real time while the game is slowed).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;

    internal override void Begin(Coroutine state, GameClock clock) => state.resumeAt = clock.preciseTime + seconds;

    internal override bool KeepWaiting(Coroutine state, GameClock clock) => clock.preciseTime < state.resumeAt - 1e-6;
}

/// <summary>Waits <see cref="seconds"/> of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;

    internal override void Begin(Coroutine state, GameClock clock) => state.resumeAt = clock.unscaledTime + seconds;

    internal override bool KeepWaiting(Coroutine state, GameClock clock) => clock.unscaledTime < state.resumeAt - 1e-6;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Coroutine state, GameClock clock) => !condition();
}

/// <summary>Waits for the end of the frame: after every LateUpdate, before drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(Coroutine state, GameClock clock) => false;
}
