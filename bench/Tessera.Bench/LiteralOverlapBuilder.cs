using Clipper2Lib;
using Tessera.Engine.Core;
using Tessera.Game;

namespace Tessera.Bench;

/// <summary>
/// The overlap pieces made the plain way, as a stand-in for the game's builder in the benchmarks:
/// every frame the previous pieces are released, every pair of pieces in the zone is intersected and
/// all the pair results are united with themselves in one operation.
/// </summary>
internal sealed class LiteralOverlapBuilder : Component
{
    private readonly List<Polygon> shown = [];

    public List<Polygon> polygons { get; set; } = [];

    public float radius { get; set; } = 5f;

    public Polygon? template { get; set; }

    public ObjectPooler? pool { get; set; }

    /// <summary>The overlap pieces now shown.</summary>
    public IReadOnlyList<Polygon> currentPolygons => shown;

    /// <summary>Puts a literal builder in place of <paramref name="builder"/>, which stops and gives back what it showed.</summary>
    public static LiteralOverlapBuilder Replace(OverlapBuilder builder)
    {
        foreach (var piece in builder.Read())
        {
            piece.Destroy(0f);
        }

        builder.enabled = false;
        var literal = new Node("Literal Overlap", builder.node.scene!).AddComponent<LiteralOverlapBuilder>();
        literal.polygons = builder.polygons;
        literal.radius = builder.radius;
        literal.template = builder.overlapTemplate;
        literal.pool = builder.pool;
        return literal;
    }

    /// <summary>Every pair intersected, in order, and all their rings united with themselves in one operation.</summary>
    public static Paths64 Regions(IReadOnlyList<Paths64> pieceSets)
    {
        var pairs = new List<Paths64>();
        for (int i = 0; i < pieceSets.Count; i++)
        {
            for (int j = i + 1; j < pieceSets.Count; j++)
            {
                pairs.Add(PolygonData.ClipPolygon(pieceSets[i], pieceSets[j], ClipType.Intersection));
            }
        }

        var all = Extensions.Merge(pairs);
        return PolygonData.ClipPolygon(all, all, ClipType.Union);
    }

    public override void Update() => Rebuild();

    /// <summary>Releases the pieces shown and makes the new ones.</summary>
    public int Rebuild()
    {
        foreach (var piece in shown)
        {
            piece.Destroy(0f);
        }

        shown.Clear();
        var selected = new List<Polygon>();
        foreach (var piece in polygons)
        {
            if (piece.transform.position.LengthSquared() <= radius)
            {
                selected.Add(piece);
            }
        }

        var union = Regions(Extensions.ToIntPoints(Extensions.ToData(selected)));
        shown.AddRange(Extensions.CreateAll(Extensions.ToPolygonData(union), template!, pool!));
        return shown.Count;
    }
}
