using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.UI;

namespace Tessera.Desktop.Scripting;

/// <summary>
/// Finds interface nodes by a short path such as "Menu/Play": the first name is a node anywhere
/// under a canvas (typically a panel), each following name a node anywhere below the one before.
/// Only nodes the player could press count: active in the hierarchy, and a first node that is a
/// panel must be open (a panel playing its closing animation is already shut). Canvases are searched
/// in scene order, depth first, and the first full match wins.
/// </summary>
public static class NodePath
{
    /// <summary>The first active node at <paramref name="path"/> in the loaded scenes of <paramref name="host"/>, or null.</summary>
    public static Node? Find(EngineHost host, string path)
    {
        string[] names = path.Split('/', StringSplitOptions.TrimEntries);
        foreach (var scene in host.SceneManager.loadedScenes)
        {
            foreach (var canvas in scene.FindAll<Canvas>())
            {
                if (!canvas.node.activeInHierarchy)
                {
                    continue;
                }

                foreach (var start in Below(canvas.node, names[0]))
                {
                    if (start.GetComponent<Tessera.Game.Panel>() is { isActive: false })
                    {
                        continue;
                    }

                    if (Follow(start, names, 1) is { } found)
                    {
                        return found;
                    }
                }
            }
        }

        return null;
    }

    private static Node? Follow(Node from, string[] names, int index)
    {
        if (index == names.Length)
        {
            return from;
        }

        foreach (var next in Below(from, names[index]))
        {
            if (Follow(next, names, index + 1) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // Active descendants of parent named name, depth first; inactive subtrees are not entered.
    private static IEnumerable<Node> Below(Node parent, string name)
    {
        var transform = parent.transform;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).node;
            if (!child.activeSelf || child.IsDestroyed)
            {
                continue;
            }

            if (child.name == name)
            {
                yield return child;
            }

            foreach (var deeper in Below(child, name))
            {
                yield return deeper;
            }
        }
    }
}
