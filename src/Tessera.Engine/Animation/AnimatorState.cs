namespace Tessera.Engine.Animation;

/// <summary>
/// A state of an animator: the clip it plays (none: it holds the pose it was entered with), whether
/// the clip loops, its events and its transitions out, tried in the order they were added. States
/// are plain data of their animator, so a cloned node gets its own copies; the clip is a shared asset.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitionList = [];

    internal AnimatorState(string name, AnimationClip? clip, bool loop)
    {
        this.name = name;
        this.clip = clip;
        this.loop = loop;
    }

    /// <summary>The state's name, unique within its animator.</summary>
    public string name { get; }

    /// <summary>The clip played; null for a state that only waits.</summary>
    public AnimationClip? clip { get; }

    /// <summary>Whether the clip starts over at its end.</summary>
    public bool loop { get; }

    /// <summary>The clip's length, 0 without a clip.</summary>
    public float length => clip?.length ?? 0f;

    /// <summary>
    /// Events of this state alone, fired after the clip's own events of the same moment. Unlike the
    /// clip's, they belong to this animator, so a state can end its clip with a call that another
    /// user of the clip does not want.
    /// </summary>
    public ClipEvents events { get; } = new();

    /// <summary>The ways out, in the order they are tried.</summary>
    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    /// <summary>Adds a transition to <paramref name="destination"/>; give it conditions with the returned object.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorTransition(destination);
        transitionList.Add(transition);
        return transition;
    }

    /// <summary>Adds an event calling <paramref name="call"/> on the first <typeparamref name="T"/> of the animator's node when the clip ends.</summary>
    public AnimatorState AddEndEvent<T>(Action<T> call)
        where T : class
    {
        events.Add(length, call);
        return this;
    }
}
