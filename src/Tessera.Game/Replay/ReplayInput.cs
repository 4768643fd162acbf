namespace Tessera.Game;

/// <summary>What a player did during a play that changes how it goes on.</summary>
public enum ReplayInputKind
{
    /// <summary>A build asked for (by a press on the field, the build key or the bot), with the pointer where it was.</summary>
    Build,

    /// <summary>The revive control of a revive window.</summary>
    Revive,

    /// <summary>The hurry control of a revive window: the window ends sooner.</summary>
    Hurry,

    /// <summary>The play was held still (a pause key, the pause control, the window losing the focus).</summary>
    Pause,

    /// <summary>The play went on after a pause.</summary>
    Resume,

    /// <summary>The player ended the play from the pause panel (its menu or restart control).</summary>
    Quit,
}

/// <summary>One input of a recorded play.</summary>
/// <param name="frame">Frames since the play started; the frame in which the play started is 0.</param>
/// <param name="kind">What was done.</param>
/// <param name="x">The pointer's place across the game's view, 0 at the left and 1 at the right (builds only).</param>
/// <param name="y">The pointer's place up the game's view, 0 at the bottom and 1 at the top (builds only).</param>
public readonly record struct ReplayInput(int frame, ReplayInputKind kind, float x = 0f, float y = 0f);
