using System.Collections;

namespace Tessera.Engine.Core;

/// <summary>A running routine, owned by the component that started it. Another routine may yield it to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>The component that owns the routine.</summary>
    public Component owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isFinished { get; private set; }

    internal object? waitingFor;
    internal int yieldFrame;
    internal double resumeAt;

    internal void Stop()
    {
        isFinished = true;
        stack.Clear();
        waitingFor = null;
    }

    internal override bool KeepWaiting(Coroutine state, GameClock clock) => !isFinished;
}
