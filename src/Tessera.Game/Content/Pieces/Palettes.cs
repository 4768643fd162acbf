using Tessera.Engine.Rendering;

namespace Tessera.Game.Content.Pieces;

/// <summary>The tints and outline gradients the pieces choose from.</summary>
public static class Palettes
{
    /// <summary>Saturated but soft tints that read well on dark backgrounds.</summary>
    public static List<Color> Jewel() =>
    [
        Color.FromHex("#4FC3F7"),
        Color.FromHex("#81C784"),
        Color.FromHex("#FFB74D"),
        Color.FromHex("#F06292"),
        Color.FromHex("#BA68C8"),
        Color.FromHex("#4DB6AC"),
        Color.FromHex("#FFD54F"),
        Color.FromHex("#7986CB"),
    ];

    /// <summary>Warm sunset tints.</summary>
    public static List<Color> Ember() =>
    [
        Color.FromHex("#FF8A65"),
        Color.FromHex("#FFB300"),
        Color.FromHex("#E57373"),
        Color.FromHex("#FFCC80"),
        Color.FromHex("#F48FB1"),
    ];

    /// <summary>Cool sea tints.</summary>
    public static List<Color> Tide() =>
    [
        Color.FromHex("#80DEEA"),
        Color.FromHex("#4FC3F7"),
        Color.FromHex("#A5D6A7"),
        Color.FromHex("#90CAF9"),
        Color.FromHex("#B2EBF2"),
    ];

    /// <summary>Outline gradients: light rims that catch the eye without outshining the fill.</summary>
    public static List<Gradient> Rims() =>
    [
        Gradient.Between(Color.FromHex("#FFFFFFEE"), Color.FromHex("#B3E5FCCC")),
        Gradient.Between(Color.FromHex("#FFF59DEE"), Color.FromHex("#FFFFFFCC")),
        Gradient.Between(Color.FromHex("#F8BBD0EE"), Color.FromHex("#FFFFFFCC")),
        Gradient.Between(Color.FromHex("#C8E6C9EE"), Color.FromHex("#E1F5FECC")),
    ];

    /// <summary>The overlap pieces' glowing rim.</summary>
    public static List<Gradient> Glow() =>
    [
        new Gradient(
            new GradientKey(Color.FromHex("#FFFFFF"), 0f),
            new GradientKey(Color.FromHex("#FFF176"), 0.5f),
            new GradientKey(Color.FromHex("#FFFFFF"), 1f)),
    ];
}
