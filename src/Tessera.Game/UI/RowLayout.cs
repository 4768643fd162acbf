using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>Lays the active children out in a centred row, in sibling order (the level markers), from the left or, right to left, from the right.</summary>
public sealed class RowLayout : Component
{
    /// <summary>Distance between the centres of two neighbours, in canvas units.</summary>
    public float spacing = 70f;

    /// <summary>Whether the first child stands at the right end.</summary>
    public bool rightToLeft;

    [NonSerialized]
    private readonly List<RectTransform> row = [];

    public override void LateUpdate()
    {
        row.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).node;
            if (child.activeSelf && child.GetComponent<RectTransform>() is { } rect)
            {
                row.Add(rect);
            }
        }

        float step = rightToLeft ? -spacing : spacing;
        float start = -(row.Count - 1) * step / 2f;
        for (int i = 0; i < row.Count; i++)
        {
            row[i].anchoredPosition = new Vector2(start + (i * step), 0f);
        }
    }
}
