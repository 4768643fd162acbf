using Tessera.Engine.Hosting;

namespace Tessera.Game;

/// <summary>
/// Slows the whole game down or speeds it up (the revive window runs in slow motion). The physics
/// step scales with the time scale, so pieces keep moving smoothly at 50 physics steps per real second
/// whatever the speed.
/// </summary>
public static class TimeManager
{
    /// <summary>Game seconds per physics step at normal speed.</summary>
    public const float normalFixedDeltaTime = 0.02f;

    /// <summary>
    /// Sets the time scale of the host being stepped on this thread to <paramref name="time"/> and its
    /// physics step to <paramref name="time"/> × 0.02 s. Negative values and NaN pause (scale 0); while
    /// paused the physics step keeps its last length, since no step runs anyway.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="time"/> is positive infinity.</exception>
    /// <exception cref="InvalidOperationException">No engine host exists on this thread.</exception>
    public static void SetTime(float time)
    {
        if (float.IsPositiveInfinity(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "The time scale must be finite.");
        }

        var clock = (EngineHost.current ?? throw new InvalidOperationException("No engine host runs on this thread.")).Clock;
        float scale = time > 0f ? time : 0f;
        clock.timeScale = scale;

        // A scale so small that the step underflows to 0 is as good as a pause.
        float step = scale * normalFixedDeltaTime;
        if (step > 0f)
        {
            clock.fixedDeltaTime = step;
        }
    }
}
