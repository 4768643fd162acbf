/*
 * Checks what a build does to the field: it cuts the pieces near the centre, replaces them by the
 * parts no other piece covers, scores the overlaps held by the overlap builder, pays energy to the
 * level and starts a cooldown. Each test sets up its own PlayScene, places pieces or the scoring
 * layout, calls Build and reads the live pieces, pools, sounds and events. Overlaps must be copied
 * before Build, which empties the builder's own list. Time moves in frames of 1/16 s, and a second
 * build takes effect only after the cooldown has been stepped past.
 */
using System.Numerics;
using Tessera.Game.Tests.Pieces;

namespace Tessera.Game.Tests.Play;

public sealed class BuildTests : IDisposable
{
    /// <summary>
    /// The override is static and would carry over to later tests; xUnit disposes the class
    /// instance after each test case.
    /// </summary>
    public void Dispose() => LanguageManager.overrideLanguage = null;

    [Fact]
    public void Build_DuringCooldown_ShowsTheMarkerAtThePointer_PlaysItsSound_AndChangesNothingElse()
    {
        var play = new PlayScene();
        var events = play.RecordBuildEvents();
        play.game.Play();
        play.game.Build();
        events.Clear();
        play.Step(4);
        play.host.Input.QueuePointerMove(new Vector2(120f, 340f));
        // This runs one frame as well: with the four above it makes the 0.3125 s named below.
        play.PlaceScoringLayout();
        int live = play.game.currentPolygons.Count;

        play.game.Build();

        var marker = play.game.buildCooldownObject!;
        Assert.True(marker.activeSelf);
        Assert.Equal(new Vector3(120f, 340f, 0f), marker.transform.position);
        Assert.Equal("cooldown", play.played[^1]);
        Assert.Empty(events);
        Assert.Equal(live, play.game.currentPolygons.Count);
        Assert.Equal(0, play.game.currentScore);

        // The first build was 0.3125 s ago: the marker stays one more frame, then goes with the cooldown.
        play.Step();
        Assert.True(marker.activeSelf);
        play.Step();
        Assert.False(marker.activeSelf);
        play.game.Build();
        Assert.Equal(["score 111", "build"], events);
    }

    [Fact]
    public void Build_MarksTheOverlapsItScored_AsSpent_WhileTheyFlyOff_AndTheirNextUseIsLiveAgain()
    {
        var play = new PlayScene();
        play.game.Play();
        play.PlaceScoringLayout();
        var scored = play.game.overlapBuilder!.currentPolygons.ToList();
        Assert.NotEmpty(scored);
        Assert.All(scored, q => Assert.False(q.spent));

        play.game.Build();
        play.Step();

        Assert.All(scored, q =>
        {
            Assert.True(q.isActive, "a scored overlap flies off for a while");
            Assert.True(q.spent);
            Assert.True(q.spriteRenderer!.color.a < q.color.a, "a spent overlap looks as solid as a live one");
            Assert.All(q.currentEdges, e => Assert.False(e.node.activeSelf));
        });

        // Past the life time the overlaps are released, so the new layout can draw the same
        // instances, whose spent flag and faded colour must be gone.
        play.StepSeconds(play.game.lifeTime + 0.5f);
        play.PlaceScoringLayout();
        play.Step();
        Assert.NotEmpty(play.game.overlapBuilder.currentPolygons);
        Assert.All(play.game.overlapBuilder.currentPolygons, q =>
        {
            Assert.False(q.spent);
            Assert.Equal(q.color, q.spriteRenderer!.color);
        });
    }

    /// <summary>
    /// The squared radius lies from 5 up to below 5.0201: 2² + 1² = 5 is cut and 2² + 1.01² =
    /// 5.0201 is not; on the axis 2.2² = 4.84 is cut and 2.3² = 5.29 is not.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, true)]
    [InlineData(2f, 1.01f, false)]
    [InlineData(2.2f, 0f, true)]
    [InlineData(2.3f, 0f, false)]
    public void Build_CutsOnlyPiecesWhosePositionIsWithinTheSquaredRadius(float x, float y, bool cut)
    {
        var play = new PlayScene();
        var piece = play.PlaceRect(x, y, 0.5f, 0.5f);

        play.game.Build();

        Assert.Equal(!cut, piece.isActive);
        var now = Assert.Single(play.game.currentPolygons);
        Assert.Equal(cut, now != piece);
    }

    /// <summary>
    /// How many pieces the 4 × 0.5 bar leaves: one when alone, none under the 12 × 12 square, two
    /// when the 0.5 wide upright splits it. Both covers sit 3 from the centre, 9 squared and so
    /// outside the cut radius, and stay on the field.
    /// </summary>
    public static TheoryData<string, int> Layouts => new()
    {
        { "untouched", 1 },
        { "covered", 0 },
        { "crossed", 2 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Build_ReplacesACentralPieceByWhatNoOtherCovers_WithItsMotion_ForTheLifeTime(string layout, int remains)
    {
        var play = new PlayScene();
        var other = layout switch
        {
            "covered" => play.Place(PieceFixture.Square(12f), 3f, 0f),
            "crossed" => play.Place(PlayScene.Rect(0.5f, 8f), 0f, 3f),
            _ => null,
        };
        var piece = play.Place(PlayScene.Rect(4f, 0.5f), 0f, 0f, new Vector2(0.5f, -0.25f), 30f);
        play.Step();
        var velocity = piece.rb!.velocity;
        float spin = piece.rb.angularVelocity;

        play.game.Build();
        float built = play.now;

        Assert.False(piece.isActive);
        var made = play.game.currentPolygons.Where(p => p != other).ToList();
        Assert.Equal(remains, made.Count);
        Assert.All(made, p =>
        {
            Assert.Equal(velocity, p.rb!.velocity);
            Assert.Equal(spin, p.rb.angularVelocity);
            Assert.Equal(built + play.game.lifeTime, p.deathTime);
        });
        // The upright takes 0.5 out of the bar's length of 4: 3.5 × 0.5 = 1.75, give or take the
        // slight tilt of one frame's spin, which two decimals absorb.
        if (layout == "crossed")
        {
            Assert.Equal((4f - 0.5f) * 0.5f, made.Sum(Area), 2);
        }

        play.StepSeconds(play.game.lifeTime);
        Assert.All(made, p => Assert.False(p.isActive));
        // The cover was placed without an expiry and was not cut, so it alone outlives the
        // remains.
        Assert.Equal(other == null ? 0 : 1, play.game.currentPolygons.Count);
    }

    /// <summary>
    /// Seconds the piece has left before the build (none: no expiry), and how long its remains live:
    /// the life time for a spawner's piece however long it had left, never past its end for a remain.
    /// </summary>
    [Theory]
    [InlineData(false, null, 2f)]
    [InlineData(false, 5f, 2f)]
    [InlineData(false, 0.5f, 2f)]
    [InlineData(true, 1.5f, 1.5f)]
    [InlineData(true, 0.25f, 0.25f)]
    public void Build_GivesRemainsTheLifeTime_ButARemainsOwnRemainsKeepItsEnd(bool remain, float? left, float expected)
    {
        var play = new PlayScene();
        var piece = play.Place(PlayScene.Rect(4f, 0.5f), 0f, 0f);
        // A remain is made by a first build, which sets its end one life time of 2 s ahead.
        // Stepping 2 - 1.5 = 0.5 s leaves it 1.5 s, and also gets past the cooldown.
        if (remain)
        {
            play.game.Build();
            piece = Assert.Single(play.game.currentPolygons);
            play.StepSeconds(play.game.lifeTime - left!.Value);
            Assert.True(piece.isActive);
        }
        else if (left is { } seconds)
        {
            // A pending expiry on a placed piece does not pass to its successor: with 0.5 s left
            // the remains still get 2 s.
            piece.Destroy(seconds);
        }

        play.game.Build();

        var successor = Assert.Single(play.game.currentPolygons);
        Assert.NotSame(piece, successor);
        Assert.Equal(play.now + expected, successor.deathTime, 3);
    }

    [Fact]
    public void Build_CuttingARemainAgain_KeepsItsEnd_SoTheShardsLeaveTheFieldOnTime()
    {
        var play = new PlayScene();
        play.Place(PlayScene.Rect(4f, 0.5f), 0f, 0f);
        play.Place(PlayScene.Rect(0.5f, 4f), 0f, 0f);
        play.game.Build();
        // Later shards must keep this end: cuts at 0.5, 1 and 1.5 s leave them 1.5, 1 and 0.5 s,
        // not a new 2 s each time.
        float end = play.now + play.game.lifeTime;

        // Build after build while the remains stay in the middle.
        for (int k = 0; k < 3; k++)
        {
            play.StepSeconds(0.5f);
            play.game.Build();
            Assert.NotEmpty(play.game.currentPolygons);
            Assert.All(play.game.currentPolygons, p => Assert.Equal(end, p.deathTime, 4));
        }

        play.StepSeconds(end - play.now + PlayScene.Frame);
        Assert.Empty(play.game.currentPolygons);
    }

    /// <summary>A bar cut by a cover that leaves a strip of it uncovered: too thin a strip makes no piece.</summary>
    [Theory]
    [InlineData(0.0005f, 0)]
    [InlineData(0.05f, 1)]
    public void Build_MakesNoPieceOfARemainTooThinToSee(float strip, int remains)
    {
        // The bar spans y from -0.25 to 0.25 and the cover from -0.25 + strip to 0.25, so a 2 ×
        // strip band stays bare at the bottom: area 0.001 in the first case, 0.1 in the second.
        var play = new PlayScene();
        var bar = play.Place(PlayScene.Rect(2f, 0.5f), 0f, 0f);
        // The cover lies outside the central zone, so it is not cut itself.
        var cover = play.Place(PlayScene.Rect(10f, 0.5f - strip), 3.5f, strip / 2f);

        play.game.Build();

        Assert.False(bar.isActive);
        Assert.Equal(remains, play.game.currentPolygons.Count(p => p != cover));
    }

    [Fact]
    public void Build_GivesAnUntouchedPieceASuccessorOfTheSameWorldShape()
    {
        var play = new PlayScene();
        var piece = play.Place(PieceFixture.Framed(), 0.25f, -0.5f);
        piece.transform.rotation = 30f;
        var before = piece.data.ToIntPoints();

        play.game.Build();

        var successor = Assert.Single(play.game.currentPolygons);
        var after = successor.data.ToIntPoints();
        Assert.Equal(before.Count, after.Count);

        // The integer round trip moves each corner by a unit at most: the shapes differ by a hairline.
        var gap = PolygonData.ClipPolygon(before, after, Clipper2Lib.ClipType.Xor);
        // Xor keeps just what one shape has and the other lacks; for the framed piece of area 3,
        // less than 0.0003 square units may differ.
        Assert.True(Math.Abs(Clipper2Lib.Clipper.Area(gap)) < 1e-4 * Clipper2Lib.Clipper.Area(before), "the successor has the piece's shape");
    }

    [Fact]
    public void Build_ScoresEachOverlapIntoItsRange_AddsTheTruncatedSum_AndPlaysTheSumsSound()
    {
        var play = new PlayScene();
        var events = play.RecordBuildEvents();
        play.game.Play();
        play.PlaceScoringLayout();
        var overlaps = play.game.overlapBuilder!.currentPolygons.ToList();

        play.game.Build();

        Assert.Equal([1, 2, 0, 1], Enumerable.Range(0, 4).Select(play.PopupsOf));
        var popups = play.pool.poolDic.Where(e => e.Key is ScorePopup).SelectMany(e => e.Value).Cast<ScorePopup>();
        Assert.Equal(["0", "1", "39", "70"], popups.Select(p => p.text).Order());
        // The popups truncate one by one and add up to 0 + 1 + 39 + 70 = 110; the score truncates
        // the sum once and so keeps the fractions, hence 111.
        Assert.Equal(111, play.game.currentScore);
        Assert.Equal(["score 111", "build"], events);
        Assert.Equal("build3", play.played[^1]);
        Assert.Empty(play.game.overlapBuilder.currentPolygons);
        Assert.All(overlaps, q => Assert.Equal(play.now + play.game.lifeTime, q.deathTime));
        Assert.DoesNotContain(overlaps, play.game.currentPolygons.Contains);

        play.Step();
        Assert.All(overlaps, q => Assert.NotEqual(Vector2.Zero, q.rb!.velocity));
    }

    [Fact]
    public void Build_WithNothingToScore_GivesZero_PlaysTheFirstRangesSound_AndStillRaisesBoth()
    {
        var play = new PlayScene();
        var events = play.RecordBuildEvents();

        play.game.Build();

        Assert.Equal(["score 0", "build"], events);
        Assert.Equal("build0", play.played[^1]);
        Assert.Equal(0, play.game.currentScore);
        // Even a build that scored nothing starts the cooldown.
        play.game.Build();
        Assert.Equal("cooldown", play.played[^1]);
    }

    [Fact]
    public void Build_GrowsTheEnergyByTheLevelsMultiplier_AndTheNextFrameCutsItBackToTheTop()
    {
        var play = new PlayScene((level, _) => level.energyMultiper = 2f);
        play.game.Play();
        play.PlaceScoringLayout();
        // Close enough to the maximum of 100 that the gain overshoots it; the build itself does
        // not clamp, and the bar is cut back in the next frame.
        play.level.energy = 95f;
        float gained = play.game.overlapBuilder!.currentPolygons.Sum(q => q.energy);

        play.game.Build();

        Assert.Equal(95f + (2f * gained), play.level.energy, 3);
        Assert.True(play.level.energy > play.level.maxEnergy);
        play.Step();
        Assert.Equal(100f, play.level.energy);
    }

    /// <summary>
    /// The scoring layout at twice the energy: each popup shows the energy its piece brings to the bar
    /// (the piece's energy times the level's factor, truncated), and none when that is below one, in
    /// the language's digits as the points are.
    /// </summary>
    [Theory]
    [InlineData(LanguageManager._Language.English)]
    [InlineData(LanguageManager._Language.Persian)]
    public void Build_ShowsBesideEachPopupTheEnergyItsPieceBringsToTheBar(LanguageManager._Language language)
    {
        LanguageManager.overrideLanguage = language;
        Func<string, string> digits = language == LanguageManager._Language.Persian ? s => s.FaNum() : s => s;
        var play = new PlayScene((level, _) => level.energyMultiper = 2f);
        play.game.Play();
        play.PlaceScoringLayout();
        // Worked out before the build, which empties the list: an energy of 0.4 gives (int)0.8 = 0
        // and no text, 0.6 gives (int)1.2 = 1 and "+1".
        var expected = play.game.overlapBuilder!.currentPolygons
            .Select(q => (int)(q.energy * 2f))
            .Select(gain => gain >= 1 ? digits("+" + gain) : string.Empty)
            .Order()
            .ToList();
        Assert.Contains(string.Empty, expected);
        Assert.Contains(expected, e => e.Length > 0);

        play.game.Build();

        var popups = play.pool.poolDic.Where(e => e.Key is ScorePopup).SelectMany(e => e.Value).Cast<ScorePopup>();
        Assert.Equal(expected, popups.Select(p => p.energyText).Order().ToList());
    }

    /// <summary>
    /// Clipper's area is signed by winding and in squared integer units; with 10,000 units to a
    /// world unit, 1e8 of them make one square unit.
    /// </summary>
    private static float Area(Polygon piece) => (float)Math.Abs(Clipper2Lib.Clipper.Area(piece.data.ToIntPoints())) / 1e8f;
}
