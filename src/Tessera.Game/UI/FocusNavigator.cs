using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The keyboard focus among the controls of one panel: which controls can take it (shown, answering
/// presses, not shrunk to nothing), where it starts, and where a direction key or Tab takes it.
/// Arrows go to the nearest control that way, favouring those straight ahead; Tab walks the controls
/// in reading order (top to bottom, and along each row the way the language reads) and wraps.
/// </summary>
public sealed class FocusNavigator
{
    // Controls whose centres lie within this many canvas units of height read as one row.
    private const float RowTolerance = 40f;

    private readonly List<Selectable> controls = [];
    private readonly List<Selectable> found = [];
    private readonly Comparison<Selectable> readingOrder;
    private bool rightToLeft;

    /// <summary>A navigator with no panel yet.</summary>
    public FocusNavigator() => readingOrder = ReadingOrder;

    /// <summary>The focused control, or null while the panel on top has none.</summary>
    public Selectable? focused { get; private set; }

    /// <summary>The panel the focus belongs to.</summary>
    public Panel? panel { get; private set; }

    /// <summary>Whether a control can take the focus: shown, answering presses and not squashed flat.</summary>
    public static bool CanFocus(Selectable control)
    {
        if (!control.IsInteractable() || !control.node.activeInHierarchy)
        {
            return false;
        }

        var rect = control.rectTransform.canvasRect;
        return rect.width > 1f && rect.height > 1f;
    }

    /// <summary>
    /// Follows <paramref name="top"/>, the panel on top: a new panel focuses its default control, and a
    /// focus that cannot stay (hidden, or switched off) moves to the control nearest to where it was.
    /// </summary>
    public void Follow(Panel? top, bool rightToLeft)
    {
        this.rightToLeft = rightToLeft;
        if (top != panel)
        {
            panel = top;
            Gather();
            focused = top?.DefaultFocus() is { } preferred && controls.Contains(preferred) ? preferred : controls.FirstOrDefault();
            return;
        }

        // The list is gathered again only when the focus has to move: a play's frames stay free of it.
        if (focused != null && !focused.IsDestroyed && CanFocus(focused))
        {
            return;
        }

        Gather();
        focused = focused == null || focused.IsDestroyed ? controls.FirstOrDefault() : Nearest(Centre(focused));
    }

    /// <summary>Puts the focus on <paramref name="control"/> when it can take it; false otherwise.</summary>
    public bool Focus(Selectable control)
    {
        if (!CanFocus(control))
        {
            return false;
        }

        focused = control;
        return true;
    }

    /// <summary>Moves the focus by <paramref name="key"/> (an arrow, or Tab; <paramref name="backwards"/> for Shift+Tab); false when it stays.</summary>
    public bool Move(Key key, bool backwards)
    {
        Gather();
        if (controls.Count == 0)
        {
            return false;
        }

        var before = focused;
        if (focused == null)
        {
            focused = controls[0];
        }
        else if (key == Key.Tab)
        {
            int i = controls.IndexOf(focused);
            focused = controls[(i + (backwards ? controls.Count - 1 : 1)) % controls.Count];
        }
        else if (Toward(key) is { } direction)
        {
            focused = Best(Centre(focused), direction) ?? focused;
        }

        return focused != before;
    }

    /// <summary>The controls the focus can reach on the panel now, in reading order.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        Gather();
        return controls;
    }

    private static Vector2? Toward(Key key) => key switch
    {
        Key.Up => new Vector2(0f, 1f),
        Key.Down => new Vector2(0f, -1f),
        Key.Left => new Vector2(-1f, 0f),
        Key.Right => new Vector2(1f, 0f),
        _ => null,
    };

    private static Vector2 Centre(Selectable control)
    {
        var r = control.rectTransform.canvasRect;
        return new Vector2(r.x + (r.width / 2f), r.y + (r.height / 2f));
    }

    private void Gather()
    {
        controls.Clear();
        if (panel == null || panel.IsDestroyed)
        {
            return;
        }

        // Gathered into kept lists: on a panel without controls (the HUD) this runs every frame.
        found.Clear();
        panel.node.GetComponentsInChildren(found);
        foreach (var control in found)
        {
            if (CanFocus(control))
            {
                controls.Add(control);
            }
        }

        if (controls.Count > 1)
        {
            controls.Sort(readingOrder);
        }
    }

    private int ReadingOrder(Selectable a, Selectable b)
    {
        var (pa, pb) = (Centre(a), Centre(b));
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance)
        {
            return pb.Y.CompareTo(pa.Y);
        }

        float side = rightToLeft ? -1f : 1f;
        return (side * pa.X).CompareTo(side * pb.X);
    }

    // The control ahead in the direction with the least distance, a sideways step counting double.
    private Selectable? Best(Vector2 from, Vector2 direction)
    {
        Selectable? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (var control in controls)
        {
            var offset = Centre(control) - from;
            float ahead = Vector2.Dot(offset, direction);
            if (ahead <= 1f)
            {
                continue;
            }

            float aside = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            // Ties (two controls placed alike either side) go to the first in reading order.
            float cost = ahead + (2f * aside);
            if (cost < bestCost - 0.5f)
            {
                bestCost = cost;
                best = control;
            }
        }

        return best;
    }

    private Selectable? Nearest(Vector2 from)
    {
        Selectable? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var control in controls)
        {
            float d = Vector2.DistanceSquared(Centre(control), from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = control;
            }
        }

        return best;
    }
}
