namespace Tessera.Engine.Rendering;

/// <summary>One colour of a gradient at a position 0..1 along it.</summary>
[Serializable]
public record struct GradientKey(Color color, float time);

/// <summary>Colours along a line, interpolated linearly between keys sorted by time.</summary>
[Serializable]
public sealed class Gradient
{
    private GradientKey[] keys = [new(Color.white, 0f), new(Color.white, 1f)];

    public Gradient()
    {
    }

    public Gradient(params GradientKey[] keys)
    {
        SetKeys(keys);
    }

    /// <summary>A gradient from one colour to another.</summary>
    public static Gradient Between(Color from, Color to) => new(new GradientKey(from, 0f), new GradientKey(to, 1f));

    public IReadOnlyList<GradientKey> colorKeys => keys;

    /// <exception cref="ArgumentException">No keys were given.</exception>
    public void SetKeys(GradientKey[] newKeys)
    {
        if (newKeys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(newKeys));
        }

        keys = newKeys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        if (time <= keys[0].time)
        {
            return keys[0].color;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.time - a.time;
                return span <= 0f ? b.color : Color.Lerp(a.color, b.color, (time - a.time) / span);
            }
        }

        return keys[^1].color;
    }
}
