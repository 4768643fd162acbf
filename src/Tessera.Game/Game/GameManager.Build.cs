using System.Numerics;
using Clipper2Lib;

namespace Tessera.Game;

public partial class GameManager
{
    /// <summary>The game time of the last build that the cooldown let through.</summary>
    public float lastBuildTime => lastBuild;

    /// <summary>
    /// The player's build. During the cooldown it only shows the marker at the pointer and plays the
    /// cooldown sound. Otherwise every live piece in the central zone is cut by all the others (its
    /// uncovered remains become new live pieces with its motion, for <see cref="lifeTime"/>), the
    /// overlap pieces of the moment are scored, pushed away and given popups, the points join the score
    /// (<see cref="onScore"/>), their energy the level's bar, the build sound of the points' range
    /// plays, and <see cref="onBuild"/> is raised last. A play held still takes no build.
    /// </summary>
    public void Build()
    {
        if (isPaused)
        {
            return;
        }

        playObserver?.Input(ReplayInputKind.Build);
        if (Time.time < lastBuild + buildCooldown)
        {
            ShowCooldown();
            return;
        }

        Cut();
        float scoreSum = 0f;
        float energySum = 0f;
        var ranges = currentLevel!.scoreRanges;
        foreach (var q in overlapBuilder!.Read())
        {
            energySum += q.energy;
            scoreSum += q.score;
            float fx = GameRandom.Range(-randomForce, randomForce);
            float fy = GameRandom.Range(-randomForce, randomForce);
            q.rb!.AddForce(new Vector2(fx, fy));
            q.rb.AddTorque(GameRandom.Range(-randomTorque, randomTorque));
            q.MarkSpent();
            q.Destroy(lifeTime);

            int k = ScoreRange(ranges, q.score);
            if (k >= 0)
            {
                var template = popups[k];
                var popup = pool!.Spawn(template, q.transform.position, 0f, template.transform.parent);
                popup.Setup(q.score, q.transform);
            }
        }

        int points = (int)scoreSum;
        currentScore += points;
        onScore(points);
        currentLevel.ChangeEnergy(energySum);
        lastBuild = Time.time;
        int range = ScoreRange(ranges, scoreSum);
        if (range >= 0)
        {
            audBuild[range].Play();
        }

        onBuild();
    }

    /// <summary>
    /// How long the remains of <paramref name="piece"/> live: <see cref="lifeTime"/>, but the remains
    /// of a remain keep the time it had left. Otherwise a remain cut again by every build started a
    /// fresh life each time, and the shards of pieces that meet in the middle never left the field.
    /// </summary>
    private float RemainLife(Polygon piece) =>
        piece.isRemain && piece.deathTime >= 0f ? MathF.Min(lifeTime, piece.deathTime - Time.time) : lifeTime;

    /// <summary>The highest range whose threshold <paramref name="value"/> reaches; −1 below the first.</summary>
    internal static int ScoreRange(float[] ranges, float value)
    {
        for (int k = ranges.Length - 1; k >= 0; k--)
        {
            if (value >= ranges[k])
            {
                return k;
            }
        }

        return -1;
    }

    private void ShowCooldown()
    {
        if (buildCooldownObject != null)
        {
            buildCooldownObject.SetActive(true);
            var pointer = host.Input.mousePosition;
            buildCooldownObject.transform.position = new Vector3(pointer.X, pointer.Y, 0f);
        }

        audBuildCooldown?.Play();
    }

    /// <summary>
    /// Cuts every piece of the central zone by the shapes all other pieces had before the build. The
    /// geometry of all the cuts is worked out first (on workers, see <see cref="CentralCut"/>); the
    /// remains are then made into pieces walking the list from its end: a cut piece leaves at its
    /// index and its remains join at the end, so the entries still to come keep matching the snapshot.
    /// </summary>
    private void Cut()
    {
        var snapshot = Extensions.ToIntPoints(Extensions.ToData(currentPolygons));
        var cut = centralCut ??= new CentralCut();
        cut.Clear();
        for (int i = snapshot.Count - 1; i >= 0; i--)
        {
            if (currentPolygons[i].transform.position.LengthSquared() <= radius)
            {
                cut.Choose(i);
            }
        }

        cut.Run(snapshot, shardBreadth);
        for (int k = 0; k < cut.count; k++)
        {
            var p = currentPolygons[cut.Chosen(k)];
            float life = RemainLife(p);
            var pieces = life > 0f ? Extensions.CreateAll(cut.Remains(k), pieceTemplate!, pool!) : [];
            var body = p.rb!;
            foreach (var piece in pieces)
            {
                piece.isRemain = true;
                piece.rb!.velocity = body.velocity;
                piece.rb.angularVelocity = body.angularVelocity;
                piece.Destroy(life);
            }

            p.Destroy(0f);
            currentPolygons.AddRange(pieces);
        }

        cut.Clear();
    }

    // The cut's working storage, kept from build to build.
    [NonSerialized]
    private CentralCut? centralCut;
}
