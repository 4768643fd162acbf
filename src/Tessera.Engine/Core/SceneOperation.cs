namespace Tessera.Engine.Core;

/// <summary>
/// A scene load or unload in progress. It completes on a later frame; a coroutine can yield it.
/// A load of a name without a builder completes with <see cref="error"/> set.
/// </summary>
public sealed class SceneOperation : YieldInstruction
{
    internal SceneOperation(string sceneName, bool isLoad)
    {
        this.sceneName = sceneName;
        this.isLoad = isLoad;
    }

    public string sceneName { get; }

    /// <summary>True for a load, false for an unload.</summary>
    public bool isLoad { get; }

    public bool isDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float progress => isDone ? 1f : 0f;

    /// <summary>The loaded scene (for a load that succeeded) or the unloaded one.</summary>
    public Scene? scene { get; internal set; }

    /// <summary>Why the operation failed, or null.</summary>
    public string? error { get; private set; }

    /// <summary>Raised once when the operation completes, successful or not.</summary>
    public event Action<SceneOperation>? completed;

    internal void Complete(string? failure = null)
    {
        error = failure;
        isDone = true;
        completed?.Invoke(this);
    }

    internal override bool KeepWaiting(Coroutine state, GameClock clock) => !isDone;
}
