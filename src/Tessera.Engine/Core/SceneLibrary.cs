using System.Collections.Concurrent;
using System.Collections.Immutable;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Core;

/// <summary>
/// The builders of every scene the game can load, by name. A builder creates the scene's nodes;
/// their hooks run after it returns. A builder registered while no host is current serves every
/// host; one registered while a host is current serves that host and the hosts created after it on
/// the same flow of control, ahead of the shared ones, so tests that register builders of their own
/// under the game's names run beside each other without seeing one another's.
/// </summary>
public static class SceneLibrary
{
    private static readonly ConcurrentDictionary<string, Action<Scene>> Shared = new(StringComparer.Ordinal);

    private static readonly HostLocal<ImmutableDictionary<string, Action<Scene>>> OfHost =
        new(() => ImmutableDictionary.Create<string, Action<Scene>>(StringComparer.Ordinal), passedOn: true);

    /// <summary>Registers (or replaces) the builder of <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (EngineHost.current == null)
        {
            Shared[name] = builder;
        }
        else
        {
            OfHost.Value = OfHost.Value.SetItem(name, builder);
        }
    }

    public static bool Has(string name) => TryGet(name, out _);

    public static bool TryGet(string name, out Action<Scene> builder) =>
        OfHost.Value.TryGetValue(name, out builder!) || Shared.TryGetValue(name, out builder!);

    /// <summary>Every registered scene name, sorted.</summary>
    public static IReadOnlyList<string> names =>
        OfHost.Value.Keys.Union(Shared.Keys).OrderBy(n => n, StringComparer.Ordinal).ToArray();
}
