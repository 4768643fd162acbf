using Tessera.Drivers;
using Tessera.Engine.Core;
using Xunit.Abstractions;

namespace Tessera.Game.Tests.Game;

/// <summary>
/// The short soak: the real game with the bot for 60,000 frames (under seventeen minutes of play,
/// the tour of every level in its first half). The
/// full one, 200,000 frames, is <c>dotnet run -c Release --project bench/Tessera.Bench -- soak</c>.
/// It judges the process's managed heap, so it runs with no other test beside it.
/// </summary>
[Trait(TestCategories.Name, TestCategories.Slow)]
[Collection(Alone.Name)]
public class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void ShortSoak_GoesThroughEveryKindOfEvent_WithoutErrors_AndNothingPilesUp()
    {
        var run = new SoakRun(seed: 4);

        run.Run(60_000, sampleEvery: 2_000, sample => output.WriteLine(sample.ToString()));

        var bot = run.bot!;
        output.WriteLine($"{bot.plays} plays, {bot.builds} builds, {bot.revives} revives, {bot.finishes} finished, {bot.gameOvers} game overs, {run.skips} skips, {run.levelChanges} other level changes, {run.longPlaysEnded} long plays let run dry");
        Assert.Empty(run.Problems());
        // Finishing is up to the bot's luck against the level's drain (a careful play finishes level 0
        // about nine times in ten): the game scene's own tests see a play finish; here it may or may not.
        Assert.All(
            new[] { bot.plays, bot.builds, bot.revives, bot.gameOvers, run.skips, run.levelChanges },
            count => Assert.True(count > 0, "the run missed a kind of event it is meant to go through"));
        Assert.True(run.playsPerLevel.Count >= 5, $"plays on only {run.playsPerLevel.Count} levels");
    }

}

/// <summary>The soak's verdict, on a run made to go wrong: a class of its own so it runs beside the soak.</summary>
[Trait(TestCategories.Name, TestCategories.Slow)]
public class SoakVerdictTests
{
    // The same run as the soak's for its first half; then a pool that gains instances every sample
    // (a leak) and one error line, both of which the verdict must name.
    [AllowLoggedErrors]
    [Fact]
    public void Problems_NameAnErrorLine_AndAPoolThatKeepsGrowing()
    {
        var run = new SoakRun(seed: 4);
        run.Run(12_000, sampleEvery: 1_000);
        var game = GameManager.instance!;
        new Node("Faulty", game.node.scene!).AddComponent<LogsOneError>();

        for (int i = 0; i < 12; i++)
        {
            for (int k = 0; k < 80; k++)
            {
                game.pool!.Spawn(game.pieceTemplate!);
            }

            run.Run(1_000, sampleEvery: 1_000);
        }

        var problems = run.Problems();
        Assert.Contains(problems, p => p.Contains("pool instances kept growing", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("1 error line(s) logged, the first: soak probe", StringComparison.Ordinal));
    }

    private sealed class LogsOneError : Component
    {
        private bool logged;

        public override void Update()
        {
            if (!logged)
            {
                logged = true;
                Log.Error("soak probe");
            }
        }
    }
}
