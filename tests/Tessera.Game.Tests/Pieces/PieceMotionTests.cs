/*
 * Checks how pooled pieces move under physics: each test builds its own PieceFixture, spawns
 * pieces through its pool, steps the host and reads the transform back.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Pieces;

public class PieceMotionTests
{
    [Fact]
    public void SpawnedPiece_DriftsAndSpinsAtTheVelocityItWasGiven()
    {
        var f = new PieceFixture();
        var piece = f.pool.Spawn(f.square, Vector3.Zero, 0f);
        piece.rb!.velocity = new Vector2(1f, 0f);
        piece.rb.angularVelocity = 90f;

        f.host.StepSeconds(1f);

        Assert.Equal(1f, piece.transform.position.X, 1);
        Assert.Equal(90f, piece.transform.rotation, 0);
    }

    [Fact]
    public void OverlappingPieces_DriftThroughEachOther()
    {
        var f = new PieceFixture();
        var a = f.pool.Spawn(f.square, Vector3.Zero, 0f);
        // The unit squares overlap by half. Had the physics pushed them apart, the exact
        // comparisons of position and rotation below would fail.
        var b = f.pool.Spawn(f.square, new Vector3(0.5f, 0f, 0f), 0f);

        f.host.StepSeconds(1f);

        Assert.Equal(Vector3.Zero, a.transform.position);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), b.transform.position);
        Assert.Equal(0f, a.transform.rotation);
    }

    [Fact]
    public void ReusedPiece_StartsAtRest_SoPushesDoNotAddUpOverUses()
    {
        var f = new PieceFixture();
        var first = f.pool.Spawn(f.square, Vector3.Zero, 0f);
        first.rb!.velocity = new Vector2(3f, -2f);
        first.rb.angularVelocity = 120f;
        f.host.StepSeconds(0.1f);
        first.Destroy(0f);
        f.host.StepSeconds(0.1f);

        // The pool hands back the same instance, so a kept velocity of (3, -2) would carry it to
        // (1.5, -1) in the next half second.
        var again = f.pool.Spawn(f.square, Vector3.Zero, 0f);
        f.host.StepSeconds(0.5f);

        Assert.Same(first, again);
        Assert.Equal(Vector2.Zero, again.rb!.velocity);
        Assert.Equal(0f, again.rb.angularVelocity);
        Assert.Equal(Vector3.Zero, again.transform.position);
    }
}
