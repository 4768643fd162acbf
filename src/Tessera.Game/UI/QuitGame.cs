using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The menu's quit hint, on its own node: shown by the menu's first back press, it hides itself after
/// <see cref="time"/> seconds, and a back press while it shows quits the game. Its own per-frame work
/// begins with the frame after <see cref="Show"/>, so the press that shows it never also quits.
/// </summary>
public class QuitGame : Component
{
    /// <summary>Seconds of game time the hint stays, during which a second back press quits.</summary>
    public float time = 1.5f;

    private float startTime;

    /// <summary>When created: the hint starts hidden.</summary>
    public override void Awake() => node.SetActive(false);

    /// <summary>Shows the hint and starts its time again.</summary>
    public void Show()
    {
        startTime = Time.time;
        node.SetActive(true);
    }

    /// <summary>Each frame while shown: hides once its time is over, and quits on a back press (also in the frame it hides).</summary>
    public override void Update()
    {
        if (Time.time > startTime + time)
        {
            node.SetActive(false);
        }

        if (PlayerKeys.Back(host.Input))
        {
            host.Platform.application.Quit();
        }
    }
}
