using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// Shows <see cref="on"/> while the <see cref="Toggle"/> on its node is on and <see cref="notOn"/>
/// while it is off. It follows the toggle each frame, so a toggle set from code without its change
/// event is followed too.
/// </summary>
public sealed class ToggleHelper : Component
{
    /// <summary>Objects shown while the toggle is on.</summary>
    public List<Node> on = [];

    /// <summary>Objects shown while the toggle is off.</summary>
    public List<Node> notOn = [];

    private Toggle? toggle;

    /// <summary>When created: takes the toggle on the node.</summary>
    public override void Awake() => toggle = GetComponent<Toggle>();

    /// <summary>Each frame: <see cref="Setup"/>.</summary>
    public override void Update() => Setup();

    /// <summary>Every object of <see cref="on"/> active iff the toggle is on, every object of <see cref="notOn"/> iff it is off.</summary>
    /// <exception cref="InvalidOperationException">There was no toggle on the node when the helper was created.</exception>
    public void Setup()
    {
        bool isOn = (toggle ?? throw new InvalidOperationException($"The toggle helper on '{node.path}' has no toggle beside it.")).isOn;
        foreach (var shown in on)
        {
            shown.SetActive(isOn);
        }

        foreach (var shown in notOn)
        {
            shown.SetActive(!isOn);
        }
    }
}
