using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Uploads the small textures of the world's sprites that nothing draws yet, one a frame: the
/// pieces the pool keeps for a play, the other variants of a background. Their first drawing would
/// otherwise send each in the frame it first appears, a play's first pieces and the first build's
/// new background among them. The loaded scenes are looked through again whenever one loads (a
/// level change brings new pieces and a new background).
/// </summary>
public sealed class WorldTexturesAhead
{
    private readonly List<Texture> pending = [];
    private readonly HashSet<Texture> taken = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> found = [];
    private EngineHost? following;
    private bool stale;

    /// <summary>Textures still to be looked at.</summary>
    public int left => pending.Count;

    /// <summary>Takes the textures of <paramref name="host"/>'s loaded scenes, and those of every scene loaded after.</summary>
    public void Start(EngineHost host)
    {
        if (following != host)
        {
            if (following != null)
            {
                following.SceneManager.sceneLoaded -= OnSceneLoaded;
            }

            host.SceneManager.sceneLoaded += OnSceneLoaded;
            following = host;
        }

        stale = true;
    }

    /// <summary>
    /// Sends the next texture that is not up whole (<paramref name="isUp"/>) to <paramref name="upload"/>;
    /// at most one a call. Textures larger than <see cref="TextureCache.SmallTexels"/> are left to their
    /// drawing, as their copies would soon be released unused.
    /// </summary>
    public void Step(Func<Texture, bool> isUp, Action<Texture> upload)
    {
        if (stale && following != null)
        {
            stale = false;
            Collect(following);
        }

        while (pending.Count > 0)
        {
            var texture = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            if (!isUp(texture))
            {
                upload(texture);
                return;
            }
        }
    }

    private void OnSceneLoaded(Scene scene) => stale = true;

    // Each look starts afresh, so nothing of an unloaded scene is held; what is up already is passed over.
    private void Collect(EngineHost host)
    {
        pending.Clear();
        var scenes = host.SceneManager.loadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            foreach (var root in scenes[s].GetRootNodes())
            {
                found.Clear();
                root.GetComponentsInChildren(found, includeInactive: true);
                foreach (var renderer in found)
                {
                    if (renderer.sprite?.texture is { } texture && TextureCache.IsSmall(texture) && taken.Add(texture))
                    {
                        pending.Add(texture);
                    }
                }
            }
        }

        // Taken from the end: the textures found first go up first.
        pending.Reverse();
        found.Clear();
        taken.Clear();
    }
}
