using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Game.Content.Ui;

/// <summary>
/// Gives every control of a built interface its feedback: a shade over it while a press holds it
/// and a tick at the release (through a <see cref="ButtonHelper"/>), and for a switch a stroke across
/// its icon while it is off (through a <see cref="ToggleHelper"/>).
/// </summary>
public static class ControlFeedback
{
    private static readonly Color PressedShade = new(0f, 0f, 0f, 0.3f);

    /// <summary>Adds the feedback to every button and switch under <paramref name="root"/>; <paramref name="click"/> plays the tick.</summary>
    public static void Add(Node root, AudioSource click)
    {
        foreach (var control in root.GetComponentsInChildren<Selectable>(includeInactive: true))
        {
            if (control is not (Button or Toggle) || control.GetComponent<Image>() is not { } face)
            {
                continue;
            }

            var helper = control.node.AddComponent<ButtonHelper>();
            helper.audioSource = click;
            helper.clickedObjects.Add(Shade(face).node);
            if (control is Toggle)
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
