using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.UI;

/// <summary>
/// The interface of a frame in drawing order: the active canvases by sorting order (equal orders in
/// hierarchy order), and within each its enabled graphics depth first by sibling index, so later
/// siblings draw over earlier ones and over their parents. Layout runs once, top-down, during the
/// walk. A canvas below another canvas's node is a canvas of its own, not part of the outer one.
/// The renderer draws the list front to back as it stands; the hit test reads it from the end. The
/// lists are kept between walks, so a steady interface collects without allocating.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<Canvas> canvases = [];
    private UiDrawItem[] items = new UiDrawItem[64];
    private int itemCount;

    /// <summary>The graphics of the last walk, bottom first.</summary>
    public ReadOnlySpan<UiDrawItem> drawItems => items.AsSpan(0, itemCount);

    /// <summary>Walks <paramref name="host"/>'s loaded scenes for a viewport of <paramref name="viewport"/> pixels.</summary>
    public void Collect(EngineHost host, Vector2 viewport)
    {
        canvases.Clear();
        Array.Clear(items, 0, itemCount);
        itemCount = 0;
        var scenes = host.SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            if (!scenes[s].isLoaded)
            {
                continue;
            }

            var roots = scenes[s].rootTransforms;
            for (int r = 0; r < roots.Count; r++)
            {
                FindCanvases(roots[r].node);
            }
        }

        SortBySortingOrder();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var root = UiPlacement.Root(canvas.SizeFor(viewport));
            Walk(canvas.node, canvas, canvas.ScaleFor(viewport), root, 1f, true, isRoot: true);
        }
    }

    private void FindCanvases(Node node)
    {
        if (!node.activeSelf || node.IsDestroyed)
        {
            return;
        }

        if (node.GetComponent<Canvas>() is { enabled: true } canvas)
        {
            canvases.Add(canvas);
        }

        var t = node.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            FindCanvases(t.GetChild(i).node);
        }
    }

    /// <summary>A stable insertion sort: there are few canvases, usually sorted already.</summary>
    private void SortBySortingOrder()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortingOrder > item.sortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }
    }

    private void Walk(Node node, Canvas canvas, float scale, in UiPlacement parent, float alpha, bool blocks, bool isRoot)
    {
        if (!node.activeSelf || node.IsDestroyed || (!isRoot && node.GetComponent<Canvas>() is { enabled: true }))
        {
            return;
        }

        var placement = isRoot ? parent : node.GetComponent<RectTransform>() is { } rect ? rect.Place(parent) : parent;
        var components = node.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { enabled: true, IsDestroyed: false } group)
            {
                alpha *= Math.Clamp(group.alpha, 0f, 1f);
                blocks &= group.blocksRaycasts;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { enabled: true, IsDestroyed: false } graphic)
            {
                if (itemCount == items.Length)
                {
                    Array.Resize(ref items, items.Length * 2);
                }

                items[itemCount++] = new UiDrawItem(graphic, placement, alpha, blocks, canvas, scale);
            }
        }

        var t = node.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Walk(t.GetChild(i).node, canvas, scale, placement, alpha, blocks, isRoot: false);
        }
    }
}
