namespace Tessera.Game;

/// <summary>Asks whether to leave the game; the scene's controls open it.</summary>
public class QuitPanel : AnimatedPanel
{
    /// <summary>The quit control: asks the application to end.</summary>
    public void Quit() => host.Platform.application.Quit();
}
