using System.Numerics;

namespace Tessera.Game.Content.Levels;

/// <summary>
/// One spawner of a level as the designer set it: where pieces appear, the push and spin they get,
/// when and how often they come, and which set of pieces they are drawn from.
/// </summary>
/// <param name="kit">The pieces to draw from.</param>
/// <param name="anchor">World position where pieces appear, usually just outside the view.</param>
/// <param name="force">Push over the first physics step, in world axes.</param>
/// <param name="torque">Range of the random spin.</param>
/// <param name="cooldown">Game seconds between spawns.</param>
/// <param name="offset">Game seconds by which the spawn times are shifted; positive delays the first.</param>
/// <param name="lifeTime">Game seconds a piece lives.</param>
/// <param name="maxCount">Most spawns per play; 0 for no limit.</param>
/// <param name="onlyFirstTime">Runs only while the level is the furthest one reached.</param>
public sealed record SpawnerDesign(
    PieceKit kit,
    Vector2 anchor,
    Vector2 force,
    Vector2 torque,
    float cooldown,
    float offset = 0f,
    float lifeTime = 8f,
    int maxCount = 0,
    bool onlyFirstTime = false)
{
    /// <summary>Range of the random turn given to each piece, in degrees.</summary>
    public Vector2 randomRotation { get; init; } = new(0f, 360f);
}
