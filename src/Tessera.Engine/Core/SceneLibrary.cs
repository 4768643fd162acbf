using System.Collections.Immutable;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Core;

/// <summary>
/// The builders of every scene the game can load, by name. A builder creates the scene's nodes;
/// their hooks run after it returns. Registrations belong to the host current when they are made and
/// to the hosts created after them on the same flow of control, so tests that register builders of
/// their own under the game's names run beside each other without seeing one another's.
/// </summary>
public static class SceneLibrary
{
    private static readonly HostLocal<ImmutableDictionary<string, Action<Scene>>> Builders =
        new(() => ImmutableDictionary.Create<string, Action<Scene>>(StringComparer.Ordinal), passedOn: true);

    /// <summary>Registers (or replaces) the builder of <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        Builders.Value = Builders.Value.SetItem(name, builder);
    }

    public static bool Has(string name) => Builders.Value.ContainsKey(name);

    public static bool TryGet(string name, out Action<Scene> builder) => Builders.Value.TryGetValue(name, out builder!);

    /// <summary>Every registered scene name, sorted.</summary>
    public static IReadOnlyList<string> names => Builders.Value.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();
}
