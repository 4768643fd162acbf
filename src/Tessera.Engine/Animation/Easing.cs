namespace Tessera.Engine.Animation;

/// <summary>
/// The easing curves of tweens. Every curve maps 0 to 0 and 1 to 1 exactly, so a tween starts and
/// ends on its authored values; the back curves overshoot in between and the elastic one rings.
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackCubic = BackOvershoot + 1f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>The eased progress for linear progress <paramref name="t"/>, clamped to [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float inv = 1f - t;
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (inv * inv),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (2f * inv * inv),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - (inv * inv * inv),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (4f * inv * inv * inv),
            Ease.InBack => (BackCubic * t * t * t) - (BackOvershoot * t * t),
            Ease.OutBack => 1f - (BackCubic * inv * inv * inv) + (BackOvershoot * inv * inv),
            Ease.OutElastic => t is 0f or 1f ? t : (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f,
            _ => t,
        };
    }
}
