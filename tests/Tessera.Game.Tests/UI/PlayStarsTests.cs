/*
 * Checks the stars for a play's biggest build in two ways: as a plain threshold lookup, and
 * through a first level played by a bot. The bot test keeps its own maximum of the onScore
 * amounts, works out the stars from it, and compares them with the finish panel and the stored
 * setting. It then overwrites a stored value to see the menu follow it.
 */
using Tessera.Engine.Core;

namespace Tessera.Game.Tests.UI;

/// <summary>The stars a finished play earns by its biggest build, on the finish panel and on the menu.</summary>
public class PlayStarsTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(69, 2)]
    [InlineData(70, 3)]
    [InlineData(5000, 3)]
    public void TheBiggestBuild_ReadAgainstTheLevelsRanges_GivesTheStars(int bestBuild, int stars)
    {
        // Each range is an inclusive lower bound: 39 still gives one star, 40 gives two, 70 gives
        // three.
        Assert.Equal(stars, PlayStars.EarnedFor(bestBuild, [0f, 1f, 40f, 70f]));
    }

    [Fact]
    public void AFinishedPlay_ShowsItsStarsAndANewBest_AndTheMenuKeepsTheMostStars()
    {
        var run = new MenuGame();
        var stars = run.game.node.scene!.FindAll<PlayStars>().Single();
        run.game.node.scene!.FindAll<PlayStars>().Single().node.AddComponent<AutoPlayer>();
        int biggest = 0;
        run.game.onScore += points => biggest = Math.Max(biggest, points);
        // At most 5400 frames, 90 seconds at 60 a second.
        for (int i = 0; i < 60 * 90 && !run.game.finishPanel!.isActive; i++)
        {
            run.Frames(1);
        }

        Assert.True(run.game.finishPanel!.isActive, "the careful bot did not finish the first level");
        run.Frames(1);
        int expected = PlayStars.EarnedFor(biggest, run.game.currentLevel!.scoreRanges);
        Assert.Equal(expected, stars.finishStars.Count(s => s.color == stars.earned));
        Assert.Equal(expected, run.settings.GetInt(PlayStars.StarsKeyOf(0)));
        Assert.True(stars.newBest!.activeSelf, "the first finish beat no record");
        Assert.False(stars.finishHint!.activeSelf);

        // The menu shows the most stars of the selected level, never fewer than stored.
        run.settings.SetInt(PlayStars.StarsKeyOf(run.game.currentLevelIndex), 2);
        run.manager.SetPanel(run.menu);
        run.Frames(1);
        Assert.Equal(2, stars.menuStars.Count(s => s.color == stars.earned));
    }
}
