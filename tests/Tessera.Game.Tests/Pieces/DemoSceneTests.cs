using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game.Content;
using Tessera.Game.Content.Demo;

namespace Tessera.Game.Tests.Pieces;

public class DemoSceneTests
{
    [Fact]
    public void Showcase_RunsAMinute_CuttingPieces_WithoutErrors_OrAGrowingPool()
    {
        GameContent.Register();
        GameRandom.Seed(7);
        var host = new EngineHost();
        host.MakeCurrent();
        using var capture = Log.Capture();
        host.SceneManager.LoadSceneAsync(DemoScene.Name);
        host.StepSeconds(30f);
        var scene = host.SceneManager.GetSceneByName(DemoScene.Name)!;
        var director = scene.FindAll<DemoDirector>().Single();
        int piecesAfterWarmUp = scene.FindAll<Polygon>(includeInactive: true).Count;

        host.StepSeconds(30f);

        Assert.Empty(capture.Errors);
        Assert.True(director.cuts > 0, "no piece was cut");
        Assert.NotEmpty(director.pieces);
        Assert.All(director.pieces, p => Assert.True(p.area > 0f));
        int piecesAtEnd = scene.FindAll<Polygon>(includeInactive: true).Count;

        // Each template's pool grows slowly to the most of its pieces ever alive together, so the
        // whole pool creeps up for minutes; a leak (a new piece for each spawn) adds dozens in half
        // a minute. As the soak judges the game's pool: at most a quarter more than after the warm-up.
        Assert.InRange(piecesAtEnd, 1, piecesAfterWarmUp * 5 / 4);
    }
}
