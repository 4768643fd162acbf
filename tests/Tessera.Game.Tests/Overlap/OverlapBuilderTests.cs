/*
 * Checks the overlap pieces a scene shows for small fields whose overlaps can be worked out by
 * hand. A test makes its own OverlapScene, adds live pieces, and calls Frame to rebuild; the
 * results are then read from shown, so pieces added or moved count only from the next Frame. The
 * first tests look at which regions appear, with what area, centre and holes. The later ones
 * follow the instances: how Read hands them over, when they expire, and whether the pool serves
 * rebuilds without growing.
 */
using System.Numerics;
using Tessera.Engine.Rendering;
using Tessera.Game.Content.Pieces;
using Tessera.Game.Tests.Pieces;

namespace Tessera.Game.Tests.Overlap;

public class OverlapBuilderTests
{
    /// <summary>
    /// Centres are flat x, y pairs for squares of side 1, so an array must have an even length. In
    /// the last row the squares span -1 to 0 and 0 to 1: they meet at x = 0 and share no area.
    /// </summary>
    public static TheoryData<string, float[]> NothingOverlaps => new()
    {
        { "no piece", [] },
        { "one piece", [0f, 0f] },
        { "two apart", [-1f, 0f, 1f, 0f] },
        { "two sharing an edge", [-0.5f, 0f, 0.5f, 0f] },
    };

    [Theory]
    [MemberData(nameof(NothingOverlaps))]
    public void WithoutAnOverlap_ShowsNothing_AndTakesNothingFromThePool(string _, float[] centres)
    {
        var s = new OverlapScene();
        for (int i = 0; i < centres.Length; i += 2)
        {
            s.AddSquare(1f, centres[i], centres[i + 1]);
        }

        s.Frame();

        Assert.Empty(s.shown);
        // An empty list alone would also pass if a piece were made and then released, so the
        // template's instances are counted too.
        Assert.Equal(0, s.Instances(s.overlapTemplate));
        Assert.Same(s.pieces.game, s.builder.game);
    }

    /// <summary>Two squares overlapping in a strip: one too thin to see (and worth no point) is not shown.</summary>
    [Theory]
    [InlineData(0.0005f, 0)]
    [InlineData(0.05f, 1)]
    public void AnOverlapTooThinToSee_IsNotShown(float strip, int shown)
    {
        var s = new OverlapScene();
        s.AddSquare(1f, 0f, 0f);
        // The squares are 1 high, so the overlap's area equals the strip: 0.0005 stays hidden,
        // 0.05 is shown.
        s.AddSquare(1f, 1f - strip, 0f);

        s.Frame();

        Assert.Equal(shown, s.shown.Count);
    }

    [Fact]
    public void TwoPiecesOverlappingInTwoPlaces_ShowTwoPieces_EachCentredOnItsRegion()
    {
        var s = new OverlapScene();
        s.AddFrameCrossedByBar();

        s.Frame();

        // Sorted by X so that the test doesn't depend on the order in which the regions come out.
        var byX = s.shown.OrderBy(p => p.transform.position.X).ToArray();
        Assert.Equal(2, byX.Length);
        Assert.Equal(new Vector2(-0.75f, 0f), PieceFixture.XY(byX[0].transform.position));
        Assert.Equal(new Vector2(0.75f, 0f), PieceFixture.XY(byX[1].transform.position));
        Assert.All(byX, p => Assert.Equal(0.25f, p.area, 4));
        // An overlap piece must stay out of the live pieces, or it could count as a piece of the
        // field itself.
        Assert.DoesNotContain(byX[0], s.pieces.game.currentPolygons);
    }

    [Fact]
    public void ThreePiecesSharingOneRegion_ShowOnePiece_WithTheAreaOfTheUnitedPairs()
    {
        var s = new OverlapScene();
        s.AddSquare(1f, 0f, 0f);
        s.AddSquare(1f, 0.5f, 0f);
        s.AddSquare(1f, 0.25f, 0.5f);

        s.Frame();

        // The pairs cover 0.5, 0.375 and 0.375 and share the triple corner: united they cover 0.75.
        var piece = Assert.Single(s.shown);
        Assert.Equal(0.75f, piece.area, 4);
        // The united region spans -0.25 to 0.75 in x and -0.5 to 0.5 in y, and the piece sits at
        // the middle of that box. The centre of mass would lie higher, at y of about 0.083.
        Assert.Equal(new Vector2(0.25f, 0f), PieceFixture.XY(piece.transform.position));
    }

    /// <summary>
    /// The squared distances are 5, 5.21, 5.29, 5.29 and 5, so the limit lies from 5 up to just
    /// under 5.21. Depth counts as much as x and y, as the fourth row shows.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f, true)]
    [InlineData(2f, 1.1f, 0f, false)]
    [InlineData(2.3f, 0f, 0f, false)]
    [InlineData(0f, 0f, 2.3f, false)]
    [InlineData(-1f, -2f, 0f, true)]
    public void Selection_ComparesTheSquaredDistanceOfThePosition_WithTheRadius(float x, float y, float z, bool takesPart)
    {
        var s = new OverlapScene();
        // Reaches 4 units each way, so the small square overlaps it in every row and only the
        // selection can keep it out.
        s.AddSquare(8f, 0f, 0f);
        s.AddLive(PieceFixture.Square(1f), new Vector3(x, y, z));

        s.Frame();

        Assert.Equal(takesPart ? 1 : 0, s.shown.Count);
    }

    [Fact]
    public void Read_HandsOverThePiecesShown_AndTheNextRebuildLeavesThemUntilTheirOwnExpiry()
    {
        var s = new OverlapScene();
        s.AddSquare(1f, 0f, 0f);
        s.AddSquare(1f, 0.5f, 0f);
        s.Frame();
        // A copy, because shown is empty once Read has handed the pieces over.
        var shown = s.shown.ToList();

        var read = s.builder.Read();
        read[0].Destroy(0.5f);

        Assert.Equal(shown, read);
        Assert.Empty(s.shown);
        s.Frame();
        Assert.True(read[0].isActive);
        var next = Assert.Single(s.shown);
        Assert.NotSame(read[0], next);
        // The two waits straddle the half-second expiry: the piece is still active after these 27
        // frames and gone after 4 more.
        s.pieces.host.StepFrames(27);
        Assert.True(read[0].isActive);
        Assert.DoesNotContain(read[0], s.shown);

        // With the field cleared, no rebuild takes the expired piece out of the pool again.
        foreach (var live in s.pieces.game.currentPolygons.ToList())
        {
            live.Destroy(0f);
        }

        s.pieces.host.StepFrames(4);
        Assert.False(read[0].isActive);
    }

    [Fact]
    public void APieceCoveringAHoleAndBeyondIt_OverlapsInOnePieceWithTheHoleLeftOpen()
    {
        var s = new OverlapScene();
        s.AddLive(PieceFixture.Framed(), Vector3.Zero);
        // Spans -0.625 to 0.875 in x and -0.75 to 0.75 in y, so it passes the unit hole on all
        // four sides, by only 0.125 on the left. The overlap is therefore one closed ring of area
        // 2.25 - 1 = 1.25.
        s.AddSquare(1.5f, 0.125f, 0f);

        s.Frame();

        var piece = Assert.Single(s.shown);
        // The outline and the hole must reach the shape, the drawn edges and the collider alike,
        // two rings in each.
        Assert.Equal(2, piece.data.pathes.Count);
        Assert.Equal(2, piece.currentEdges.Count);
        Assert.Equal(2, piece.polygonCollider!.pathCount);
        Assert.Equal((1.5f * 1.5f) - 1f, piece.area, 4);
    }

    [Theory]
    [InlineData(false, "overlap")]
    [InlineData(true, "level overlap")]
    public void OverlapPieces_ComeFromTheLevelsTemplate_WhenTheLevelNamesOne(bool levelNamesOne, string expected)
    {
        var s = new OverlapScene();
        var levelTemplate = PieceTemplates.Create("level overlap", PieceFixture.Square(1f), [Color.white]);
        var level = new Engine.Core.Node("level").AddComponent<LevelScene>();
        level.overlapTemplate = levelNamesOne ? levelTemplate : null;
        GameManager.instance!.currentLevel = level;
        s.AddSquare(1f, 0f, 0f);
        s.AddSquare(1f, 0.5f, 0f);

        s.Frame();

        // The instance carries its template's name, which tells the two sources apart.
        Assert.Equal(expected, Assert.Single(s.shown).name);
    }

    [Fact]
    public void SteadyPlay_ReusesTheSameInstances_AndMakesNoNewOnes()
    {
        var s = new OverlapScene();
        var orbiting = new List<Polygon>();
        for (int i = 0; i < 6; i++)
        {
            orbiting.Add(s.AddSquare(0.8f + (0.1f * i), 0f, 0f));
        }

        // The pieces circle the centre at different speeds with a common period of 100 frames, so
        // the regions merge and part again and every frame of the second lap repeats one of the first.
        void Orbit(int frame)
        {
            for (int i = 0; i < orbiting.Count; i++)
            {
                // Piece i makes i + 1 whole turns in 100 frames, and the sign below sends every
                // other piece round the opposite way.
                float a = (i + 1) * frame * MathF.Tau / 100f;
                orbiting[i].transform.position = new Vector3(1.2f * MathF.Cos(a), 1.2f * MathF.Sin(a * (i % 2 == 0 ? 1 : -1)), 0f);
            }

            s.Frame();
        }

        var counts = new HashSet<int>();
        for (int frame = 0; frame < 100; frame++)
        {
            Orbit(frame);
            counts.Add(s.shown.Count);
        }

        // The first lap has grown the pool to its peak; the second needs no more at any frame, so
        // both totals must stand still.
        int made = s.Instances(s.overlapTemplate);
        // Sums every list in the pool, so growth under any key would show, not just in edges.
        int edges = s.pieces.pool.poolDic.Values.Sum(list => list.Count);
        for (int frame = 100; frame < 200; frame++)
        {
            Orbit(frame);
            Assert.Equal(made, s.Instances(s.overlapTemplate));
        }

        // Guards the test itself: with fewer than three different counts, reuse would hardly have
        // been tried.
        Assert.True(counts.Count > 2, $"the regions should come and go, saw counts {string.Join(", ", counts)}");
        Assert.Equal(edges, s.pieces.pool.poolDic.Values.Sum(list => list.Count));
    }

    /// <summary>
    /// Overlap pieces made anew every frame reuse the shapes of their earlier uses: a piece handed
    /// over to a build keeps its own while the field moves on and later pieces are made and released.
    /// </summary>
    [Fact]
    public void APieceHandedOver_KeepsItsShape_WhileLaterPiecesAreMadeAndReleased()
    {
        var s = new OverlapScene();
        s.AddSquare(1f, 0f, 0f);
        var moving = s.AddSquare(1f, 0.5f, 0f);
        s.Frame();
        s.Frame();
        var read = s.builder.Read().Single();
        read.Destroy(1f);
        // The points are copied out, so that writing over the piece's own arrays in place would
        // show up in the comparison.
        var shape = read.data.pathes.Select(r => r.points.ToArray()).ToArray();
        float area = read.area;

        for (int k = 1; k <= 6; k++)
        {
            // The squares still overlap at every step, the last at (0.8, 0.6) by 0.2 x 0.4, so
            // each frame has a new region to shape.
            moving.transform.position = new Vector3(0.5f + (0.05f * k), 0.1f * k, 0f);
            s.Frame();
        }

        Assert.True(read.isActive);
        Assert.Equal(shape, read.data.pathes.Select(r => r.points.ToArray()).ToArray());
        Assert.Equal(area, read.area);
    }

    [Fact]
    public void EachRebuild_ShowsTheSameInstancesAgain_ForAnUnchangedField()
    {
        var s = new OverlapScene();
        s.AddFrameCrossedByBar();
        s.Frame();
        var first = s.shown.ToList();

        s.Frame();

        // Compares in order: the same instance must show the same place in the list, not merely
        // come from the same pair.
        Assert.Equal(first, s.shown);
        Assert.All(first, p => Assert.True(p.isActive));
        Assert.Equal(2, s.Instances(s.overlapTemplate));
    }
}
