using Tessera.Engine.Core;
using Tessera.Game.Content.Demo;
using Tessera.Game.Content.Levels;

namespace Tessera.Game.Content;

/// <summary>Registers the builders of every scene the game ships.</summary>
public static class GameContent
{
    /// <summary>Registers all scenes; calling it again changes nothing.</summary>
    public static void Register()
    {
        SceneLibrary.Register(GameScene.Name, GameScene.Build);
        SceneLibrary.Register(DemoScene.Name, DemoScene.Build);
        LevelScenes.Register();
        BackgroundScenes.Register();
    }
}
