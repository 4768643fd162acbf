namespace Tessera.Engine.Animation;

/// <summary>The events of a clip or a state, in the order they were added; fired in time order, ties in that order.</summary>
[Serializable]
public sealed class ClipEvents
{
    private readonly List<ClipEvent> list = [];

    /// <summary>How many events there are.</summary>
    public int count => list.Count;

    /// <summary>The events in firing order.</summary>
    public IReadOnlyList<ClipEvent> items => list;

    /// <summary>Adds an event that calls <paramref name="callback"/> with the playing animator at clip time <paramref name="time"/>.</summary>
    public void Add(float time, Action<Animator> callback) => Add(new ClipEvent(time, callback));

    /// <summary>Adds an event that calls the public parameterless method <paramref name="methodName"/> on the animator's node.</summary>
    public void Add(float time, string methodName) => Add(new ClipEvent(time, methodName));

    /// <summary>
    /// Adds an event that calls <paramref name="call"/> with the first <typeparamref name="T"/> on the
    /// animator's node, found when it fires (nothing happens without one). The call must not capture
    /// a particular node or component, so that every clone of the animated node gets its own.
    /// </summary>
    public void Add<T>(float time, Action<T> call)
        where T : class => Add(new ClipEvent(time, animator =>
        {
            if (animator.GetComponent<T>() is { } target)
            {
                call(target);
            }
        }));

    /// <summary>Adds an event after the others of its time.</summary>
    public void Add(ClipEvent clipEvent)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].time > clipEvent.time)
        {
            at--;
        }

        list.Insert(at, clipEvent);
    }
}
