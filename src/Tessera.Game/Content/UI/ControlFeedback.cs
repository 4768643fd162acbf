using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Game.Content.UI;

/// <summary>
/// Gives every control of a built interface its feedback: a shade over it while a press holds it
/// (or drags it, for a slider) and a tick at the release (through a <see cref="ButtonHelper"/>), and
/// for a switch with an icon a stroke across it while it is off (through a <see cref="ToggleHelper"/>). The
/// bars that only show a value (the HUD's, the revive countdown) take no presses and get none.
/// </summary>
public static class ControlFeedback
{
    private static readonly Color PressedShade = new(0f, 0f, 0f, 0.3f);

    /// <summary>Adds the feedback to every button and switch under <paramref name="root"/>; <paramref name="click"/> plays the tick.</summary>
    public static void Add(Node root, AudioSource click)
    {
        foreach (var control in root.GetComponentsInChildren<Selectable>(includeInactive: true))
        {
            bool pressable = control is Button or Toggle || control is Slider { interactable: true };
            if (!pressable || control.GetComponent<Image>() is not { } face)
            {
                continue;
            }

            var helper = control.node.AddComponent<ButtonHelper>();
            helper.audioSource = click;
            helper.clickedObjects.Add(Shade(face).node);
            // A switch with a knob shows its state by the knob; one with an icon gets the stroke.
            if (control is Toggle && face.transform.Find("Icon") != null)
            {
                var toggleHelper = control.node.AddComponent<ToggleHelper>();
                toggleHelper.notOn.Add(OffStroke(face).node);
            }
        }
    }

    // The shade has the control's own shape and lies over its icon and caption.
    private static Image Shade(Image face)
    {
        var shade = UiKit.Stretch(face.node, "Pressed").node.AddComponent<Image>();
        shade.sprite = face.sprite;
        shade.type = face.type;
        shade.border = face.border;
        shade.color = PressedShade;
        shade.raycastTarget = false;
        shade.node.SetActive(false);
        return shade;
    }

    private static Image OffStroke(Image face)
    {
        var size = face.rectTransform.sizeDelta;
        var stroke = UiKit.Box(face.node, "Off", UiColors.muted, new(size.X * 0.72f, size.X * 0.07f), default);
        stroke.transform.localRotation = 45f;
        stroke.raycastTarget = false;
        return stroke;
    }
}
