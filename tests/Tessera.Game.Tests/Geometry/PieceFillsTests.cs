using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.Geometry;

/// <summary>
/// The end of a frame fills the pieces whose shape changed on workers beside the game's thread; a
/// play must still come out exactly as when the game's thread filled them one after another, or a
/// seed would no longer replay (the scores are the fills' areas).
/// </summary>
public class PieceFillsTests
{
    /// <summary>
    /// Level 9 played by the bot for ten seconds, its builds and its dozens of overlap pieces a
    /// frame, once with every frame's fills shared among workers and once filled in turn: every
    /// piece's area, mesh and score come out the same, frame after frame.
    /// </summary>
    [Fact]
    public void ALevelFilledOnWorkers_PlaysExactlyAsFilledInTurn()
    {
        var inTurn = Play(sharedFrom: int.MaxValue);
        var shared = Play(sharedFrom: 1);

        Assert.Equal(inTurn.Count, shared.Count);
        for (int frame = 0; frame < inTurn.Count; frame++)
        {
            Assert.True(inTurn[frame] == shared[frame], $"frame {frame} differs:\n{shared[frame]}\nfilled in turn:\n{inTurn[frame]}");
        }

        Assert.True(inTurn.Skip(1).Count(digest => digest.StartsWith("built", StringComparison.Ordinal)) >= 2, "the bot built less than twice");
    }

    /// <summary>Each frame's pieces, live and overlapping, with their areas and meshes, and the score.</summary>
    private static List<string> Play(int sharedFrom)
    {
        GameContent.Register();
        GameRandom.Seed(7);
        var host = new EngineHost();
        host.MakeCurrent();
        host.Settings.SetInt(GameManager.currentLevelKey, 9);
        host.Settings.SetInt(GameManager.maxLevelKey, 9);
        PieceFills.For(host).sharedFrom = sharedFrom;
        host.SceneManager.sceneLoaded += scene =>
        {
            if (scene.name == GameScene.Name)
            {
                new Node("Auto Player", scene).AddComponent<AutoPlayer>();
            }
        };
        host.SceneManager.LoadSceneAsync(GameScene.Name);
        var frames = new List<string>();
        float lastBuild = -1f;
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step(1f / 60f);
            var game = GameManager.instance;
            if (game?.overlapBuilder is not { } builder)
            {
                frames.Add("no game");
                continue;
            }

            var text = new StringBuilder();
            text.Append(game.lastBuildTime != lastBuild ? "built; " : string.Empty).Append("score ").Append(game.currentScore).Append('\n');
            lastBuild = game.lastBuildTime;
            foreach (var piece in game.currentPolygons.Concat(builder.currentPolygons))
            {
                text.Append(BitConverter.SingleToInt32Bits(piece.area)).Append(':');
                if (piece.spriteRenderer?.sprite is { } sprite)
                {
                    foreach (var v in sprite.vertices)
                    {
                        text.Append(BitConverter.SingleToInt32Bits(v.X)).Append(',').Append(BitConverter.SingleToInt32Bits(v.Y)).Append(' ');
                    }

                    foreach (var index in sprite.triangles)
                    {
                        text.Append(index).Append(' ');
                    }
                }

                text.Append('\n');
            }

            frames.Add(text.ToString());
        }

        host.Shutdown();
        return frames;
    }
}
