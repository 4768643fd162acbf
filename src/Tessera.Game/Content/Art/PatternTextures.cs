/*
 * Computes each fill pattern texel by texel: a lambda handed to Texture.Generate turns the texel's
 * x and y into one brightness, which Grey makes an opaque colour. Seamless tiling rests on the
 * arithmetic, so every repeat count, cell count and noise period must fit Size a whole number of
 * times. The methods hold no state and generate again on each call; only the list behind all is
 * kept.
 */
using Tessera.Engine.Rendering;

namespace Tessera.Game.Content.Art;

/// <summary>
/// The pieces' fill patterns, generated at start-up. They are light and nearly grey so that a
/// piece's tint gives it its colour, and every pattern tiles seamlessly because fills repeat the
/// texture across large pieces.
/// </summary>
public static class PatternTextures
{
    /// <summary>Texels per side of every pattern; also the atlases' pixels per unit.</summary>
    public const int Size = 128;

    /// <summary>
    /// Built on the first read of all; calling a pattern method directly bypasses this cache.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Texture>> All = new(() =>
    [
        Stripes(),
        Checker(),
        Dots(),
        Marble(),
        Weave(),
        Rings(),
    ]);

    /// <summary>Every pattern, made once.</summary>
    public static IReadOnlyList<Texture> all => All.Value;

    /// <summary>Soft diagonal stripes.</summary>
    public static Texture Stripes() => Texture.Generate(Size, Size, "stripes", (x, y) =>
    {
        // Crossing the tile adds exactly 4 to the argument, a whole number of waves, so the
        // stripes meet at the seam.
        float t = Wave((x + y) / (float)Size * 4f);
        return Grey(0.78f + (0.22f * Smooth(t)));
    });

    /// <summary>A checkerboard with bevelled cells.</summary>
    public static Texture Checker() => Texture.Generate(Size, Size, "checker", (x, y) =>
    {
        const int cell = Size / 4;
        bool odd = ((x / cell) + (y / cell)) % 2 == 1;
        float ex = Edge(x % cell, cell);
        float ey = Edge(y % cell, cell);
        float bevel = MathF.Min(ex, ey);
        // The bevel darkens a cell's border by 0.12, so an odd cell runs from 0.68 at its edge to
        // 0.8 inside.
        return Grey((odd ? 0.8f : 0.95f) - (0.12f * (1f - bevel)));
    });

    /// <summary>Polka dots on a staggered grid.</summary>
    public static Texture Dots() => Texture.Generate(Size, Size, "dots", (x, y) =>
    {
        const float cell = Size / 4f;
        float best = float.MaxValue;
        for (int row = -1; row <= 4; row++)
        {
            float cy = row * cell;
            // The bit test also finds row -1 odd, where a remainder would give -1. Odd rows shift
            // by half a cell, 16 texels.
            float offset = (row & 1) == 0 ? 0f : cell / 2f;
            for (int col = -1; col <= 4; col++)
            {
                float cx = (col * cell) + offset;
                float dx = WrapDelta(x - cx);
                float dy = WrapDelta(y - cy);
                best = MathF.Min(best, MathF.Sqrt((dx * dx) + (dy * dy)));
            }
        }

        // Solid up to 7.04 texels from the nearest centre (0.22 of 32), then faded out over the
        // next 3.
        float dot = 1f - Smooth(Math.Clamp((best - (cell * 0.22f)) / 3f, 0f, 1f));
        return Grey(0.92f - (0.2f * dot));
    });

    /// <summary>Veined marble from periodic value noise.</summary>
    public static Texture Marble() => Texture.Generate(Size, Size, "marble", (x, y) =>
    {
        float n = Fbm(x, y);
        // The diagonal term makes one full turn per tile and the noise wraps too, so the bent
        // veins join at the seam.
        float veins = MathF.Abs(MathF.Sin(((x + y) / (float)Size * MathF.PI * 2f) + (n * 6f)));
        // The low exponent lifts middling values, leaving dark only the thin lines where the sine
        // nears zero.
        return Grey(0.74f + (0.26f * MathF.Pow(veins, 0.35f)));
    });

    /// <summary>Basket weave.</summary>
    public static Texture Weave() => Texture.Generate(Size, Size, "weave", (x, y) =>
    {
        const int cell = Size / 8;
        bool horizontal = ((x / cell) + (y / cell)) % 2 == 0;
        // Shade follows the strand's width, dark at both edges and bright in the middle; the
        // strand's direction alternates from cell to cell.
        float across = horizontal ? (y % cell) / (float)cell : (x % cell) / (float)cell;
        float along = horizontal ? (x % cell) / (float)cell : (y % cell) / (float)cell;
        float shade = MathF.Sin(across * MathF.PI);
        return Grey(0.7f + (0.25f * shade) + (0.05f * along));
    });

    /// <summary>Concentric rings around the tile's centre, tiling as a grid of targets.</summary>
    public static Texture Rings() => Texture.Generate(Size, Size, "rings", (x, y) =>
    {
        float dx = x - (Size / 2f);
        float dy = y - (Size / 2f);
        // Reaches 1 at the middle of each side and about 1.41 in the corners, so rings are cut off
        // there.
        float r = MathF.Sqrt((dx * dx) + (dy * dy)) / (Size / 2f);
        float t = Wave(r * 5f);
        return Grey(0.8f + (0.2f * Smooth(t)));
    });

    private static Color Grey(float v) => new(v, v, v, 1f);

    private static float Wave(float t) => 0.5f + (0.5f * MathF.Cos(t * MathF.PI * 2f));

    /// <summary>
    /// Expects 0 to 1 and returns the same range, with zero slope at both ends.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Edge(int position, int cell)
    {
        // Zero on a cell's first and last texel, reaching full value three texels in.
        float d = MathF.Min(position, cell - 1 - position);
        return Math.Clamp(d / 3f, 0f, 1f);
    }

    /// <summary>
    /// Takes the shorter way round the tile: 120 becomes -8. One correction is enough only while
    /// the input stays within 1.5 tiles of zero.
    /// </summary>
    private static float WrapDelta(float d)
    {
        if (d > Size / 2f)
        {
            d -= Size;
        }
        else if (d < -Size / 2f)
        {
            d += Size;
        }

        return d;
    }

    /// <summary>Fractal value noise that wraps at the tile's edges.</summary>
    private static float Fbm(int x, int y)
    {
        float sum = 0f;
        float amplitude = 0.5f;
        for (int octave = 0; octave < 4; octave++)
        {
            // Periods 4, 8, 16 and 32 all divide Size; with halving amplitudes the sum stays at or
            // below 0.9375.
            int period = 4 << octave;
            sum += amplitude * ValueNoise(x * period / (float)Size, y * period / (float)Size, period);
            amplitude *= 0.5f;
        }

        return sum;
    }

    private static float ValueNoise(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0);
        float fy = Smooth(y - y0);
        float a = Hash(x0, y0, period);
        float b = Hash(x0 + 1, y0, period);
        float c = Hash(x0, y0 + 1, period);
        float d = Hash(x0 + 1, y0 + 1, period);
        // Bilinear blend of the four lattice corners; with fx and fy both 1 it reduces to d.
        return a + ((b - a) * fx) + ((c - a) * fy) + ((a - b - c + d) * fx * fy);
    }

    private static float Hash(int x, int y, int period)
    {
        // Wrapping the lattice makes column period equal column 0, which closes the seam; the
        // second remainder keeps negatives in range.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        // These products overflow int, so the arithmetic must stay unchecked.
        uint h = (uint)((x * 374761393) + (y * 668265263) + (period * 2147483647));
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
