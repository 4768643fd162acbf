namespace Tessera.Engine.Platform;

/// <summary>What happened to a play of a level.</summary>
public enum ProgressionStatus
{
    /// <summary>The play began.</summary>
    Start,

    /// <summary>The level was won.</summary>
    Complete,

    /// <summary>The play ended in a game over.</summary>
    Fail,
}
