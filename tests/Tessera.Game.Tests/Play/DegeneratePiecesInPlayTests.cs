using System.Numerics;
using Clipper2Lib;
using CsCheck;
using Tessera.Game.Tests.Geometry;
using Xunit.Abstractions;

namespace Tessera.Game.Tests.Play;

/// <summary>
/// The degenerate shapes of <see cref="DegeneratePieceProperties"/> as live pieces of a real play:
/// the overlap builder rebuilds over them, their fills and areas refresh, physics steps them, a
/// build cuts and scores them, and the pieces it makes go on. Nothing may throw or log an error
/// (warnings for shapes that get no fill are expected); every area stays finite and not negative,
/// and the pieces a cut makes cover no more than the pieces it cut, give or take the integer round
/// trip along their outlines.
/// </summary>
public class DegeneratePiecesInPlayTests(ITestOutputHelper output)
{
    private const int Cases = 500;

    [Fact]
    public void DegeneratePieces_InAPlay_AreCutScoredAndFilled_WithoutAFault()
    {
        int cases = 0;
        int pieces = 0;
        int made = 0;
        DegeneratePieceProperties.AnyShape.Array[2, 6].Sample(shapes =>
        {
            cases++;
            var play = new PlayScene();
            play.game.ForcePlay();
            foreach (var shape in shapes)
            {
                play.Place(ToData(shape.rings), 0f, 0f, new Vector2(0.1f, -0.05f), 10f);
            }

            play.Step(2);
            var before = play.game.currentPolygons.ToList();
            pieces += before.Count;
            float cutArea = before.Sum(p => p.area);

            // The cut takes each piece through integer units and back, which moves a corner by up to a
            // unit on each axis: the area may grow by that much along the outline.
            float roundTrip = before.Sum(p => Overlap.OverlapRegionsProperties.Perimeter(p.data.ToIntPoints())) * 2f / PolygonData.multiper / PolygonData.multiper;

            play.game.Build();
            play.Step(2);

            var after = play.game.currentPolygons.Except(before).ToList();
            made += after.Count;
            Assert.All(play.game.currentPolygons.Concat(play.game.overlapBuilder!.Read()), p => Assert.True(float.IsFinite(p.area) && p.area >= 0f, $"area {p.area}"));
            Assert.True(after.Sum(p => p.area) <= cutArea + roundTrip, $"cut made {after.Sum(p => p.area)} of {cutArea} (round trip {roundTrip})");
        }, iter: Cases, threads: 1, writeLine: output.WriteLine);

        output.WriteLine($"{cases} plays, {pieces} degenerate pieces placed, {made} pieces made by their cuts");
    }

    // The rings as they are, corners repeated, on a line or touching, in world units around the
    // piece's own origin.
    private static PolygonData ToData(Paths64 rings)
    {
        var data = new PolygonData();
        foreach (var ring in rings)
        {
            data.AddPath(new PolygonPath([.. ring.Select(p => new Vector2((float)p.X / PolygonData.multiper, (float)p.Y / PolygonData.multiper))]));
        }

        return data;
    }
}
