namespace Tessera.Game;

/// <summary>
/// Shows how to play, instead of the first level's play while help is asked for. Its content is the
/// scene's; its play control starts the play without help (<see cref="GameManager.ForcePlay"/>).
/// </summary>
public class HelpPanel : AnimatedPanel
{
}
