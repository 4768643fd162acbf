/*
 * Lets tests compare hook calls as a list of strings, with several recorders pointed at one list
 * when the order across nodes matters.
 */
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared list, as "name.Hook".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Hooks that ran before a test replaces this list stay in the old one, such as Awake and
    /// OnEnable during AddComponent on an active node.
    /// </summary>
    public List<string> log = [];

    public Action<Recorder>? onUpdate;

    public override void Awake() => log.Add($"{name}.Awake");

    public override void OnEnable() => log.Add($"{name}.OnEnable");

    public override void Start() => log.Add($"{name}.Start");

    public override void Update()
    {
        log.Add($"{name}.Update");
        // Runs after the entry is written, so "name.Update" is logged even when the callback
        // throws, and anything the callback causes comes later in the list.
        onUpdate?.Invoke(this);
    }

    public override void LateUpdate() => log.Add($"{name}.LateUpdate");

    public override void FixedUpdate() => log.Add($"{name}.FixedUpdate");

    public override void OnDisable() => log.Add($"{name}.OnDisable");

    public override void OnDestroy() => log.Add($"{name}.OnDestroy");
}
