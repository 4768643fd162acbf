using Clipper2Lib;
using Tessera.Game.Content.Pieces;

namespace Tessera.Game.Content;

/// <summary>
/// Runs the geometry of a play on a worker, on pieces of the kit's shapes laid over one another
/// and nudged apart step by step: the overlap regions, the cut of every piece by the others, the
/// shards dropped and every resulting shape filled. Compiling the game's methods ahead leaves the
/// library code they call for the first call to compile (the boolean operations' lists and sorts
/// of points, made for each type they hold); running the same paths compiles it here instead, so
/// the first build of a play does not. Nothing here touches a scene or the game's state.
/// </summary>
internal static class PlayRehearsal
{
    private const int Steps = 6;

    public static void Run()
    {
        PolygonData[] kit =
        [
            PieceShapes.Regular(4, 0.5f, 45f),
            PieceShapes.Regular(6, 0.55f),
            PieceShapes.Star(5, 0.7f, 0.35f),
            PieceShapes.Ell(1f, 0.4f),
            PieceShapes.Cross(1f, 0.35f),
            PieceShapes.Frame(5, 0.8f, 0.4f),
            PieceShapes.Window(1.2f, 1f, 0.35f),
        ];
        var regions = new OverlapRegions();
        var fill = new PolygonFill();
        var cut = new CentralCut();
        for (int step = 0; step < Steps; step++)
        {
            // Each piece a little further from the centre, turned about it, so later steps meet in new ways.
            var sets = new List<Paths64>();
            for (int i = 0; i < kit.Length; i++)
            {
                double angle = (i * 2.0 * Math.PI / kit.Length) + step;
                double reach = 0.15 * (step + 1) * PolygonData.multiper;
                sets.Add(Clipper.TranslatePaths(kit[i].ToIntPoints(), (long)(reach * Math.Cos(angle)), (long)(reach * Math.Sin(angle))));
            }

            var overlaps = Extensions.ToPolygonData(regions.Build(sets));
            PolygonData.RemoveThinnerThan(overlaps, GameManager.DefaultShardBreadth);
            Fill(fill, overlaps);
            cut.Clear();
            for (int i = 0; i < sets.Count; i++)
            {
                cut.Choose(i);
            }

            cut.Run(sets, GameManager.DefaultShardBreadth);
            for (int k = 0; k < cut.count; k++)
            {
                Fill(fill, cut.Remains(k));
            }
        }
    }

    private static void Fill(PolygonFill fill, List<PolygonData> shapes)
    {
        foreach (var shape in shapes)
        {
            fill.Build(shape, 1f, Art.PatternTextures.Size);
        }
    }
}
