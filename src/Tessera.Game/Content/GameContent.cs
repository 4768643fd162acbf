using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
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
        Task.Run(() => _ = Art.PatternTextures.all),
        Task.Run(Art.UiTextures.PaintAll),
        Task.Run(() => BackgroundScenes.Picture(0)));

    /// <summary>
    /// What the game does ahead on workers once its menu shows: compiles the code of a play
    /// (<see cref="WarmCodeAhead"/>), runs its geometry on sample pieces and paints every
    /// background picture. It waits for the pieces of music already asked for: the first one must
    /// be playing before the warm-up takes every core.
    /// </summary>
    public static Task PrepareAhead() => Audio.SoundBank.MusicBeingMade().ContinueWith(
        _ => Task.WhenAll(WarmCodeAhead(), Task.Run(RehearsePlay), BackgroundScenes.PaintAhead()),
        CancellationToken.None,
        TaskContinuationOptions.None,
        TaskScheduler.Default).Unwrap();

    private static void RehearsePlay()
    {
        try
        {
            PlayRehearsal.Run();
        }
        catch (Exception ex)
        {
            // The rehearsal only saves time; a fault in it must not reach the game.
            Log.Warn($"play rehearsal stopped: {ex.Message}");
        }
    }

    /// <summary>
    /// Compiles on workers the code of a play, the game's own and that of the libraries of its hot
    /// paths (the boolean operations, the physics), so that a play's first overlap, cut, fill and
    /// score popup do not stop the main thread to compile. Meant for after the first menu frame:
    /// compiling beside the start-up holds the main thread up on the runtime's shared locks.
    /// </summary>
    public static Task<int> WarmCodeAhead() => CodeWarmer.Start(
        [typeof(GameContent).Assembly, typeof(EngineHost).Assembly],
        [typeof(Clipper2Lib.Clipper64).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly]);

    /// <summary>
    /// Sets the collector up for play once the game has loaded, before its menu shows: two full
    /// compacting collections move what the start-up made and keeps into the oldest generation (a
    /// collection moves what it finds alive one generation up, and what the start-up made is young),
    /// so the young collections of play no longer copy it, which made the first of them cost over ten
    /// milliseconds. The collector makes the young collection asked for after them a full one; so
    /// did it the first young collection of the menu, in the background, which paused the game 2 to
    /// 8 ms and made the young collections while it ran slower still, so that one is asked for here,
    /// in the start-up's time. The latency mode asks the collector to do its full collections in the
    /// background rather than stop the game for them.
    /// </summary>
    public static void SettleForPlay()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
    }
}
