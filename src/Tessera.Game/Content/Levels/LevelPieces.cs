using Tessera.Game.Content.Pieces;

namespace Tessera.Game.Content.Levels;

/// <summary>
/// The piece templates of the level scenes, one list per <see cref="PieceKit"/>. They are made once
/// and shared by every load of every level, so the pool keeps reusing the same instances instead of
/// starting new lists each time a level is reloaded.
/// </summary>
public static class LevelPieces
{
    private static readonly Lazy<List<Polygon>> Blocks = new(() =>
    [
        PieceTemplates.Create("square", PieceShapes.Regular(4, 0.75f, 45f), Palettes.Jewel()),
        PieceTemplates.Create("hexagon", PieceShapes.Regular(6, 0.66f), Palettes.Tide()),
        PieceTemplates.Create("triangle", PieceShapes.Regular(3, 0.9f, 90f), Palettes.Ember()),
        PieceTemplates.Create("pentagon", PieceShapes.Regular(5, 0.7f, 90f), Palettes.Jewel()),
    ]);

    private static readonly Lazy<List<Polygon>> Spikes = new(() =>
    [
        PieceTemplates.Create("star", PieceShapes.Star(5, 0.9f, 0.42f), Palettes.Ember()),
        PieceTemplates.Create("cross", PieceShapes.Cross(1.3f, 0.45f), Palettes.Tide()),
        PieceTemplates.Create("ell", PieceShapes.Ell(1.3f, 0.45f), Palettes.Jewel()),
        PieceTemplates.Create("chevron", PieceShapes.Chevron(1.4f, 1.1f, 0.45f), Palettes.Ember()),
    ]);

    private static readonly Lazy<List<Polygon>> Holed = new(() =>
    [
        PieceTemplates.Create("frame", PieceShapes.Frame(4, 0.85f, 0.45f, 45f), Palettes.Jewel()),
        PieceTemplates.Create("ring", PieceShapes.Frame(8, 0.72f, 0.36f), Palettes.Tide()),
        PieceTemplates.Create("window", PieceShapes.Window(1.6f, 0.9f, 0.42f), Palettes.Ember()),
    ]);

    private static readonly Lazy<List<Polygon>> Pebbles = new(() =>
    [
        PieceTemplates.Create("pebble", PieceShapes.Regular(8, 0.38f), Palettes.Tide()),
        PieceTemplates.Create("shard", PieceShapes.Regular(3, 0.5f, 30f), Palettes.Ember()),
        PieceTemplates.Create("chip", PieceShapes.Regular(4, 0.42f), Palettes.Jewel()),
    ]);

    /// <summary>The templates of <paramref name="kit"/>.</summary>
    public static List<Polygon> Of(PieceKit kit) => kit switch
    {
        PieceKit.Blocks => Blocks.Value,
        PieceKit.Spikes => Spikes.Value,
        PieceKit.Holed => Holed.Value,
        _ => Pebbles.Value,
    };
}
