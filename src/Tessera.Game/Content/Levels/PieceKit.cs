namespace Tessera.Game.Content.Levels;

/// <summary>
/// The sets of pieces a spawner draws from. Pieces within a set weigh about the same, so one
/// spawner's push sends all of them at about the same speed.
/// </summary>
public enum PieceKit
{
    /// <summary>Large convex pieces: squares, hexagons, triangles.</summary>
    Blocks,

    /// <summary>Concave pieces: stars, crosses, ells, chevrons.</summary>
    Spikes,

    /// <summary>Pieces with holes: frames and windows.</summary>
    Holed,

    /// <summary>Small, light pieces: pebbles and shards.</summary>
    Pebbles,
}
