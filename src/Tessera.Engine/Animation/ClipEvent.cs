using System.Collections.Concurrent;
using System.Reflection;
using Tessera.Engine.Core;

namespace Tessera.Engine.Animation;

/// <summary>
/// A call made when a clip's playback passes <see cref="time"/>. It never captures a particular
/// node: a callback receives the animator that plays it, and a named method is looked up on the
/// components of that animator's node when it fires. So one clip (an asset shared by every clone)
/// and a cloned state keep working for each copy of an animated node.
/// </summary>
[Serializable]
public sealed class ClipEvent
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly Action<Animator>? callback;
    private readonly string? methodName;

    /// <summary>An event that calls <paramref name="callback"/> with the playing animator.</summary>
    public ClipEvent(float time, Action<Animator> callback)
    {
        this.time = time;
        this.callback = callback;
    }

    /// <summary>An event that calls the public parameterless method <paramref name="methodName"/> of every component on the animator's node that has one.</summary>
    public ClipEvent(float time, string methodName)
    {
        this.time = time;
        this.methodName = methodName;
    }

    /// <summary>Clip seconds at which the event fires.</summary>
    public float time { get; }

    /// <summary>Makes the call for <paramref name="animator"/>; a named method that no component has is logged as a warning.</summary>
    public void Fire(Animator animator)
    {
        if (callback != null)
        {
            callback(animator);
            return;
        }

        bool received = false;
        var components = animator.node.components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || Find(component.GetType(), methodName!) is not { } method)
            {
                continue;
            }

            received = true;
            method.Invoke(component, null);
        }

        if (!received)
        {
            Log.Warn($"Clip event '{methodName}' at {time} s on '{animator.node.path}' has no receiver.");
        }
    }

    private static MethodInfo? Find(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
        key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes));
}
