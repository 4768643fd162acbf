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

    /// <summary>
    /// Starts making the generated sounds and textures on workers, so that they are ready, or nearly,
    /// when the game scene first asks for them; whatever is asked for sooner waits for its own.
    /// </summary>
    public static Task MakeAssetsAhead() => Task.WhenAll(
        Task.Run(Audio.SoundBank.MakeAll),
        Task.Run(() => _ = Art.PatternTextures.all));
}
