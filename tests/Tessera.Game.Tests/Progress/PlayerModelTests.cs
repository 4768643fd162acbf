using Tessera.Drivers;
using Tessera.Engine.Core;
using Tessera.Game.Content.Levels;
using Tessera.Tests;
using Tessera.Tune;

namespace Tessera.Game.Tests.Progress;

/// <summary>The model of a new player the levels are tuned for, playing the real level scenes headless.</summary>
public sealed class PlayerModelTests
{
    /// <summary>
    /// A revive offer is taken only when a reaction fits in its window: the quickest person needs
    /// 0.2 s, so a window of 0.15 s is never taken, and one of 3 s is taken whenever the offer is noticed. Builds bring next to nothing, so every play runs dry and
    /// meets an offer; an offer let pass ends the play.
    /// </summary>
    [Theory]
    [Trait(TestCategories.Name, TestCategories.Slow)]
    [InlineData(0.15f, false)]
    [InlineData(3f, true)]
    public void TakesAReviveOffer_OnlyWhenItReachesTheControlInTime(float window, bool taken)
    {
        var plays = new BotPlayResult[6];
        Parallel.For(0, plays.Length, i => plays[i] = BotPlay.Run(1, i + 1, node => Model(node, i + 1), gainScale: 0.01f, reviveWindow: window));

        Assert.All(plays, play => Assert.Equal(0, play.errors));
        Assert.All(plays, play => Assert.False(play.finished));
        int revives = plays.Sum(play => play.revives);
        if (taken)
        {
            Assert.InRange(revives, 2, 3 * plays.Length);
        }
        else
        {
            Assert.Equal(0, revives);
        }
    }

    /// <summary>It acts on what it saw a human reaction ago: no build before the first overlap has glowed that long.</summary>
    [Theory]
    [Trait(TestCategories.Name, TestCategories.Slow)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void BuildsNoSoonerThanAReactionAfterTheFirstOverlapGlows(int seed)
    {
        Watch? watch = null;
        BotPlay.Run(0, seed, node =>
        {
            watch = node.AddComponent<Watch>();
            return Model(node, seed);
        });

        Assert.True(watch!.firstBuild > 0f, "the model never built");
        Assert.True(watch.firstBuild - watch.firstGlow >= PlayerModel.ReactionMin,
            $"built {watch.firstBuild - watch.firstGlow:0.000} s after the first overlap glowed");
    }

    /// <summary>The first level is one a new player finishes: here in at least four of the tuning table's first five plays.</summary>
    [Fact]
    [Trait(TestCategories.Name, TestCategories.Slow)]
    public void FinishesTheFirstLevel_NearlyAlways()
    {
        var plays = new BotPlayResult[5];
        Parallel.For(0, plays.Length, i => plays[i] = Program.Play(0, Player.player, i + 1));
        int finished = plays.Count(play => play.finished);

        Assert.InRange(finished, 4, 5);
    }

    private static PlayerModel Model(Node node, int seed)
    {
        var model = node.AddComponent<PlayerModel>();
        model.seed = seed;
        return model;
    }

    /// <summary>Notes, in real seconds, when an overlap first glows on the field and when the first build comes.</summary>
    private sealed class Watch : Component
    {
        private GameManager? game;

        public float firstGlow { get; private set; } = -1f;

        public float firstBuild { get; private set; } = -1f;

        public override void Start()
        {
            game = GameManager.instance;
            game!.onBuild += () => firstBuild = firstBuild < 0f ? Time.unscaledTime : firstBuild;
        }

        public override void Update()
        {
            if (firstGlow < 0f && game is { isPlaying: true, overlapBuilder: { } builder } && builder.currentPolygons.Sum(p => p.area) > 0f)
            {
                firstGlow = Time.unscaledTime;
            }
        }
    }
}
