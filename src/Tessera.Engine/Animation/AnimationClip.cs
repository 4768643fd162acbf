using Tessera.Engine.Core;

namespace Tessera.Engine.Animation;

/// <summary>
/// A named, timed set of tweens with events. A clip is an engine asset: clones of an animated node
/// share it, so it must not hold anything of one node (its events receive the animator that plays
/// them). Tracks are applied in the order they were added; a track that has not begun leaves its
/// property to an earlier track of the same property, and the first track of each property holds
/// its start value until it begins, so tracks laid end to end make one sequence.
/// </summary>
public sealed class AnimationClip : IEngineAsset
{
    private readonly List<AnimationTrack> trackList = [];

    /// <param name="name">The clip's name, for log lines and look-ups.</param>
    /// <param name="length">Its length in clip seconds; the clip ends (and loops) there.</param>
    public AnimationClip(string name, float length)
    {
        if (!(length >= 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a finite, non-negative number of seconds.");
        }

        this.name = name;
        this.length = length;
    }

    /// <summary>The clip's name.</summary>
    public string name { get; }

    /// <summary>Clip seconds from start to end.</summary>
    public float length { get; }

    /// <summary>The tweens, in the order they are applied.</summary>
    public IReadOnlyList<AnimationTrack> tracks => trackList;

    /// <summary>The clip's events: they fire wherever the clip plays.</summary>
    public ClipEvents events { get; } = new();

    /// <summary>Whether any track animates <see cref="AnimatedProperty.Alpha"/>.</summary>
    public bool hasAlpha { get; private set; }

    /// <summary>Adds a track; returns the clip, so tracks can be chained.</summary>
    public AnimationClip Add(AnimationTrack track)
    {
        if (track.endTime > length)
        {
            throw new ArgumentOutOfRangeException(nameof(track), $"A track of clip '{name}' ends at {track.endTime} s, after the clip's {length} s.");
        }

        trackList.Add(track);
        hasAlpha |= track.property == AnimatedProperty.Alpha;
        return this;
    }

    /// <summary>Adds an event calling <paramref name="callback"/> with the playing animator at clip time <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, Action<Animator> callback)
    {
        events.Add(time, callback);
        return this;
    }

    /// <summary>Adds an event calling <paramref name="call"/> on the first <typeparamref name="T"/> of the animator's node when the clip ends.</summary>
    public AnimationClip AddEndEvent<T>(Action<T> call)
        where T : class
    {
        events.Add(length, call);
        return this;
    }
}
