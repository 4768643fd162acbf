/*
 * Checks the Random extension on arrays and lists, which draws from the static GameRandom. Each
 * test seeds it first, so the choices, and with them the statistical check, come out the same on
 * each run.
 */
using Tessera.Game;

namespace Tessera.Game.Tests.Presentation;

public sealed class RandomChoiceTests
{
    [Fact]
    public void Random_OnOneElement_AlwaysReturnsIt()
    {
        GameRandom.Seed(3);
        int[] array = [42];
        List<string> list = ["only"];

        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(42, array.Random());
            Assert.Equal("only", list.Random());
        }
    }

    [Fact]
    public void Random_ReachesEveryElement_ArrayAndListAlike()
    {
        GameRandom.Seed(11);
        string[] colours = ["red", "green", "blue", "gold"];
        var fromArray = Enumerable.Range(0, 400).Select(_ => colours.Random()).ToList();
        GameRandom.Seed(11);
        var fromList = Enumerable.Range(0, 400).Select(_ => colours.ToList().Random()).ToList();

        // Equal sequences after the same seed mean that arrays and lists turn a draw into an index
        // in the same way.
        Assert.Equal(fromArray, fromList);
        foreach (var colour in colours)
        {
            // 400 draws over 4 colours average 100 each; the range allows for chance but catches a
            // colour that is missed or strongly favoured.
            Assert.InRange(fromArray.Count(c => c == colour), 60, 140);
        }
    }

    [Fact]
    public void Seed_ReplaysTheSameChoices()
    {
        int[] pieces = Enumerable.Range(0, 100).ToArray();

        GameRandom.Seed(2024);
        var first = Enumerable.Range(0, 20).Select(_ => pieces.Random()).ToList();
        GameRandom.Seed(2024);
        var second = Enumerable.Range(0, 20).Select(_ => pieces.Random()).ToList();
        GameRandom.Seed(2025);
        var other = Enumerable.Range(0, 20).Select(_ => pieces.Random()).ToList();

        Assert.Equal(first, second);
        // Guards against a Seed that ignores its argument and restarts one fixed sequence.
        Assert.NotEqual(first, other);
    }
}
