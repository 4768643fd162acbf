namespace Tessera.Game;

/// <summary>A panel that offers to fill the hearts; the scene's controls open it.</summary>
public class RefillPanel : AnimatedPanel
{
    /// <summary>The fill control: fills the hearts to the maximum at once.</summary>
    public void FillHearts() => GameManager.instance?.TryFillHearts(-1);
}
