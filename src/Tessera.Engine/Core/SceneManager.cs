using Tessera.Engine.Hosting;

namespace Tessera.Engine.Core;

/// <summary>
/// Loads and unloads the host's scenes. Requests are carried out at the start of the next frame, so
/// an operation is never done in the frame that asked for it. Loading builds every node first, then
/// wakes all the scene's components; their Start comes with the frame's Start pass.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost host;
    private readonly List<Scene> scenes = [];
    private readonly Queue<(SceneOperation op, Scene? target, bool additive)> pending = new();

    internal SceneManager(EngineHost host)
    {
        this.host = host;
    }

    /// <summary>The loaded scenes, in load order (which is update and draw order).</summary>
    public IReadOnlyList<Scene> loadedScenes => scenes;

    public int sceneCount => scenes.Count;

    /// <summary>Raised after a scene finished loading and its components woke.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public event Action<Scene>? sceneUnloaded;

    /// <summary>Asks for scene <paramref name="name"/>; without <paramref name="additive"/> every loaded scene is unloaded first.</summary>
    public SceneOperation LoadSceneAsync(string name, bool additive = true)
    {
        var op = new SceneOperation(name, isLoad: true);
        pending.Enqueue((op, null, additive));
        return op;
    }

    /// <summary>Asks for <paramref name="scene"/> to be unloaded; its nodes are destroyed.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(scene.name, isLoad: false) { scene = scene };
        pending.Enqueue((op, scene, false));
        return op;
    }

    /// <summary>Makes an empty scene at once, loaded and live, for nodes built by code.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, host) { isLoaded = true };
        scenes.Add(scene);
        host.MarkStructureChanged();
        return scene;
    }

    /// <summary>The first loaded scene with this name, or null.</summary>
    public Scene? GetSceneByName(string name) => scenes.FirstOrDefault(s => s.name == name);

    /// <summary>Whether a request is waiting for the next frame.</summary>
    public bool hasPending => pending.Count > 0;

    internal void ProcessPending()
    {
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            var (op, target, additive) = pending.Dequeue();
            if (op.isLoad)
            {
                if (!additive)
                {
                    foreach (var s in scenes.ToArray())
                    {
                        Unload(s);
                    }
                }

                Load(op);
            }
            else
            {
                if (target != null && target.isLoaded)
                {
                    Unload(target);
                    op.Complete();
                }
                else
                {
                    op.Complete($"Scene '{op.sceneName}' is not loaded, so it cannot be unloaded.");
                    Log.Error(op.error!);
                }
            }
        }
    }

    internal void UnloadAll()
    {
        foreach (var s in scenes.ToArray())
        {
            Unload(s);
        }
    }

    private void Load(SceneOperation op)
    {
        if (!SceneLibrary.TryGet(op.sceneName, out var builder))
        {
            string message = $"Scene '{op.sceneName}' cannot be loaded: no scene of that name is registered.";
            Log.Error(message);
            op.Complete(message);
            return;
        }

        var scene = new Scene(op.sceneName, host);
        try
        {
            builder(scene);
        }
        catch (Exception ex)
        {
            string message = $"Scene '{op.sceneName}' failed to build";
            Log.Error(message, ex);
            op.Complete($"{message}: {ex.Message}");
            return;
        }

        scene.isLoaded = true;
        scenes.Add(scene);
        host.MarkStructureChanged();
        op.scene = scene;
        foreach (var root in scene.GetRootNodes())
        {
            root.WakeSubtree();
        }

        foreach (var root in scene.GetRootNodes())
        {
            root.EnterLive();
        }

        op.Complete();
        sceneLoaded?.Invoke(scene);
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.GetRootNodes())
        {
            root.Destroy();
        }

        scenes.Remove(scene);
        scene.Detach();
        host.MarkStructureChanged();
        sceneUnloaded?.Invoke(scene);
    }
}
