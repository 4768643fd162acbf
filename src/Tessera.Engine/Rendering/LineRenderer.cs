using System.Numerics;

namespace Tessera.Engine.Rendering;

/// <summary>
/// Draws a polyline of a given width through <see cref="positions"/> (the node's own coordinates),
/// coloured along its length by <see cref="colorGradient"/>; with <see cref="loop"/> it closes back
/// to the first point.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = [];
    private int count;

    /// <summary>Line width in world units.</summary>
    public float width = 0.05f;

    public bool loop;

    public Gradient colorGradient = new();

    /// <summary>Tint multiplied over the gradient.</summary>
    public Color color = Color.white;

    public int positionCount
    {
        get => count;
        set
        {
            count = Math.Max(0, value);
            if (points.Length < count)
            {
                Array.Resize(ref points, Math.Max(count, points.Length * 2));
            }
        }
    }

    /// <summary>The points in use, in order.</summary>
    public ReadOnlySpan<Vector3> positions => points.AsSpan(0, count);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        }

        points[index] = position;
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> newPositions)
    {
        positionCount = newPositions.Length;
        newPositions.CopyTo(points);
    }
}
