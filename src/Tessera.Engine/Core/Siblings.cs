namespace Tessera.Engine.Core;

/// <summary>
/// A list of sibling transforms (a node's children, a scene's roots) whose members know their
/// place in it, so a node leaves or moves without a search of the list, and the run list can
/// compare places in the hierarchy by index.
/// </summary>
internal static class Siblings
{
    /// <summary>Whether <paramref name="t"/> is in <paramref name="list"/>.</summary>
    public static bool Holds(List<Transform> list, Transform t) =>
        t.siblingSlot >= 0 && t.siblingSlot < list.Count && list[t.siblingSlot] == t;

    /// <summary>Puts <paramref name="t"/> at <paramref name="index"/> (clamped to the list), moving the later ones on.</summary>
    public static void Insert(List<Transform> list, int index, Transform t)
    {
        index = Math.Clamp(index, 0, list.Count);
        if (index == list.Count)
        {
            t.siblingSlot = list.Count;
            list.Add(t);
            return;
        }

        list.Insert(index, t);
        Renumber(list, index);
    }

    /// <summary>Takes <paramref name="t"/> out of <paramref name="list"/>; nothing when it is not in it.</summary>
    public static void Remove(List<Transform> list, Transform t)
    {
        if (!Holds(list, t))
        {
            return;
        }

        int index = t.siblingSlot;
        list.RemoveAt(index);
        t.siblingSlot = -1;
        Renumber(list, index);
    }

    private static void Renumber(List<Transform> list, int from)
    {
        for (int i = from; i < list.Count; i++)
        {
            list[i].siblingSlot = i;
        }
    }
}
