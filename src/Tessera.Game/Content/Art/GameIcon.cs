using System.Numerics;
using Tessera.Engine.Rendering;

namespace Tessera.Game.Content.Art;

/// <summary>
/// The game's icon, drawn from its own art: two patterned pieces in the jewel tints crossing on the
/// dark field, where they overlap a glowing piece of their own, as in play. Drawn at any size with
/// four by four samples a pixel, so the small sizes stay clean; the packages keep the sizes they
/// need as files (see tools/Tessera.Icons).
/// </summary>
public static class GameIcon
{
    private const int Samples = 4;

    // The pieces in icon units (0..1, y up): a hexagon and a turned square crossing in the middle.
    private static readonly Vector2[] Hexagon = Regular(6, new Vector2(0.41f, 0.57f), 0.31f, 0f);
    private static readonly Vector2[] Square = Regular(4, new Vector2(0.61f, 0.41f), 0.33f, 20f);

    private static readonly Color FieldTop = Color.FromHex("#2B3A67");
    private static readonly Color FieldBottom = Color.FromHex("#161B33");
    private static readonly Color HexagonTint = Color.FromHex("#4FC3F7");
    private static readonly Color SquareTint = Color.FromHex("#F06292");
    private static readonly Color OverlapTint = Color.FromHex("#FFF176");

    /// <summary>
    /// The icon, <paramref name="size"/> pixels a side, bottom row first like every texture; the
    /// corners outside its rounded square are clear.
    /// </summary>
    public static Texture Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var stripes = PatternTextures.Stripes();
        var dots = PatternTextures.Dots();
        float rim = Math.Max(0.018f, 1.2f / size);
        return Texture.Generate(size, size, $"icon {size}", (x, y) =>
        {
            float r = 0f, g = 0f, b = 0f, a = 0f;
            for (int sy = 0; sy < Samples; sy++)
            {
                for (int sx = 0; sx < Samples; sx++)
                {
                    var p = new Vector2((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size);
                    var c = Sample(p, rim, stripes, dots);
                    r += c.r * c.a;
                    g += c.g * c.a;
                    b += c.b * c.a;
                    a += c.a;
                }
            }

            // Averaged with alpha as weight, so the clear corners do not darken the rounded edge.
            return a <= 0f ? Color.clear : new Color(r / a, g / a, b / a, a / (Samples * Samples));
        });
    }

    private static Color Sample(Vector2 p, float rim, Texture stripes, Texture dots)
    {
        if (RoundedSquare(p, 0.03f, 0.19f) > 0f)
        {
            return Color.clear;
        }

        var colour = Color.Lerp(FieldBottom, FieldTop, p.Y);
        float inHexagon = Distance(Hexagon, p);
        float inSquare = Distance(Square, p);
        if (inHexagon <= 0f)
        {
            colour = Piece(HexagonTint, stripes, p, inHexagon, rim);
        }

        if (inSquare <= 0f)
        {
            colour = Piece(SquareTint, dots, p, inSquare, rim);
        }

        float inBoth = MathF.Max(inHexagon, inSquare);
        if (inBoth <= 0f)
        {
            // The overlap glows: a bright fill and a white rim twice the pieces' width.
            colour = inBoth > -2f * rim ? Color.white : Color.Lerp(OverlapTint, Color.white, 0.15f);
        }

        return colour;
    }

    private static Color Piece(Color tint, Texture pattern, Vector2 p, float distance, float rim)
    {
        if (distance > -rim)
        {
            return Color.Lerp(tint, Color.white, 0.7f);
        }

        var texel = pattern.GetPixel((int)(p.X * PatternTextures.Size * 1.5f), (int)(p.Y * PatternTextures.Size * 1.5f));
        return new Color(tint.r * texel.r, tint.g * texel.g, tint.b * texel.b);
    }

    /// <summary>Signed distance to a rounded square inset by <paramref name="margin"/>: negative inside.</summary>
    private static float RoundedSquare(Vector2 p, float margin, float radius)
    {
        float half = 0.5f - margin - radius;
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>How far outside a convex counter-clockwise polygon the point is: negative inside.</summary>
    private static float Distance(Vector2[] polygon, Vector2 p)
    {
        float worst = float.MinValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var edge = polygon[(i + 1) % polygon.Length] - a;
            var outward = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            worst = MathF.Max(worst, Vector2.Dot(p - a, outward));
        }

        return worst;
    }

    private static Vector2[] Regular(int sides, Vector2 centre, float radius, float turnDegrees)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = (turnDegrees * MathF.PI / 180f) + (i * 2f * MathF.PI / sides);
            points[i] = centre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        return points;
    }
}
