/*
 * Checks when spawners release pieces, how many, how they are turned and pushed, and how long they
 * live, as well as how a level fills the pool beforehand. Tests configure spawners in PlayScene's
 * design callback, before the level starts, then subscribe to onSpawned, start the play and step
 * frames of 1/16 s. Much of the arithmetic rests on one rule: a spawn comes on the first frame
 * after its cooldown has passed, and the next cooldown counts from that spawn. A cooldown of 1 s
 * therefore gives a spawn every 17 frames.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Play;

public sealed class SpawnerTests
{
    private const float F = PlayScene.Frame;

    /// <summary>
    /// The offset shifts the first spawn and, through it, the second. With -0.5 the first comes
    /// after 0.5 s plus a frame, and the second another 17 frames later.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f + F, 2f + (2 * F))]
    [InlineData(0.5f, 1.5f + F, 2.5f + (2 * F))]
    [InlineData(-0.5f, 0.5f + F, 1.5f + (2 * F))]
    public void Spawns_ComeOnTheFirstFrameAfterOffsetPlusCooldown_ThenEveryCooldown(float offset, float first, float second)
    {
        var play = new PlayScene((scene, p) => p.AddSpawner(scene, 5f, 0f).offset = offset);
        var spawner = play.level.spawners[0];
        var times = new List<float>();
        spawner.onSpawned += _ => times.Add(play.now);
        play.game.Play();
        float started = play.now;

        play.StepSeconds(second);

        Assert.Equal([first, second], times.Select(t => t - started), new ToleranceComparer(1e-4f));
    }

    /// <summary>
    /// Zero and negative limits mean no limit: 10 s are 160 frames, and 160 / 17 leaves room for 9
    /// spawns.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 9)]
    [InlineData(-1, 9)]
    public void MaxCount_LimitsTheSpawnsOfAPlay_AndPlayAllowsAsManyAgain(int maxCount, int spawns)
    {
        var play = new PlayScene((scene, p) =>
        {
            // No energy loss and a long time keep the level from ending during the 20 s stepped.
            scene.energyLoss = 0f;
            scene.time = 100f;
            p.AddSpawner(scene, 5f, 0f).maxCount = maxCount;
        });
        var spawner = play.level.spawners[0];
        var count = 0;
        spawner.onSpawned += _ => count++;
        play.game.Play();

        play.StepSeconds(10f);
        Assert.Equal(spawns, count);
        // Reaching the limit does not switch the spawner off.
        Assert.True(spawner.isActive);

        spawner.Stop();
        spawner.Play();
        // Play restarts the cooldown: 16 frames are one short of a spawn. In the unlimited rows
        // the ninth spawn came at frame 153, so a clock that ran on would have fired within this
        // second.
        play.StepSeconds(1f);
        Assert.Equal(spawns, count);
        play.StepSeconds(9f);
        Assert.Equal(2 * spawns, count);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(0f, 360f)]
    public void EachPiece_IsTurnedWithinTheRandomRotation(float min, float max)
    {
        var play = new PlayScene((scene, p) =>
        {
            var spawner = p.AddSpawner(scene, 5f, 0f);
            spawner.randomRotation = new Vector2(min, max);
            // Without a cooldown a piece comes on every frame, so 20 steps give 20 pieces.
            spawner.cooldown = 0f;
        });
        var turns = new List<float>();
        play.level.spawners[0].onSpawned += piece => turns.Add(piece.transform.rotation);
        play.game.Play();

        play.Step(20);

        Assert.Equal(20, turns.Count);
        Assert.All(turns, t => Assert.InRange(t, min, max));
        Assert.Equal(min == max ? 1 : 20, turns.Distinct().Count());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -4f, 0f)]
    [InlineData(0f, 0f, 5f)]
    public void EachPiece_IsPushedAndSpunOverItsFirstPhysicsStep(float fx, float fy, float torque)
    {
        var play = new PlayScene((scene, p) =>
        {
            var spawner = p.AddSpawner(scene, 5f, 0f);
            spawner.force = new Vector2(fx, fy);
            // Equal ends pin the random range to one value, which makes the spin predictable.
            spawner.torque = new Vector2(torque, torque);
        });
        Polygon? piece = null;
        play.level.spawners[0].onSpawned += spawned => piece = spawned;
        play.game.Play();
        play.StepSeconds(1f + F);
        var body = piece!.rb!;
        // The piece appeared in the last frame stepped, and its push has not reached the body yet.
        Assert.Equal(Vector2.Zero, body.velocity);

        play.Step(3);

        float step = play.host.Clock.fixedDeltaTime;
        // Velocity gained is force / mass × one fixed step, although three frames have passed: the
        // push must not be repeated on later steps.
        Assert.Equal(fx / body.mass * step, body.velocity.X, 4);
        Assert.Equal(fy / body.mass * step, body.velocity.Y, 4);
        // Torque over inertia gives radians, while the body reports its spin in degrees.
        Assert.Equal(torque / body.inertia * step * (180f / MathF.PI), body.angularVelocity, 2);
    }

    [Fact]
    public void Piece_ReturnsToThePool_LifeTimeAfterItsSpawn()
    {
        var play = new PlayScene((scene, p) =>
        {
            var spawner = p.AddSpawner(scene, 5f, 0f);
            // A single spawn keeps the captured piece from being replaced by a later one.
            spawner.maxCount = 1;
            spawner.lifeTime = 2f;
        });
        Polygon? piece = null;
        play.level.spawners[0].onSpawned += spawned => piece = spawned;
        play.game.Play();
        play.StepSeconds(1f + F);

        Assert.Equal(new Vector3(5f, 0f, 0f), piece!.transform.position);
        Assert.Contains(piece, play.game.currentPolygons);
        // 31 frames after the spawn the piece still lives; the 32nd completes its 2 s and removes
        // it from the live pieces too.
        play.StepSeconds(2f - F);
        Assert.True(piece.isActive);
        play.Step();
        Assert.False(piece.isActive);
        Assert.DoesNotContain(piece, play.game.currentPolygons);
    }

    /// <summary>
    /// The peak is lifeTime / cooldown + 1, capped by a positive maxCount: 3 / 1 + 1 = 4, 3 / 0.5 +
    /// 1 = 7, and 7 capped to 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 0, 4)]
    [InlineData(0.5f, 3f, 0, 7)]
    [InlineData(0.5f, 3f, 2, 2)]
    public void Level_MakesEveryPieceItsSpawnersCanHaveAlive_SoAPlayMakesNone(float cooldown, float lifeTime, int maxCount, int peak)
    {
        // Two spawners drawing from the same template: it must cover both at their peak.
        var play = new PlayScene((scene, p) =>
        {
            scene.energyLoss = 0f;
            scene.time = 100f;
            foreach (float x in new[] { 5f, -5f })
            {
                var spawner = p.AddSpawner(scene, x, 0f);
                spawner.cooldown = cooldown;
                spawner.lifeTime = lifeTime;
                spawner.maxCount = maxCount;
            }
        });
        // The level makes its pieces a few a frame once it has loaded; a second is more than enough.
        play.StepSeconds(1f);
        var made = play.pool.poolDic[play.liveTemplate];
        Assert.Equal(2 * peak, made.Count);
        Assert.All(made, piece => Assert.False(piece.isActive));
        Assert.Empty(play.game.currentPolygons);

        play.game.Play();
        int mostAlive = 0;
        for (int i = 0; i < 30 * 16; i++)
        {
            play.Step();
            mostAlive = Math.Max(mostAlive, made.Count(piece => piece.isActive));
        }

        // An unchanged count after 30 s shows that the play reused the prepared pieces and made
        // none.
        Assert.Equal(2 * peak, made.Count);
        // Spawns run a frame late, so the full figure need not be reached: at 17 frames apart and
        // 48 frames of life, 3 pieces per spawner overlap, 6 in all, between 4 and 8.
        Assert.InRange(mostAlive, peak, 2 * peak);
    }

    [Fact]
    public void Level_MakesItsPiecesAFewAFrame_SoItsLoadHoldsNoFrameUp()
    {
        var play = new PlayScene((scene, p) =>
        {
            scene.time = 100f;
            var spawner = p.AddSpawner(scene, 5f, 0f);
            spawner.cooldown = 0.1f;
            spawner.lifeTime = 3f;
            spawner.maxCount = 0;
        });
        // Sums over all templates, so pieces made from any of them count towards a frame's share.
        int Made() => play.pool.poolDic.Values.Sum(instances => instances.Count);
        int mostInAFrame = 0;
        int frames = 0;
        for (int made = Made(); frames < 60; frames++)
        {
            play.Step();
            mostInAFrame = Math.Max(mostInAFrame, Made() - made);
            made = Made();
        }

        // Over thirty pieces in all, none of them made in the load's own frame, at most a dozen a frame.
        Assert.True(play.pool.poolDic[play.liveTemplate].Count > 30, $"{play.pool.poolDic[play.liveTemplate].Count} pieces made");
        // The lower bound of 1 shows that pieces are still being made after the level has loaded.
        Assert.InRange(mostInAFrame, 1, 12);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within a tolerance can't be given matching hashes by value, so a constant keeps
        /// the rule that equal items share a hash.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
