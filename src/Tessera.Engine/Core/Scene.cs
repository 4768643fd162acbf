using Tessera.Engine.Hosting;

namespace Tessera.Engine.Core;

/// <summary>
/// A loaded scene: a name and its top-level nodes, in sibling order. A handle of a scene that was
/// unloaded is no longer valid.
/// </summary>
public sealed class Scene
{
    private readonly List<Transform> roots = [];

    internal Scene(string name, EngineHost host)
    {
        this.name = name;
        this.host = host;
    }

    public string name { get; }

    /// <summary>True from the end of loading until the scene is unloaded.</summary>
    public bool isLoaded { get; internal set; }

    /// <summary>Whether the handle still refers to a loaded scene.</summary>
    public bool IsValid() => isLoaded;

    /// <summary>The host running the scene; null once the scene is unloaded.</summary>
    public EngineHost? host { get; private set; }

    /// <summary>The number of top-level nodes.</summary>
    public int rootCount => roots.Count;

    /// <summary>True while the scene takes part in frames: loaded and built.</summary>
    internal bool isLive => isLoaded && host != null;

    internal List<Transform> rootTransforms => roots;

    /// <summary>A copy of the top-level nodes, in order.</summary>
    public Node[] GetRootNodes() => roots.Select(t => t.node).ToArray();

    /// <summary>The first node at "A/B/C" from the top level, or null.</summary>
    public Node? Find(string path)
    {
        var parts = path.Split('/');
        Transform? current = roots.FirstOrDefault(t => t.node.name == parts[0]);
        for (int i = 1; i < parts.Length && current != null; i++)
        {
            current = current.Find(parts[i]);
        }

        return current?.node;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, depth first.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (var root in roots.ToArray())
        {
            root.node.GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    public override string ToString() => $"Scene '{name}'{(isLoaded ? string.Empty : " (unloaded)")}";

    internal void AddRoot(Node node)
    {
        if (!Siblings.Holds(roots, node.transform))
        {
            Siblings.Insert(roots, roots.Count, node.transform);
        }

        node.SetSceneRecursive(this);
        host?.MarkSubtreeChanged(node);
    }

    internal void RemoveRoot(Node node)
    {
        Siblings.Remove(roots, node.transform);
        host?.MarkSubtreeChanged(node);
    }

    internal void Detach()
    {
        isLoaded = false;
        host = null;
    }
}
