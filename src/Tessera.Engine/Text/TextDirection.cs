namespace Tessera.Engine.Text;

/// <summary>The writing direction of a paragraph or of one run of it.</summary>
public enum TextDirection
{
    LeftToRight,
    RightToLeft,
}
