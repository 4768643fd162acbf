/*
 * Computes the interface's shapes from formulas and wraps each as a sprite: white texels whose
 * alpha carries the shape, so colour can come from tinting. Icon shapes are coverage tests that
 * take a point in a unit square and answer 1 inside or 0 outside; Icon samples such a test for
 * each texel and averages the answers into alpha. The rounded box, its frame and the glow compute
 * a smooth alpha directly instead. Each sprite sits in a Lazy, so it is painted on the first read
 * of its property, or earlier when PaintAll reads it, and the same instance is shared from then
 * on.
 */
using System.Numerics;
using Tessera.Engine.Rendering;

namespace Tessera.Game.Content.Art;

/// <summary>
/// The interface's shapes, generated once: a rounded box for nine-sliced panels and buttons, a soft
/// disc, and white icons (play, arrows, revive, battery) that buttons tint.
/// </summary>
public static class UiTextures
{
    /// <summary>Texels of the rounded box's corners: the nine-slice border.</summary>
    public const float RoundBorder = 22f;

    /// <summary>
    /// A Lazy built from only a factory is thread-safe: if a worker and a property read meet on the
    /// same sprite, one runs the factory and the other waits for its result. An exception from the
    /// factory is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Sprite> RoundSprite = new(() => Sprite.Create(Rounded(), 1f));
    private static readonly Lazy<Sprite> FrameSprite = new(() => Sprite.Create(Rounded("ui-frame", 6f), 1f));
    private static readonly Lazy<Sprite> DiscSprite = new(() => Sprite.Create(Icon("disc", (x, y) => Circle(x, y, 0.46f)), 1f));
    private static readonly Lazy<Sprite> PlaySprite = new(() => Sprite.Create(Icon("play", (x, y) => Triangle(x, y, pointsRight: true)), 1f));
    private static readonly Lazy<Sprite> NextSprite = new(() => Sprite.Create(Icon("next", (x, y) => Chevron(x, y, right: true)), 1f));
    private static readonly Lazy<Sprite> PreviousSprite = new(() => Sprite.Create(Icon("previous", (x, y) => Chevron(x, y, right: false)), 1f));
    private static readonly Lazy<Sprite> BoltSprite = new(() => Sprite.Create(Icon("bolt", Bolt), 1f));
    private static readonly Lazy<Sprite> BatterySprite = new(() => Sprite.Create(Icon("battery", Battery), 1f));
    private static readonly Lazy<Sprite> StarSprite = new(() => Sprite.Create(Icon("star", Star), 1f));
    private static readonly Lazy<Sprite> ClockSprite = new(() => Sprite.Create(Icon("clock", Clock), 1f));
    private static readonly Lazy<Sprite> TrophySprite = new(() => Sprite.Create(Icon("trophy", Trophy), 1f));
    private static readonly Lazy<Sprite> PowerSprite = new(() => Sprite.Create(Icon("power", Power), 1f));
    private static readonly Lazy<Sprite> CloseSprite = new(() => Sprite.Create(Icon("close", Cross), 1f));
    private static readonly Lazy<Sprite> MusicSprite = new(() => Sprite.Create(Icon("music", Note), 1f));
    private static readonly Lazy<Sprite> SpeakerSprite = new(() => Sprite.Create(Icon("speaker", Speaker), 1f));
    private static readonly Lazy<Sprite> SkipSprite = new(() => Sprite.Create(Icon("skip", Skip), 1f));
    private static readonly Lazy<Sprite> InfinitySprite = new(() => Sprite.Create(Icon("infinity", Infinity), 1f));
    private static readonly Lazy<Sprite> CheckSprite = new(() => Sprite.Create(Icon("check", Check), 1f));
    private static readonly Lazy<Sprite> ChartSprite = new(() => Sprite.Create(Icon("chart", Chart), 1f));
    private static readonly Lazy<Sprite> GearSprite = new(() => Sprite.Create(Icon("gear", Gear), 1f));
    /// <summary>
    /// The band spans radii 0.39 to 0.49, just inside the texture's half width of 0.5, so a larger
    /// radius or band would be cut flat at the sides.
    /// </summary>
    private static readonly Lazy<Sprite> RingSprite = new(() => Sprite.Create(Icon("ring", (x, y) => Ring(x, y, 0.44f, 0.05f)), 1f));
    private static readonly Lazy<Sprite> GlowSprite = new(() => Sprite.Create(Texture.Generate(128, 128, "ui-glow", (x, y) =>
    {
        // Scaled so that d is 0 at the centre and 1 at the middle of each side; corners exceed 1,
        // which the clamp below turns into zero alpha.
        float d = Distance((x + 0.5f) / 128f, (y + 0.5f) / 128f, 0.5f, 0.5f) / 0.5f;
        float a = Math.Clamp(1f - d, 0f, 1f);
        // Squaring makes the falloff soft near the rim: halfway out alpha is 0.25, not 0.5.
        return new Color(1f, 1f, 1f, a * a);
    }), 1f));

    public static Sprite round => RoundSprite.Value;

    /// <summary>The outline of the rounded box, nine-sliced like it: the focus ring of a box-shaped control.</summary>
    public static Sprite frame => FrameSprite.Value;

    /// <summary>Paints every sprite not made yet: a worker does it while the window opens, so the scene's build does not.</summary>
    public static void PaintAll()
    {
        foreach (var sprite in (Lazy<Sprite>[])[RoundSprite, FrameSprite, DiscSprite, PlaySprite, NextSprite, PreviousSprite, BoltSprite, BatterySprite, StarSprite,
            ClockSprite, TrophySprite, PowerSprite, CloseSprite, MusicSprite, SpeakerSprite, SkipSprite, InfinitySprite, CheckSprite, GearSprite, RingSprite, GlowSprite])
        {
            // Reading Value is what runs the factory; a sprite already made is simply returned.
            _ = sprite.Value;
        }
    }

    public static Sprite disc => DiscSprite.Value;

    public static Sprite play => PlaySprite.Value;

    public static Sprite next => NextSprite.Value;

    public static Sprite previous => PreviousSprite.Value;

    public static Sprite bolt => BoltSprite.Value;

    public static Sprite battery => BatterySprite.Value;

    public static Sprite star => StarSprite.Value;

    public static Sprite clock => ClockSprite.Value;

    public static Sprite trophy => TrophySprite.Value;

    public static Sprite power => PowerSprite.Value;

    public static Sprite close => CloseSprite.Value;

    public static Sprite music => MusicSprite.Value;

    public static Sprite speaker => SpeakerSprite.Value;

    public static Sprite skip => SkipSprite.Value;

    public static Sprite infinity => InfinitySprite.Value;

    public static Sprite check => CheckSprite.Value;

    /// <summary>Three bars of rising height on a base line: the stats.</summary>
    public static Sprite chart => ChartSprite.Value;

    /// <summary>A thin circle: the tap cue of the how-to and the outline of markers.</summary>
    public static Sprite ring => RingSprite.Value;

    /// <summary>A cog wheel: the settings.</summary>
    public static Sprite gear => GearSprite.Value;

    /// <summary>A soft radial glow that fades to nothing at its edge.</summary>
    public static Sprite glow => GlowSprite.Value;

    // The rounded box, filled, or only its outermost band of the given width.
    private static Texture Rounded(string name = "ui-round", float band = float.PositiveInfinity) => Texture.Generate(64, 64, name, (x, y) =>
    {
        float r = RoundBorder;
        // The nearest point of the inner square, 22 to 42 on both axes. Distance from it is
        // straight along the sides and radial at the corners, which rounds only the corners. A
        // border above 32 would put the clamp's minimum over its maximum and throw.
        float cx = Math.Clamp(x + 0.5f, r, 64f - r);
        float cy = Math.Clamp(y + 0.5f, r, 64f - r);
        float d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
        // The first factor fades the outer edge over one texel: at x = 32, y = 0, d is 21.5 and
        // alpha 0.5. The second cuts the inside away: with a band of 6 it is 0 up to d = 16 and 1
        // from 17. An infinite band keeps it at 1, so the box stays filled.
        float a = Math.Clamp(r - d, 0f, 1f) * Math.Clamp(d - (r - band), 0f, 1f);
        return new Color(1f, 1f, 1f, a);
    });

    /// <summary>
    /// The coverage function gets u and v from 0 to 1, and the shapes are laid out with v growing
    /// upward, as the trophy's foot at low v shows.
    /// </summary>
    private static Texture Icon(string name, Func<float, float, float> coverage) =>
        Texture.Generate(128, 128, "ui-" + name, (x, y) =>
        {
            // Four samples a texel smooth the edges.
            float sum = 0f;
            for (int s = 0; s < 4; s++)
            {
                // The low bit of s picks the column and the high bit the row, giving offsets of
                // 0.25 and 0.75 within the texel.
                sum += coverage((x + 0.25f + (0.5f * (s & 1))) / 128f, (y + 0.25f + (0.5f * (s >> 1))) / 128f);
            }

            return new Color(1f, 1f, 1f, sum / 4f);
        });

    // Eight teeth round a ring with a hole.
    private static float Gear(float u, float v)
    {
        float r = Distance(u, v, 0.5f, 0.5f);
        float angle = MathF.Atan2(v - 0.5f, u - 0.5f);
        // The cosine runs through eight periods a turn, one per tooth. The threshold just below
        // zero makes teeth slightly wider than the gaps, about 53% of each period.
        float outer = MathF.Cos(8f * angle) > -0.1f ? 0.42f : 0.33f;
        return r <= outer && r >= 0.13f ? 1f : 0f;
    }

    private static float Circle(float u, float v, float radius) =>
        ((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)) <= radius * radius ? 1f : 0f;

    private static float Triangle(float u, float v, bool pointsRight)
    {
        // Mirroring u lets one formula serve both directions: half height falls from 0.31 at x =
        // 0.3 to zero at the tip, x = 0.8.
        float x = pointsRight ? u : 1f - u;
        return x >= 0.3f && x <= 0.8f && MathF.Abs(v - 0.5f) <= (0.8f - x) * 0.62f ? 1f : 0f;
    }

    private static float Chevron(float u, float v, bool right)
    {
        // The chevron's point is its rightmost part when it points right.
        float x = right ? 1f - u : u;
        // Rows farther from the middle start later, which bends the band into a V. Pointing right,
        // the middle row covers u from 0.49 to 0.65, while the arm ends lie 0.256 further left.
        float along = x - 0.35f - (MathF.Abs(v - 0.5f) * 0.8f);
        return along >= 0f && along <= 0.16f && MathF.Abs(v - 0.5f) <= 0.32f ? 1f : 0f;
    }

    private static float Bolt(float u, float v)
    {
        // Two slanted bars offset at the middle, the usual lightning mark.
        bool upper = v >= 0.48f && v <= 0.88f && MathF.Abs(u - (0.42f + ((v - 0.48f) * 0.35f))) <= 0.09f;
        bool lower = v >= 0.12f && v <= 0.52f && MathF.Abs(u - (0.58f - ((0.52f - v) * 0.35f))) <= 0.09f;
        // At mid-height the two bars are centred about 0.15 apart and barely touch; this strip
        // spans both and joins them into one mark.
        bool bridge = v >= 0.46f && v <= 0.54f && u >= 0.33f && u <= 0.67f;
        return upper || lower || bridge ? 1f : 0f;
    }

    private static float Chart(float u, float v)
    {
        bool baseLine = v >= 0.14f && v <= 0.2f && u >= 0.14f && u <= 0.86f;
        bool low = u >= 0.2f && u <= 0.34f && v > 0.2f && v <= 0.45f;
        bool middle = u >= 0.43f && u <= 0.57f && v > 0.2f && v <= 0.65f;
        bool high = u >= 0.66f && u <= 0.8f && v > 0.2f && v <= 0.86f;
        return baseLine || low || middle || high ? 1f : 0f;
    }

    private static float Battery(float u, float v)
    {
        bool shell = u >= 0.15f && u <= 0.8f && v >= 0.3f && v <= 0.7f;
        bool inside = u >= 0.21f && u <= 0.74f && v >= 0.36f && v <= 0.64f;
        bool tip = u > 0.8f && u <= 0.88f && v >= 0.42f && v <= 0.58f;
        // Leaves a clear gap of 0.05 between the charge and the shell's inner wall on all sides.
        bool charge = u >= 0.26f && u <= 0.69f && v >= 0.41f && v <= 0.59f;
        return (shell && !inside) || tip || charge ? 1f : 0f;
    }

    private static float Distance(float u, float v, float x, float y) => MathF.Sqrt(((u - x) * (u - x)) + ((v - y) * (v - y)));

    /// <summary>
    /// The band reaches half to either side of the radius, so its full width is twice that value.
    /// </summary>
    private static float Ring(float u, float v, float radius, float half) =>
        MathF.Abs(Distance(u, v, 0.5f, 0.5f) - radius) <= half ? 1f : 0f;

    /// <summary>Distance from (u, v) to the segment a–b.</summary>
    private static float Segment(float u, float v, Vector2 a, Vector2 b)
    {
        var p = new Vector2(u, v);
        var ab = b - a;
        // Clamping the projection to the segment gives strokes round ends. The points a and b must
        // differ: equal ones divide zero by zero, and the resulting NaN fails the callers'
        // comparisons.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static float Star(float u, float v)
    {
        // A five-pointed star: inside when the radius at this angle is within the star's outline.
        float dx = u - 0.5f, dy = v - 0.52f;
        float r = MathF.Sqrt((dx * dx) + (dy * dy));
        // The swapped arguments measure the angle from straight up, so one point of the star faces
        // upward.
        float angle = MathF.Atan2(dx, dy);
        float sector = MathF.Tau / 5f;
        // Folds the angle into one fifth of a turn, giving 1 at a point and 0 midway between
        // points; the outline then runs from 0.40 down to 0.19. The second modulo is needed
        // because % keeps the sign of a negative angle.
        float a = MathF.Abs((((angle % sector) + sector) % sector) - (sector / 2f)) / (sector / 2f);
        float outline = 0.19f + (0.21f * a * a);
        return r <= outline ? 1f : 0f;
    }

    private static float Clock(float u, float v)
    {
        bool rim = Ring(u, v, 0.36f, 0.05f) > 0f;
        // Both hands, about 0.22 and 0.18 long, end well inside the rim's inner edge at 0.31.
        bool hour = Segment(u, v, new(0.5f, 0.5f), new(0.5f, 0.72f)) <= 0.045f;
        bool minute = Segment(u, v, new(0.5f, 0.5f), new(0.66f, 0.42f)) <= 0.045f;
        return rim || hour || minute ? 1f : 0f;
    }

    private static float Trophy(float u, float v)
    {
        float cup = v >= 0.42f && v <= 0.82f && MathF.Abs(u - 0.5f) <= 0.1f + ((v - 0.42f) * 0.4f) ? 1f : 0f;
        // Only the outer half of the ring is kept, since the cup narrows downward and part of the
        // inner half would show beside it.
        bool leftHandle = MathF.Abs(Distance(u, v, 0.3f, 0.68f) - 0.09f) <= 0.03f && u < 0.3f;
        bool rightHandle = MathF.Abs(Distance(u, v, 0.7f, 0.68f) - 0.09f) <= 0.03f && u > 0.7f;
        bool stem = MathF.Abs(u - 0.5f) <= 0.045f && v >= 0.26f && v <= 0.42f;
        bool foot = MathF.Abs(u - 0.5f) <= 0.17f && v >= 0.18f && v <= 0.26f;
        return cup > 0f || leftHandle || rightHandle || stem || foot ? 1f : 0f;
    }

    private static float Power(float u, float v)
    {
        float d = Distance(u, v, 0.5f, 0.47f);
        // The arc is opened at the top, 0.14 to each side, which leaves 0.09 clear on either side
        // of the bar.
        bool arc = MathF.Abs(d - 0.3f) <= 0.05f && !(v > 0.5f && MathF.Abs(u - 0.5f) < 0.14f);
        bool bar = Segment(u, v, new(0.5f, 0.5f), new(0.5f, 0.84f)) <= 0.05f;
        return arc || bar ? 1f : 0f;
    }

    private static float Cross(float u, float v) =>
        Segment(u, v, new(0.28f, 0.28f), new(0.72f, 0.72f)) <= 0.06f || Segment(u, v, new(0.28f, 0.72f), new(0.72f, 0.28f)) <= 0.06f ? 1f : 0f;

    private static float Note(float u, float v)
    {
        // Stretching v flattens the circle into an ellipse 0.12 by 0.096 in half axes; the
        // centre's v is stretched too, so it stays at 0.3.
        bool head = Distance(u * 1f, v * 1.25f, 0.4f, 0.3f * 1.25f) <= 0.12f;
        bool stem = u >= 0.47f && u <= 0.54f && v >= 0.3f && v <= 0.82f;
        bool flag = Segment(u, v, new(0.5f, 0.8f), new(0.72f, 0.62f)) <= 0.045f;
        return head || stem || flag ? 1f : 0f;
    }

    private static float Speaker(float u, float v)
    {
        bool box = u >= 0.2f && u <= 0.34f && MathF.Abs(v - 0.5f) <= 0.1f;
        bool cone = u >= 0.32f && u <= 0.52f && MathF.Abs(v - 0.5f) <= 0.1f + ((u - 0.32f) * 0.9f);
        float d = Distance(u, v, 0.5f, 0.5f);
        // Two arcs around the centre, limited to a wedge of about 50 degrees above and below the
        // axis; the bound on u keeps them clear of the cone, which ends at 0.52.
        bool waves = u > 0.58f && MathF.Abs(v - 0.5f) < (u - 0.5f) * 1.2f && (MathF.Abs(d - 0.17f) <= 0.035f || MathF.Abs(d - 0.29f) <= 0.035f);
        return box || cone || waves ? 1f : 0f;
    }

    /// <summary>
    /// Adding to u moves a shape left and subtracting moves it right, so the tips land at 0.55 and
    /// 0.77 with a gap of 0.06 between the chevrons.
    /// </summary>
    private static float Skip(float u, float v) =>
        Chevron(u + 0.1f, v, right: true) > 0f || Chevron(u - 0.12f, v, right: true) > 0f ? 1f : 0f;

    private static float Infinity(float u, float v)
    {
        // Each ring reaches 0.185 from its centre, so the two overlap by 0.05 around u = 0.5 and
        // read as one figure.
        bool left = MathF.Abs(Distance(u, v, 0.34f, 0.5f) - 0.14f) <= 0.045f;
        bool right = MathF.Abs(Distance(u, v, 0.66f, 0.5f) - 0.14f) <= 0.045f;
        return left || right ? 1f : 0f;
    }

    /// <summary>
    /// Both strokes share the point (0.43, 0.32), where their round ends merge into a smooth
    /// corner.
    /// </summary>
    private static float Check(float u, float v) =>
        Segment(u, v, new(0.24f, 0.52f), new(0.43f, 0.32f)) <= 0.06f || Segment(u, v, new(0.43f, 0.32f), new(0.78f, 0.72f)) <= 0.06f ? 1f : 0f;
}
