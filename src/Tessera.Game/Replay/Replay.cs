using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// One play, recorded so that it can be played again to the same end: where it started (the level,
/// whether it was the furthest level reached, the energy, the seed of the game's random choices and
/// the clock's phase), every input that changed its course with the frame it fell in, and what it
/// came to.
/// </summary>
public sealed class Replay
{
    /// <summary>The version of the file format this game writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The game's version that recorded the play.</summary>
    public string gameVersion = ReplayFormat.CurrentGameVersion;

    /// <summary>The level played, zero-based.</summary>
    public int level;

    /// <summary>Whether the level was the furthest one reached (it has its time limit then, and its first-time spawners).</summary>
    public bool furthest = true;

    /// <summary>The seed the game's random choices started from when the play began.</summary>
    public int seed;

    /// <summary>The level's energy when the play began.</summary>
    public float energy;

    /// <summary>The clock's phase when the play began.</summary>
    public ClockPhase clock;

    /// <summary>When the play ended, in UTC.</summary>
    public DateTime recordedAt;

    /// <summary>The inputs, in the order they happened.</summary>
    public List<ReplayInput> inputs = [];

    /// <summary>Whether the play ended with the level finished (else in a game over).</summary>
    public bool finished;

    /// <summary>The points of the play.</summary>
    public int points;

    /// <summary>Game seconds the play lasted.</summary>
    public float seconds;

    /// <summary>Frames from the play's start to its end.</summary>
    public int frames;

    /// <summary>Builds the cooldown let through.</summary>
    public int builds;

    /// <summary>The points of the best build of the play.</summary>
    public int bestBuild;

    /// <summary>Revive windows the player revived in.</summary>
    public int revives;
}
