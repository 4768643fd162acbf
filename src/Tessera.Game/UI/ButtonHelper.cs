using Tessera.Engine.Audio;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The pressed look and the click sound of a button. While a press that began on its node is held,
/// the node's image shows <see cref="clicked"/> (when set) and <see cref="clickedObjects"/> are
/// shown; at its release, wherever it happens and whether or not it counts as a click, the picture
/// comes back, the objects hide and <see cref="audioSource"/> plays. A press on a control that is not
/// interactable changes nothing. A node deactivated while pressed gets its picture back and hides the
/// objects at once, since the release will not reach it.
/// </summary>
public sealed class ButtonHelper : Component, IPointerHandler
{
    /// <summary>The picture shown while pressed; none keeps the picture.</summary>
    public Sprite? clicked;

    /// <summary>Objects shown only while pressed.</summary>
    public List<Node> clickedObjects = [];

    /// <summary>Plays the click sound at each release; required.</summary>
    public AudioSource? audioSource;

    private Image? image;

    private Sprite? sprite;

    private bool held;

    /// <summary>When created: takes the image on the node and the picture it shows, restored at each release.</summary>
    public override void Awake()
    {
        image = GetComponent<Image>();
        sprite = image?.sprite;
    }

    /// <summary>When the node is deactivated while pressed: the picture comes back and the pressed objects hide.</summary>
    public override void OnDisable()
    {
        if (held)
        {
            held = false;
            ShowReleased();
        }
    }

    /// <summary>At the press: the pressed picture (when set) and the pressed objects show.</summary>
    public void OnPointerDown(UiPointerEvent pointer)
    {
        if (GetComponent<Selectable>() is { } control && !control.IsInteractable())
        {
            return;
        }

        held = true;
        if (clicked != null && image != null)
        {
            image.sprite = clicked;
        }

        SetObjects(true);
    }

    /// <summary>At the release of the press, wherever it is: the picture comes back, the objects hide, the click sounds.</summary>
    /// <exception cref="InvalidOperationException">No audio source was set.</exception>
    public void OnPointerUp(UiPointerEvent pointer)
    {
        if (!held)
        {
            return;
        }

        held = false;
        ShowReleased();
        (audioSource ?? throw new InvalidOperationException($"The button helper on '{node.path}' has no audio source for its click.")).Play();
    }

    private void ShowReleased()
    {
        if (image != null)
        {
            image.sprite = sprite;
        }

        SetObjects(false);
    }

    private void SetObjects(bool shown)
    {
        foreach (var shownObject in clickedObjects)
        {
            shownObject.SetActive(shown);
        }
    }
}
