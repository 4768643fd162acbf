using Tessera.Engine.Core;

namespace Tessera.Desktop.Demo;

/// <summary>Turns its node at a steady rate in game time.</summary>
public sealed class Spinner : Component
{
    /// <summary>Positive turns anticlockwise.</summary>
    public float degreesPerSecond = 30f;

    /// <summary>Each frame: turns by the rate times the frame's game time.</summary>
    public override void Update() => transform.localRotation += degreesPerSecond * Time.deltaTime;
}
