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

    private static readonly Lazy<Sprite> RoundSprite = new(() => Sprite.Create(Rounded(), 1f));
    private static readonly Lazy<Sprite> DiscSprite = new(() => Sprite.Create(Icon("disc", (x, y) => Circle(x, y, 0.46f)), 1f));
    private static readonly Lazy<Sprite> PlaySprite = new(() => Sprite.Create(Icon("play", (x, y) => Triangle(x, y, pointsRight: true)), 1f));
    private static readonly Lazy<Sprite> NextSprite = new(() => Sprite.Create(Icon("next", (x, y) => Chevron(x, y, right: true)), 1f));
    private static readonly Lazy<Sprite> PreviousSprite = new(() => Sprite.Create(Icon("previous", (x, y) => Chevron(x, y, right: false)), 1f));
    private static readonly Lazy<Sprite> BoltSprite = new(() => Sprite.Create(Icon("bolt", Bolt), 1f));
    private static readonly Lazy<Sprite> BatterySprite = new(() => Sprite.Create(Icon("battery", Battery), 1f));

    public static Sprite round => RoundSprite.Value;

    public static Sprite disc => DiscSprite.Value;

    public static Sprite play => PlaySprite.Value;

    public static Sprite next => NextSprite.Value;

    public static Sprite previous => PreviousSprite.Value;

    public static Sprite bolt => BoltSprite.Value;

    public static Sprite battery => BatterySprite.Value;

    private static Texture Rounded() => Texture.Generate(64, 64, "ui-round", (x, y) =>
    {
        float r = RoundBorder;
        float cx = Math.Clamp(x + 0.5f, r, 64f - r);
        float cy = Math.Clamp(y + 0.5f, r, 64f - r);
        float d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
        float a = Math.Clamp(r - d, 0f, 1f);
        return new Color(1f, 1f, 1f, a);
    });

    private static Texture Icon(string name, Func<float, float, float> coverage) =>
        Texture.Generate(128, 128, "ui-" + name, (x, y) =>
        {
            // Four samples a texel smooth the edges.
            float sum = 0f;
            for (int s = 0; s < 4; s++)
            {
                sum += coverage((x + 0.25f + (0.5f * (s & 1))) / 128f, (y + 0.25f + (0.5f * (s >> 1))) / 128f);
            }

            return new Color(1f, 1f, 1f, sum / 4f);
        });

    private static float Circle(float u, float v, float radius) =>
        ((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f)) <= radius * radius ? 1f : 0f;

    private static float Triangle(float u, float v, bool pointsRight)
    {
        float x = pointsRight ? u : 1f - u;
        return x >= 0.3f && x <= 0.8f && MathF.Abs(v - 0.5f) <= (0.8f - x) * 0.62f ? 1f : 0f;
    }

    private static float Chevron(float u, float v, bool right)
    {
        // The chevron's point is its rightmost part when it points right.
        float x = right ? 1f - u : u;
        float along = x - 0.35f - (MathF.Abs(v - 0.5f) * 0.8f);
        return along >= 0f && along <= 0.16f && MathF.Abs(v - 0.5f) <= 0.32f ? 1f : 0f;
    }

    private static float Bolt(float u, float v)
    {
        // Two slanted bars offset at the middle, the usual lightning mark.
        bool upper = v >= 0.48f && v <= 0.88f && MathF.Abs(u - (0.42f + ((v - 0.48f) * 0.35f))) <= 0.09f;
        bool lower = v >= 0.12f && v <= 0.52f && MathF.Abs(u - (0.58f - ((0.52f - v) * 0.35f))) <= 0.09f;
        bool bridge = v >= 0.46f && v <= 0.54f && u >= 0.33f && u <= 0.67f;
        return upper || lower || bridge ? 1f : 0f;
    }

    private static float Battery(float u, float v)
    {
        bool shell = u >= 0.15f && u <= 0.8f && v >= 0.3f && v <= 0.7f;
        bool inside = u >= 0.21f && u <= 0.74f && v >= 0.36f && v <= 0.64f;
        bool tip = u > 0.8f && u <= 0.88f && v >= 0.42f && v <= 0.58f;
        bool charge = u >= 0.26f && u <= 0.69f && v >= 0.41f && v <= 0.59f;
        return (shell && !inside) || tip || charge ? 1f : 0f;
    }
}
