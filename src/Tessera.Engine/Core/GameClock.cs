namespace Tessera.Engine.Core;

/// <summary>
/// The host's clock. Game time runs at <see cref="timeScale"/> and stands still within a frame;
/// unscaled time follows the real clock. Components reach it through <see cref="Component.Time"/>.
/// </summary>
public sealed class GameClock
{
    /// <summary>The longest real step one frame may take: a hitch beyond it is not caught up.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float scale = 1f;
    private float fixedStep = 0.02f;
    private double timeAccumulated;
    private double unscaledAccumulated;
    private float frameDelta;

    /// <summary>Game time at the start of this frame, in seconds of scaled time.</summary>
    public float time { get; private set; }

    /// <summary>The scaled step of this frame; inside a physics step, the fixed step.</summary>
    public float deltaTime => inFixedStep ? fixedStep : frameDelta;

    /// <summary>Multiplies the passing of game time; never below 0 (0 pauses).</summary>
    public float timeScale
    {
        get => scale;
        set => scale = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Game seconds per physics step.</summary>
    public float fixedDeltaTime
    {
        get => fixedStep;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be a positive number of seconds.");
            }

            fixedStep = value;
        }
    }

    /// <summary>Real seconds since the host started.</summary>
    public float unscaledTime { get; private set; }

    /// <summary>The real step of this frame (after the hitch clamp).</summary>
    public float unscaledDeltaTime { get; private set; }

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public int frameCount { get; private set; }

    /// <summary>The frame rate the host aims for; the desktop host paces its loop with it.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>True while physics steps run, so <see cref="deltaTime"/> reads the fixed step.</summary>
    public bool inFixedStep { get; internal set; }

    internal double preciseTime => timeAccumulated;

    /// <summary>Sets the game time within a frame (the host's clock phase); the frame's step stays.</summary>
    internal void SetTime(double seconds)
    {
        timeAccumulated = seconds;
        time = (float)seconds;
    }

    internal void BeginFrame(float realSeconds)
    {
        float real = float.IsNaN(realSeconds) ? 0f : Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = real;
        unscaledAccumulated += real;
        unscaledTime = (float)unscaledAccumulated;
        frameDelta = real * scale;
        timeAccumulated += frameDelta;
        time = (float)timeAccumulated;
    }
}
