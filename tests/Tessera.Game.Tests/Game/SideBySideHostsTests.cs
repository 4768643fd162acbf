/*
 * Runs an English and a Persian game on two tasks and checks after each frame that the static
 * instances lead back to the task's own host. Play returns an empty string when all went well and
 * otherwise describes the first mismatch, so a failed assert shows the cause.
 */
using Tessera.Engine.Hosting;
using Tessera.Game.Content;
using Tessera.Game.Content.UI;

namespace Tessera.Game.Tests.Game;

/// <summary>Two real games stepped at once, as the test run does: each reaches its own controller, pool and language.</summary>
public class SideBySideHostsTests
{
    [Fact]
    public async Task TwoGamesSteppedAtOnce_EachReachTheirOwnControllerPoolAndLanguage()
    {
        string Play(LanguageManager._Language language)
        {
            GameContent.Register();
            var host = new EngineHost();
            // Both tasks write this same static property, yet each must read back its own value at
            // the end.
            LanguageManager.overrideLanguage = language;
            host.SceneManager.LoadSceneAsync(GameScene.Name);
            for (int frame = 0; frame < 240; frame++)
            {
                host.Step(1f / 60f);
                // Gives the other game a chance to run between this step and the checks, where
                // shared state would show.
                Thread.Yield();
                // A controller not there yet is passed over; a missing LanguageManager at the end
                // does fail.
                if (GameManager.instance is { } game && game.node.host != host)
                {
                    return $"frame {frame}: the controller of another game";
                }

                if (ObjectPooler.instance is { } pool && pool.node.host != host)
                {
                    return $"frame {frame}: the pool of another game";
                }
            }

            string expected = language == LanguageManager._Language.Persian ? LanguageManager.PersianCode : LanguageManager.EnglishCode;
            return LanguageManager.instance?.language == expected && UiKit.language == expected ? "" : $"language {UiKit.language}";
        }

        var english = Task.Run(() => Play(LanguageManager._Language.English));
        var persian = Task.Run(() => Play(LanguageManager._Language.Persian));

        Assert.Equal("", await english);
        Assert.Equal("", await persian);
    }
}
