namespace Tessera.Engine.UI;

/// <summary>One entry of a <see cref="Dropdown"/>: the text it shows.</summary>
[Serializable]
public sealed class OptionData
{
    /// <summary>An option with an empty text.</summary>
    public OptionData()
    {
    }

    /// <summary>An option showing <paramref name="text"/>.</summary>
    public OptionData(string text)
    {
        this.text = text;
    }

    /// <summary>The text shown in the caption when selected and in the open list.</summary>
    public string text = string.Empty;
}
