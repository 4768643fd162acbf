using Tessera.Engine.Hosting;

namespace Tessera.Bench;

/// <summary>Hosts the frame benchmarks share.</summary>
internal static class BenchHosts
{
    /// <summary>One frame at the game's 60 frames a second.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>A host with one empty scene, past its first second: the baseline a frame is compared with.</summary>
    public static EngineHost Empty()
    {
        var host = new EngineHost();
        host.SceneManager.CreateScene("empty");
        host.StepSeconds(1f);
        return host;
    }
}
