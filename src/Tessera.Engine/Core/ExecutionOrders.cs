using System.Collections.Concurrent;
using System.Reflection;

namespace Tessera.Engine.Core;

/// <summary>The execution order of each component type, read once from its attribute.</summary>
internal static class ExecutionOrders
{
    private static readonly ConcurrentDictionary<Type, int> Orders = new();

    public static int Of(Type type) => Orders.GetOrAdd(type, static t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.order ?? 0);
}
