using Tessera.Drivers;
using Tessera.Engine.Core;
using Tessera.Game.Content.Levels;

namespace Tessera.Game.Tests.Progress;

/// <summary>What a play gives before the player has learnt anything: real level scenes, played headless without a build.</summary>
public sealed class FirstSecondsTests
{
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, LevelDesigns.Count)];

    /// <summary>A player who never builds and lets every revive offer pass runs dry within a few seconds, on every level.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void APlayerWhoNeverBuilds_LosesWithinAFewSeconds(int level)
    {
        var play = BotPlay.Run(level, seed: 1, node => node.AddComponent<Idler>());

        Assert.Equal(0, play.errors);
        Assert.False(play.finished);
        Assert.InRange(play.seconds, 4f, 12f);
    }

    /// <summary>
    /// The first level opens with a build worth making: within its first seconds the overlaps on the
    /// field reach the third score range, the one whose popup is gold.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFirstLevel_OffersABuildWorthMaking_InItsFirstSeconds(int seed)
    {
        Idler? idler = null;
        BotPlay.Run(0, seed, node => idler = node.AddComponent<Idler>());

        float worth = LevelDesigns.Of(0).scoreRanges[2];
        Assert.True(idler!.bestEarlyScore >= worth, $"the best overlap of the first {Idler.Early} s scored {idler.bestEarlyScore:0}, under {worth}");
    }

    /// <summary>Starts the play, never builds, never revives; notes the best overlap of the play's first seconds.</summary>
    private sealed class Idler : Component, IPlayTally
    {
        public const float Early = 3.5f;

        private GameManager? game;
        private float started = -1f;
        private bool wasPlaying;

        public int builds => 0;

        public int revives => 0;

        public int finishes { get; private set; }

        public int gameOvers { get; private set; }

        public float bestEarlyScore { get; private set; }

        public override void Start() => game = GameManager.instance;

        public override void Update()
        {
            if (game == null || game.isLoading)
            {
                return;
            }

            if (game.isPlaying)
            {
                wasPlaying = true;
                started = started < 0f ? Time.time : started;
                if (Time.time - started <= Early && game.overlapBuilder != null)
                {
                    bestEarlyScore = MathF.Max(bestEarlyScore, game.overlapBuilder.currentPolygons.Sum(p => p.score));
                }
            }
            else if (wasPlaying)
            {
                wasPlaying = false;
                if (game.finishPanel is { isActive: true })
                {
                    finishes++;
                }
                else
                {
                    gameOvers++;
                }
            }
            else if (game.helpPanel is { isActive: true } || game.menuPanel is { isActive: true })
            {
                game.ForcePlay();
            }
        }
    }
}
