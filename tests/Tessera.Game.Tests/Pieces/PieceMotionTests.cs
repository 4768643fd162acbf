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
}
