using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>. The caption label shows the selected option's text; a click
/// opens a list below the control, one button per option, drawn over every other canvas; a click on
/// an option selects it and closes the list, a press anywhere else closes it unchanged. Selecting a
/// different index raises <see cref="onValueChanged"/>; <see cref="SetValueWithoutNotify"/> does not.
/// The index stays within the options (0 while there are none).
/// </summary>
public sealed class Dropdown : Selectable
{
    /// <summary>The sorting order of the open list's canvas: above the game's own canvases.</summary>
    public const int ListSortingOrder = 30000;

    /// <summary>The choices, in list order. After changing the list directly, call <see cref="RefreshShownValue"/>.</summary>
    public List<OptionData> options = [];

    /// <summary>Raised with the new index whenever the selection changes through the setter or the list.</summary>
    public Action<int> onValueChanged = static _ => { };

    /// <summary>The colour of the open list's rows.</summary>
    public Color itemColor = Color.white;

    /// <summary>The colour of the open list's texts.</summary>
    public Color itemTextColor = Color.black;

    private Label? caption;
    private int selected;

    [NonSerialized]
    private Node? list;

    /// <summary>The label that shows the selected option's text.</summary>
    public Label? captionText
    {
        get => caption;
        set
        {
            caption = value;
            RefreshShownValue();
        }
    }

    /// <summary>The selected index, kept within the options.</summary>
    public int value
    {
        get => Clamp(selected);
        set => Set(value, notify: true);
    }

    /// <summary>Whether the list of options is open.</summary>
    public bool isExpanded => list is { IsDestroyed: false };

    /// <summary>The open list's node (its own canvas), or null while closed.</summary>
    public Node? listNode => isExpanded ? list : null;

    /// <summary>Selects <paramref name="index"/> (kept within the options) without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>Removes every option; the selection goes back to 0 without notification.</summary>
    public void ClearOptions()
    {
        options.Clear();
        selected = 0;
        RefreshShownValue();
    }

    /// <summary>Appends one option per text, in order.</summary>
    public void AddOptions(List<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var text in texts)
        {
            options.Add(new OptionData(text));
        }

        RefreshShownValue();
    }

    /// <summary>Appends the options, in order.</summary>
    public void AddOptions(List<OptionData> added)
    {
        ArgumentNullException.ThrowIfNull(added);
        options.AddRange(added);
        RefreshShownValue();
    }

    /// <summary>Shows the selected option's text in the caption (empty while there are no options).</summary>
    public void RefreshShownValue()
    {
        if (caption != null)
        {
            caption.text = options.Count == 0 ? string.Empty : options[value].text;
        }
    }

    /// <summary>Opens the list of options below the control (when interactable and not open yet).</summary>
    public void Show()
    {
        if (isExpanded || !IsInteractable() || rectTransform.FindCanvas() is not { } canvas)
        {
            return;
        }

        list = BuildList(canvas);
    }

    /// <summary>Closes the list of options, if open.</summary>
    public void Hide()
    {
        if (list != null)
        {
            list.Destroy();
            list = null;
        }
    }

    /// <summary>When the dropdown wakes: the caption label (found among its children if unset) shows the selection.</summary>
    public override void Awake()
    {
        caption ??= GetComponentInChildren<Label>(includeInactive: true);
        RefreshShownValue();
    }

    /// <summary>When the dropdown is deactivated: its list closes.</summary>
    public override void OnDisable() => Hide();

    public override void OnPointerClick(UiPointerEvent pointer)
    {
        if (isExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>
    /// The list is a canvas of its own under the control, so it draws and takes presses above every
    /// other canvas; its node covers the whole screen and closes the list when pressed outside the rows.
    /// </summary>
    private Node BuildList(Canvas owner)
    {
        var root = new Node("Dropdown List", transform);
        var listCanvas = root.AddComponent<Canvas>();
        listCanvas.referenceResolution = owner.referenceResolution;
        listCanvas.sortingOrder = ListSortingOrder;
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().color = Color.clear;
        root.AddComponent<Button>().onClick = Hide;

        var bounds = rectTransform.canvasRect;
        float fontSize = caption?.fontSize ?? bounds.height * 0.5f;
        for (int i = 0; i < options.Count; i++)
        {
            var row = new Node($"Item {i}: {options[i].text}", root.transform);
            var rect = row.AddComponent<RectTransform>();
            rect.anchorMin = rect.anchorMax = Vector2.Zero;
            rect.pivot = new Vector2(0f, 1f);
            rect.sizeDelta = new Vector2(bounds.width, bounds.height);
            rect.anchoredPosition = new Vector2(bounds.x, bounds.y - (i * bounds.height));
            row.AddComponent<Image>().color = itemColor;
            int index = i;
            row.AddComponent<Button>().onClick = () => Choose(index);

            var label = new Node("Item Label", row.transform).AddComponent<Label>();
            label.rectTransform.Stretch();
            label.text = options[i].text;
            label.fontSize = fontSize;
            label.color = itemTextColor;
            if (caption != null)
            {
                label.alignment = caption.alignment;
                label.rightToLeft = caption.rightToLeft;
            }
        }

        return root;
    }

    private void Choose(int index)
    {
        Hide();
        value = index;
    }

    private int Clamp(int index) => options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);

    private void Set(int index, bool notify)
    {
        int before = value;
        selected = Clamp(index);
        RefreshShownValue();
        if (notify && value != before)
        {
            onValueChanged(value);
        }
    }
}
