namespace Tessera.Game;

/// <summary>Shown when a level is finished; its controls are the scene's.</summary>
public class FinishPanel : AnimatedPanel
{
}
