/*
 * Checks how Background picks the next variant each time the game raises onBuild. The fixture
 * builds a GameManager and a Background in one host, steps a frame, then calls onBuild directly
 * and reads which variant node is active. GameRandom is seeded first, so the random picks repeat
 * from run to run.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Game.Tests.Presentation;

public class BackgroundTests
{
    private sealed class Fixture
    {
        public Fixture(int variants, int seed = 3)
        {
            GameRandom.Seed(seed);
            host.MakeCurrent();
            var scene = host.SceneManager.CreateScene("game");
            var controllerNode = new Node("Game", scene);
            controllerNode.SetActive(false);
            game = controllerNode.AddComponent<GameManager>();
            var root = new Node("Background", host.SceneManager.CreateScene("B_test"));
            background = root.AddComponent<Background>();
            background.backgrounds = Enumerable.Range(0, variants).Select(i => new Node("Variant " + i, root.transform)).ToArray();
            host.Step(0.01f);
        }

        public EngineHost host { get; } = new();

        public GameManager game { get; }

        public Background background { get; }

        /// <summary>
        /// Gives the first active variant, or -1 when none is shown.
        /// </summary>
        public int Shown() => Array.FindIndex(background.backgrounds, v => v.activeSelf);

        /// <summary>
        /// ToList runs the builds at once and in order; each entry is the variant shown right after
        /// that build.
        /// </summary>
        public List<int> Builds(int count) => Enumerable.Range(0, count).Select(_ =>
        {
            game.onBuild();
            return Shown();
        }).ToList();
    }

    [Fact]
    public void FourVariants_NeverStayNorStepBackByOne()
    {
        var f = new Fixture(4);
        int previous = f.Shown();
        foreach (int shown in f.Builds(200))
        {
            Assert.NotEqual(previous, shown);
            // Adding 3 modulo 4 is one step back with wrap-around: from 0 it gives 3. So from 0
            // just 1 and 2 remain allowed.
            Assert.NotEqual((previous + 3) % 4, shown);
            Assert.Single(f.background.backgrounds, v => v.activeSelf);
            previous = shown;
        }
    }

    /// <summary>
    /// With three variants, ruling out staying and stepping back leaves one step forward. With two,
    /// forward and back are the same variant, so they alternate.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData(2, new[] { 1, 0, 1, 0, 1, 0 })]
    [InlineData(1, new[] { 0, 0, 0, 0, 0, 0 })]
    public void FewVariants_RotateAlternateOrStay(int variants, int[] expected)
    {
        var f = new Fixture(variants);
        Assert.Equal(0, f.Shown());
        Assert.Equal(expected, f.Builds(expected.Length));
    }

    [Fact]
    public void DestroyedBackground_StopsListeningToBuilds()
    {
        var f = new Fixture(3);
        f.background.node.Destroy();

        // With three variants a heard build would move the index from 0 to 1, so 0 proves the
        // handler is gone.
        f.game.onBuild();

        Assert.Equal(0, f.background.currentIndex);
    }
}
