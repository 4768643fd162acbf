namespace Tessera.Game;

/// <summary>A game-over screen; the scene's controls open it.</summary>
public class GameOverPanel : Panel
{
}
