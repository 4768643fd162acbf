using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

// [Serializable] and [NonSerialized] are only read here as markers of plain data and of run-time
// state; nothing is ever written with a formatter.
#pragma warning disable SYSLIB0050

namespace Tessera.Engine.Core;

/// <summary>
/// Deep-copies a node subtree. Component fields are copied by a per-type plan built once by
/// reflection: references to nodes, transforms and components inside the subtree are remapped to
/// their copies, those outside it are shared; engine assets are shared; plain data marked
/// [Serializable], and arrays and lists, are copied so that no two clones share mutable data.
/// Delegates (events) and [NonSerialized] fields of components keep the new component's own initial
/// values. Delegates inside deep-copied data are shared with the template, so such callbacks must
/// take what they act on as an argument (as animation events take the playing animator) rather
/// than capture a component of the template.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    public static Node Clone(Node template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        var root = CloneStructure(template, map, pairs);
        foreach (var (source, copy) in pairs)
        {
            foreach (var field in PlanFor(source.GetType()))
            {
                field.SetValue(copy, CopyValue(field.GetValue(source), map));
            }
        }

        return root;
    }

    private static Node CloneStructure(Node source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new Node(source.name) { tag = source.tag };
        if (!source.activeSelf)
        {
            copy.SetActive(false);
        }

        var t = source.transform;
        copy.transform.SetLocalDirect(t.localPosition, t.localRotation, t.localScale);
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var component in source.components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            // Attached first: switching a component reaches its node.
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            copy.AttachCloned(clone);
            clone.enabled = component.enabled;
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in source.transform.children)
        {
            var childCopy = CloneStructure(child.node, map, pairs);
            childCopy.transform.AttachTo(copy.transform);
        }

        return copy;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Node or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case IEngineAsset:
                return value;
        }

        var type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }

        if (map.TryGetValue(value, out var existing))
        {
            return existing;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)EmptyCopyOf(source, type, nameof(NewList));
            map[value] = copy;
            foreach (var item in source)
            {
                copy.Add(CopyValue(item, map));
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            var copy = (IDictionary)EmptyCopyOf(source, type, nameof(NewDictionary));
            map[value] = copy;
            foreach (DictionaryEntry entry in source)
            {
                copy.Add(CopyValue(entry.Key, map)!, CopyValue(entry.Value, map));
            }

            return copy;
        }

        if (type.IsSerializable && value is not Delegate)
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            foreach (var field in DataFields(type))
            {
                field.SetValue(copy, CopyValue(field.GetValue(value), map));
            }

            return copy;
        }

        return value;
    }

    // An empty list or dictionary of a copied one's type (with its capacity or its comparer), made
    // by a delegate per type rather than by reflection: a constructor called through reflection
    // compiles a stub of its call, and compiles it again whenever the runtime has dropped its
    // reflection caches (at a full collection), on the thread that clones, in play the game's.
    private static readonly ConcurrentDictionary<Type, Func<object, object>> EmptyCopies = new();

    private static object EmptyCopyOf(object source, Type type, string maker) =>
        EmptyCopies.GetOrAdd(type, static (t, name) => typeof(Cloner)
            .GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(t.GetGenericArguments())
            .CreateDelegate<Func<object, object>>(), maker)(source);

    private static List<T> NewList<T>(object source) => new List<T>(((List<T>)source).Count);

    private static Dictionary<TKey, TValue> NewDictionary<TKey, TValue>(object source)
        where TKey : notnull => new Dictionary<TKey, TValue>(((Dictionary<TKey, TValue>)source).Comparer);

    private static FieldInfo[] PlanFor(Type componentType) => Plans.GetOrAdd(componentType, static type =>
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsNotSerialized || typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    continue;
                }

                fields.Add(field);
            }
        }

        return fields.ToArray();
    });

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> DataPlans = new();

    private static FieldInfo[] DataFields(Type type) => DataPlans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsNotSerialized)
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    });
}
