namespace Tessera.Game;

/// <summary>Announces a new background; the scene's controls open it.</summary>
public class NewBackgroundPanel : AnimatedPanel
{
}
