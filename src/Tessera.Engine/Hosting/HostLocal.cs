using System.Runtime.CompilerServices;

namespace Tessera.Engine.Hosting;

/// <summary>
/// A value every host keeps for itself, reached through <see cref="EngineHost.current"/>. The game's
/// process-wide names (its controller's <c>instance</c>, the language chosen on the command line, the
/// seeded random source) resolve through one, so hosts stepped side by side, as the tests do, never
/// see each other's. While no host is current the value belongs to the flow of control instead.
/// </summary>
/// <typeparam name="T">The value's type.</typeparam>
public sealed class HostLocal<T>
{
    private readonly int slot = EngineHost.ReserveLocalSlot();
    private readonly AsyncLocal<StrongBox<T>?> onFlow = new();
    private readonly Func<T> initial;
    private readonly bool passedOn;

    /// <param name="initial">Makes the value a host starts with.</param>
    /// <param name="passedOn">
    /// Whether a value set also becomes the one that hosts created later on the same flow start with:
    /// right for choices made before the game starts (a seed, a language), wrong for a host's own
    /// objects (its controller), which stay with the host that set them.
    /// </param>
    public HostLocal(Func<T> initial, bool passedOn = false)
    {
        ArgumentNullException.ThrowIfNull(initial);
        this.initial = initial;
        this.passedOn = passedOn;
    }

    /// <summary>The current host's value (made on its first read), or the flow's while no host is current.</summary>
    public T Value
    {
        get
        {
            var host = EngineHost.current;
            if (host == null)
            {
                return FlowValue();
            }

            if (host.TryGetLocal(slot, out object? stored))
            {
                return (T)stored!;
            }

            var first = passedOn && onFlow.Value is { } given ? given.Value : initial();
            host.SetLocal(slot, first);
            return first!;
        }

        set
        {
            var host = EngineHost.current;
            host?.SetLocal(slot, value);
            if (host == null || passedOn)
            {
                onFlow.Value = new StrongBox<T>(value);
            }
        }
    }

    private T FlowValue()
    {
        if (onFlow.Value is not { } box)
        {
            box = new StrongBox<T>(initial());
            onFlow.Value = box;
        }

        return box.Value!;
    }
}
