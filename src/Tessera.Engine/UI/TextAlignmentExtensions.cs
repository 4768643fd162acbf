namespace Tessera.Engine.UI;

/// <summary>The column and row of a <see cref="TextAlignment"/> as fractions, for layout code.</summary>
public static class TextAlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this TextAlignment alignment) => ((int)alignment % 3) * 0.5f;

    /// <summary>0 for top, 0.5 for middle, 1 for bottom: how far down the free height the text goes.</summary>
    public static float Vertical(this TextAlignment alignment) => ((int)alignment / 3) * 0.5f;
}
