namespace Tessera.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the whole rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners keep their size, edges stretch along, the centre both ways.</summary>
    Sliced,

    /// <summary>Only the left part, <see cref="Image.fillAmount"/> of the width, with the sprite cut to match.</summary>
    Filled,
}
