namespace Tessera.Engine.UI;

/// <summary>Where a label's text sits in its rectangle: one of three rows by one of three columns.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
