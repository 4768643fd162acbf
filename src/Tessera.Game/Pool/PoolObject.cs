using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The base of everything that comes and goes during play (pieces, outlines, score popups, heart
/// cells, level markers). Such objects are never destroyed: <see cref="Destroy(float)"/> hides them,
/// and a pool hands them out again.
/// <para>
/// Hooks: <see cref="OnStart"/> once per instance, when the pool makes it (or, for an object placed in a
/// scene, in its first frame before its first <see cref="Component.Update"/>); <see cref="OnSpawned"/>
/// on every hand-out; <see cref="OnDestroyed"/> on every release. The per-physics-step hook is the
/// component's own <see cref="Component.FixedUpdate"/>, which does nothing here.
/// </para>
/// </summary>
public class PoolObject : Component
{
    /// <summary>True while handed out, false once released. The pool looks only at this flag.</summary>
    public bool isActive = true;

    /// <summary>The game time at which the object releases itself; negative while no expiry is pending.</summary>
    public float deathTime = -1f;

    /// <summary>Set by <see cref="OnStart"/>, so that the first-frame hook knows the one-time set-up already ran.</summary>
    public bool started;

    /// <summary>Reads <see cref="isActive"/>; writing calls <see cref="SetActive(bool)"/>.</summary>
    public bool active
    {
        get => isActive;
        set => SetActive(value);
    }

    /// <summary>
    /// In the first frame the object is active, before its first Update: an object placed in a scene
    /// (never made by a pool) gets <see cref="OnStart"/> and <see cref="OnSpawned"/> here. Pooled
    /// instances already ran <see cref="OnStart"/> when they were made, so they skip this. Sealed:
    /// pooled kinds do their one-time set-up in <see cref="OnStart"/>.
    /// </summary>
    public sealed override void Start()
    {
        if (!started)
        {
            OnStart();
            OnSpawned();
        }
    }

    /// <summary>Called once per instance, before it is first shown. Overrides set <see cref="started"/> too (by calling this).</summary>
    public virtual void OnStart()
    {
        started = true;
    }

    /// <summary>Called on every hand-out, after the object is shown. Overrides reset the object for a new use.</summary>
    public virtual void OnSpawned()
    {
        deathTime = -1f;
    }

    /// <summary>
    /// Each frame while shown: once the game time reaches <see cref="deathTime"/>, the object releases
    /// itself. Overrides call this first.
    /// </summary>
    public override void Update()
    {
        if (deathTime >= 0f && Time.time >= deathTime)
        {
            OnDestroyed();
        }
    }

    /// <summary>
    /// Moves the object to a world position and rotation and shows it, without any pool. A released
    /// object gets <see cref="OnSpawned"/>; one still handed out is only moved.
    /// </summary>
    public void Spawn(Vector3 position, float rotation)
    {
        transform.position = position;
        transform.rotation = rotation;
        if (!isActive)
        {
            OnSpawned();
        }

        SetActive(true);
    }

    /// <summary>Sets <see cref="isActive"/> and shows or hides the object's node to match.</summary>
    public virtual void SetActive(bool value)
    {
        isActive = value;
        node.SetActive(value);
    }

    /// <summary>
    /// Releases the object <paramref name="t"/> seconds of game time from now; with 0 it is released
    /// inside this call.
    /// </summary>
    public virtual void Destroy(float t)
    {
        deathTime = Time.time + t;
        if (t == 0f)
        {
            OnDestroyed();
        }
    }

    /// <summary>Called on every release: hides the object, which makes it free for reuse. Overrides add their own clean-up.</summary>
    public virtual void OnDestroyed()
    {
        SetActive(false);
    }
}
