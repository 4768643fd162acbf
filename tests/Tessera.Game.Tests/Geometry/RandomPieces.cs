using System.Numerics;
using Clipper2Lib;
using CsCheck;
using Tessera.Engine.Core;

namespace Tessera.Game.Tests.Geometry;

/// <summary>A piece as the play field holds it: a local outline and the pose of its node.</summary>
public sealed record RandomPiece(Vector2[] outline, Vector2 position, float rotation)
{
    /// <summary>
    /// Star-shaped pieces of 3–20 vertices around their local origin, anywhere near the centre of the
    /// field, at any rotation. The angles of the vertices increase by less than half a turn from one to
    /// the next, so the origin is inside, the outline never crosses itself and it winds positively.
    /// </summary>
    public static readonly Gen<RandomPiece> Gen =
        CsCheck.Gen.Int[3, 20].SelectMany(n => CsCheck.Gen.Select(
            CsCheck.Gen.Float[0.2f, 1.2f].Array[n],
            CsCheck.Gen.Float[0f, 0.45f].Array[n],
            CsCheck.Gen.Float[-1.5f, 1.5f],
            CsCheck.Gen.Float[-1.5f, 1.5f],
            CsCheck.Gen.Float[0f, 360f],
            (radii, jitter, x, y, rotation) => new RandomPiece(Star(radii, jitter), new Vector2(x, y), rotation)));

    /// <summary>The piece's shape, placed by a node of its own.</summary>
    public PolygonData ToData()
    {
        var node = new Node("piece");
        node.transform.localPosition = new Vector3(position, 0f);
        node.transform.localRotation = rotation;
        var data = Shapes.Data([.. outline]);
        data.transform = node.transform;
        return data;
    }

    public override string ToString() =>
        $"at ({position.X}, {position.Y}) turned {rotation}: " + string.Join(" ", outline.Select(p => $"({p.X}, {p.Y})"));

    private static Vector2[] Star(float[] radii, float[] jitter)
    {
        int n = radii.Length;
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float angle = 2f * MathF.PI * (i + jitter[i]) / n;
            points[i] = new Vector2(radii[i] * MathF.Cos(angle), radii[i] * MathF.Sin(angle));
        }

        return points;
    }
}
