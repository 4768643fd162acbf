using Clipper2Lib;
using Tessera.Game.Content.Pieces;

namespace Tessera.Game.Tests.Geometry;

/// <summary>
/// The build's cut shares its pieces among workers; a play must still come out exactly as when one
/// thread cut them one after another, or a seed would no longer replay.
/// </summary>
public class CentralCutTests
{
    /// <summary>
    /// A crowd of the kit's shapes (with holes among them) laid over one another near the centre, cut
    /// again and again through one kept cut, as the game's builds do: every piece's remains equal,
    /// point for point and in order, what the cut of that piece alone on one thread gives.
    /// </summary>
    [Theory]
    [InlineData(8, 1)]
    [InlineData(60, 2)]
    public void ACrowdCutOnWorkers_GivesExactlyEachPiecesCutAlone(int pieces, int seed)
    {
        var cut = new CentralCut();
        for (int round = 0; round < 6; round++)
        {
            var sets = Crowd(pieces, (seed * 100) + round);
            cut.Clear();
            for (int i = sets.Count - 1; i >= 0; i -= 1 + (round % 2))
            {
                cut.Choose(i);
            }

            cut.Run(sets, GameManager.DefaultShardBreadth);
            for (int k = 0; k < cut.count; k++)
            {
                var expected = CutAlone(sets, cut.Chosen(k));
                var actual = cut.Remains(k);
                Assert.Equal(expected.Count, actual.Count);
                for (int r = 0; r < expected.Count; r++)
                {
                    Assert.Equal(Rings(expected[r]), Rings(actual[r]));
                }
            }
        }
    }

    // The piece's cut as the build made it on one thread: its rings less the merged rings of every
    // piece whose box meets its own, split, the shards dropped.
    private static List<PolygonData> CutAlone(List<Paths64> sets, int i)
    {
        var box = Clipper.GetBounds(sets[i]);
        var others = sets.Where((set, j) => j != i && Boxes.Meet(box, Clipper.GetBounds(set))).ToList();
        var remains = PolygonData.SplitSolution(PolygonData.ClipPolygon(sets[i], Extensions.Merge(others), ClipType.Difference));
        PolygonData.RemoveThinnerThan(remains, GameManager.DefaultShardBreadth);
        return remains;
    }

    private static string Rings(PolygonData shape) =>
        string.Join(" | ", shape.pathes.Select(ring => string.Join(" ", ring.points.Select(p => $"{p.X:R},{p.Y:R}"))));

    private static List<Paths64> Crowd(int count, int seed)
    {
        PolygonData[] kit =
        [
            PieceShapes.Regular(4, 0.5f, 45f),
            PieceShapes.Star(5, 0.7f, 0.35f),
            PieceShapes.Ell(1f, 0.4f),
            PieceShapes.Cross(1f, 0.35f),
            PieceShapes.Frame(5, 0.8f, 0.4f),
            PieceShapes.Window(1.2f, 1f, 0.35f),
        ];
        var random = new Random(seed);
        var sets = new List<Paths64>(count);
        for (int i = 0; i < count; i++)
        {
            long dx = (long)((random.NextDouble() - 0.5) * 2.4 * PolygonData.multiper);
            long dy = (long)((random.NextDouble() - 0.5) * 2.4 * PolygonData.multiper);
            sets.Add(Clipper.TranslatePaths(kit[random.Next(kit.Length)].ToIntPoints(), dx, dy));
        }

        return sets;
    }
}
