namespace Tessera.Game;

/// <summary>
/// What the controller tells about a play as it goes (<see cref="GameManager.playObserver"/>): the
/// recorder writes it down, and a replay's driver uses the start to put the game where the recording began.
/// </summary>
public interface IPlayObserver
{
    /// <summary>A play is starting: called in <see cref="GameManager.Play(bool)"/> before anything of the play is set up.</summary>
    void PlayStarting();

    /// <summary>An input that changes the play's course happened now.</summary>
    void Input(ReplayInputKind kind);

    /// <summary>The play ended (finished or in a game over), its score and time final.</summary>
    void PlayEnded(bool finished);
}
