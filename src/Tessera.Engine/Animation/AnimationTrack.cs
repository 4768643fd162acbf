using System.Numerics;

namespace Tessera.Engine.Animation;

/// <summary>
/// One tween of a clip: a property moves from <see cref="from"/> to <see cref="to"/> between
/// <see cref="startTime"/> and <see cref="endTime"/> (clip seconds) along an easing curve. Before its
/// start it holds <see cref="from"/>, after its end <see cref="to"/>, exactly.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>A tween of <paramref name="property"/>; scalar properties use the x of the values.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The track starts before 0 or ends before it starts.</exception>
    public AnimationTrack(AnimatedProperty property, Vector3 from, Vector3 to, float startTime, float endTime, Ease ease)
    {
        if (!(endTime >= startTime) || startTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(endTime), $"A track runs forward from a non-negative start; got {startTime} to {endTime}.");
        }

        this.property = property;
        this.from = from;
        this.to = to;
        this.startTime = startTime;
        this.endTime = endTime;
        this.ease = ease;
    }

    /// <summary>What the track animates.</summary>
    public AnimatedProperty property { get; }

    /// <summary>The value held until the track begins (scalar properties use x).</summary>
    public Vector3 from { get; }

    /// <summary>The value reached at <see cref="endTime"/> and held after it.</summary>
    public Vector3 to { get; }

    /// <summary>Clip seconds at which the tween begins.</summary>
    public float startTime { get; }

    /// <summary>Clip seconds at which the tween arrives.</summary>
    public float endTime { get; }

    /// <summary>The curve of the progress in between.</summary>
    public Ease ease { get; }

    /// <summary>A tween of the local scale.</summary>
    public static AnimationTrack Scale(Vector3 from, Vector3 to, float startTime, float endTime, Ease ease = Ease.Linear) =>
        new(AnimatedProperty.Scale, from, to, startTime, endTime, ease);

    /// <summary>A tween of the local position.</summary>
    public static AnimationTrack Position(Vector3 from, Vector3 to, float startTime, float endTime, Ease ease = Ease.Linear) =>
        new(AnimatedProperty.Position, from, to, startTime, endTime, ease);

    /// <summary>A tween of the local rotation, in degrees.</summary>
    public static AnimationTrack Rotation(float from, float to, float startTime, float endTime, Ease ease = Ease.Linear) =>
        new(AnimatedProperty.Rotation, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), startTime, endTime, ease);

    /// <summary>A tween of the animator's alpha.</summary>
    public static AnimationTrack Alpha(float from, float to, float startTime, float endTime, Ease ease = Ease.Linear) =>
        new(AnimatedProperty.Alpha, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), startTime, endTime, ease);

    /// <summary>Whether the track has begun by clip time <paramref name="time"/>.</summary>
    public bool HasBegun(float time) => time >= startTime;

    /// <summary>The value at clip time <paramref name="time"/>.</summary>
    public Vector3 Evaluate(float time)
    {
        if (time >= endTime)
        {
            return to;
        }

        if (time <= startTime)
        {
            return from;
        }

        float e = Easing.Evaluate(ease, (time - startTime) / (endTime - startTime));

        // Weighted rather than from + (to - from) * e, so that e = 1 gives `to` to the last bit.
        return (from * (1f - e)) + (to * e);
    }
}
