namespace Tessera.Game;

/// <summary>What a driver of headless plays counts as it plays: the figures a bot play's result is made of.</summary>
public interface IPlayTally
{
    /// <summary>Builds asked for.</summary>
    int builds { get; }

    /// <summary>Revive windows revived in.</summary>
    int revives { get; }

    /// <summary>Plays that ended with the level finished.</summary>
    int finishes { get; }

    /// <summary>Plays that ended in a game over.</summary>
    int gameOvers { get; }
}
