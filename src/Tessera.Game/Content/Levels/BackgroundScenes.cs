using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;

namespace Tessera.Game.Content.Levels;

/// <summary>
/// The background scenes "B_0" … "B_9": one full-screen picture each, a dark gradient with a faint
/// pattern of its own, drawn behind every piece and stretched to the camera's view, in three or four
/// re-painted variants that every build switches between. Five levels in a row share one, so a new picture
/// marks a new stretch of the game; they darken and warm as the levels get harder.
/// </summary>
public static class BackgroundScenes
{
    /// <summary>Number of background scenes.</summary>
    public const int Count = 10;

    /// <summary>Sorting order of the picture: below everything the level and the game draw.</summary>
    public const int SortingOrder = -100;

    /// <summary>World units the picture spans: a little more than the portrait view (5.6 × 10) on each side.</summary>
    public static readonly Vector2 Size = new(6f, 10.7f);

    private const float PixelsPerUnit = 20f;

    private static readonly Style[] Styles =
    [
        new("dawn", "#1E2A4A", "#0D1326", "#4A6CA8", Bands, 0.3f),
        new("lagoon", "#123A44", "#08181E", "#2F7F86", Diagonals),
        new("dunes", "#3A2C1C", "#170F08", "#8A6A3A", Dunes),
        new("grove", "#16351F", "#08140B", "#4F9A5A", DotGrid, 0.4f),
        new("ember", "#3C1A16", "#160808", "#A2452E", Ripples),
        new("tide", "#17284A", "#070B1A", "#3E62B0", Chevrons),
        new("aurora", "#142B33", "#05090F", "#3DAA8A", Curtains),
        new("mosaic", "#2E1A3C", "#0E0716", "#7A4AA0", Diamonds),
        new("dusk", "#3A1830", "#12060F", "#A0406E", Lattice),
        new("night", "#0F1430", "#020309", "#C8D2FF", Stars, 0.9f),
    ];

    /// <summary>How many variants each background has: every other one three, the rest four, so both rules of the switch are seen.</summary>
    public static int VariantCount(int number) => number % 2 == 0 ? 3 : 4;

    private static readonly Lazy<Sprite>[][] Sprites = Enumerable.Range(0, Count)
        .Select(n => Enumerable.Range(0, VariantCount(n))
            .Select(v => new Lazy<Sprite>(() => Sprite.Create(Paint(Styles[n], v), PixelsPerUnit)))
            .ToArray())
        .ToArray();

    /// <summary>The scene name of background <paramref name="number"/>.</summary>
    public static string Name(int number) => "B_{0}".f(number);

    /// <summary>The first picture of background <paramref name="number"/>, made once and shared by every load.</summary>
    public static Sprite Picture(int number) => Picture(number, 0);

    /// <summary>Variant <paramref name="variant"/> of background <paramref name="number"/>, made once and shared by every load.</summary>
    public static Sprite Picture(int number, int variant) => Sprites[number][variant].Value;

    /// <summary>
    /// Paints every picture on a worker, in the order the levels reach them, so that no background's
    /// first load paints on the main thread (a picture costs milliseconds to paint, and a load of
    /// one background paints three or four). A picture asked for while the worker paints it is
    /// waited for, never painted twice.
    /// </summary>
    public static Task PaintAhead() => Task.Run(() =>
    {
        foreach (var pictures in Sprites)
        {
            foreach (var picture in pictures)
            {
                _ = picture.Value;
            }
        }
    });

    /// <summary>Registers the builders of every background scene.</summary>
    public static void Register()
    {
        for (int i = 0; i < Count; i++)
        {
            int number = i;
            SceneLibrary.Register(Name(number), scene => Build(scene, number));
        }
    }

    /// <summary>
    /// The variants a build switches between: the picture in its own light and three re-paintings of
    /// its pattern, each shifted, turned and lit in another colour, so every build visibly moves the
    /// scenery without changing its character.
    /// </summary>
    private static readonly Variant[] Variants =
    [
        new(0f, 0f, 0f, "#FFFFFF", 1f),
        new(1.3f, 0.7f, 0.35f, "#B8D8FF", 1.25f),
        new(-0.9f, 1.6f, -0.3f, "#FFD0A8", 1.1f),
        new(0.5f, -1.2f, 0.8f, "#E0C8FF", 1.4f),
    ];

    /// <summary>
    /// Builds background <paramref name="number"/> into <paramref name="scene"/>: a root stretched to
    /// the camera's view every frame, holding its variants at unit size.
    /// </summary>
    public static void Build(Scene scene, int number)
    {
        var root = new Node("Background " + Styles[number].name, scene);
        root.AddComponent<ScreenFitter>();
        var background = root.AddComponent<Background>();
        int count = VariantCount(number);
        background.backgrounds = new Node[count];
        for (int i = 0; i < count; i++)
        {
            var variant = new Node("Variant " + i, root.transform);
            var picture = Picture(number, i);
            variant.transform.localScale = new Vector3(picture.pixelsPerUnit / picture.rect.width, picture.pixelsPerUnit / picture.rect.height, 1f);
            var renderer = variant.AddComponent<SpriteRenderer>();
            renderer.sprite = picture;
            renderer.sortingOrder = SortingOrder;
            variant.SetActive(i == 0);
            background.backgrounds[i] = variant;
        }
    }

    private static Texture Paint(Style style, int variantIndex)
    {
        var variant = Variants[variantIndex];
        float cos = MathF.Cos(variant.turn);
        float sin = MathF.Sin(variant.turn);
        var light = Color.FromHex(variant.light);
        int width = (int)(Size.X * PixelsPerUnit);
        int height = (int)(Size.Y * PixelsPerUnit);
        var top = Color.FromHex(style.top);
        var bottom = Color.FromHex(style.bottom);
        var accent = Color.FromHex(style.accent);
        return Texture.Generate(width, height, "background-" + style.name + "-" + variantIndex, (x, y) =>
        {
            // Pattern coordinates in world units from the centre, so every pattern has the same scale on screen.
            float u = (x - (width / 2f)) / PixelsPerUnit;
            float v = (y - (height / 2f)) / PixelsPerUnit;
            var c = Color.Lerp(bottom, top, Smooth(y / (float)(height - 1)));

            // A soft vignette keeps the field's centre, where the overlaps are scored, the brightest.
            float r = MathF.Sqrt((u * u / 9f) + (v * v / 28f));
            float shade = 1f - (0.35f * Smooth(Math.Clamp(r, 0f, 1f)));
            float pu = (u * cos) - (v * sin) + variant.dx;
            float pv = (u * sin) + (v * cos) + variant.dy;
            float pattern = Math.Clamp(style.strength * variant.strength * style.pattern(pu, pv), 0f, 1f);
            var lit = Color.Lerp(c, accent * light, pattern) * shade;
            return new Color(Math.Min(lit.r, 1f), Math.Min(lit.g, 1f), Math.Min(lit.b, 1f), 1f);
        });
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Ridge(float t) => MathF.Pow(0.5f + (0.5f * MathF.Cos(t * MathF.PI * 2f)), 6f);

    private static float Bands(float u, float v) => Smooth(0.5f + (0.5f * MathF.Sin((v * 1.6f) + (0.4f * MathF.Sin(u * 0.9f)))));

    private static float Diagonals(float u, float v) => Ridge((u + v) * 0.9f);

    private static float Dunes(float u, float v) => Ridge((v * 0.8f) + (0.35f * MathF.Sin(u * 1.7f)));

    private static float DotGrid(float u, float v)
    {
        float du = u - MathF.Round(u * 1.5f) / 1.5f;
        float dv = v - MathF.Round(v * 1.5f) / 1.5f;
        return 1f - Smooth(Math.Clamp(MathF.Sqrt((du * du) + (dv * dv)) * 6f, 0f, 1f));
    }

    private static float Ripples(float u, float v)
    {
        float dv = v + 6f;
        return Ridge(MathF.Sqrt((u * u) + (dv * dv)) * 0.8f);
    }

    private static float Chevrons(float u, float v) => Ridge((MathF.Abs(u) * 0.8f) + (v * 0.8f));

    private static float Curtains(float u, float v) =>
        Smooth(Math.Clamp(0.5f + (0.5f * MathF.Sin((u * 1.4f) + (1.1f * MathF.Sin(v * 0.5f)))), 0f, 1f));

    private static float Diamonds(float u, float v) => MathF.Max(Ridge((u + v) * 0.7f), Ridge((u - v) * 0.7f));

    private static float Lattice(float u, float v) =>
        MathF.Max(Ridge(v * 0.8f), MathF.Max(Ridge(((u * 0.866f) + (v * 0.5f)) * 0.8f), Ridge(((u * 0.866f) - (v * 0.5f)) * 0.8f)));

    private static float Stars(float u, float v)
    {
        int cx = (int)MathF.Floor(u * 3f);
        int cy = (int)MathF.Floor(v * 3f);
        uint h = (uint)((cx * 374761393) + (cy * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        if ((h & 7) != 0)
        {
            return 0f;
        }

        float sx = (cx + 0.5f + ((((h >> 4) & 0xFF) / 255f) - 0.5f) * 0.6f) / 3f;
        float sy = (cy + 0.5f + ((((h >> 12) & 0xFF) / 255f) - 0.5f) * 0.6f) / 3f;
        float d = MathF.Sqrt(((u - sx) * (u - sx)) + ((v - sy) * (v - sy)));
        return 1f - Smooth(Math.Clamp(d * 12f, 0f, 1f));
    }

    /// <summary>A re-painting of a pattern: shifted by (dx, dy), turned by <c>turn</c> radians, its accent lit by <c>light</c> and strengthened.</summary>
    private sealed record Variant(float dx, float dy, float turn, string light, float strength);

    private sealed record Style(string name, string top, string bottom, string accent, Func<float, float, float> pattern, float strength = 0.22f);
}
