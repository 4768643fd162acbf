using System.Numerics;

namespace Tessera.Game.Content.Levels;

/// <summary>
/// The ten level scenes' design values. Difficulty rises from level to level: longer limits, less
/// energy per build, more spawners sending lighter, more awkward pieces, and from the sixth level on
/// faster and with more spin. Levels 2 to 4 send theirs slowly, so that overlaps grow for a while and
/// waiting for a large one pays, where building blindly cuts them while they are small.
/// Each level's drain is then tuned against a model of a new player (tools/Tessera.Tune): it finishes
/// the first level nearly always, the second three times in four, and each later level a little less
/// often, down to about one play in four on the last; the careful bot, which reads the game's state,
/// finishes every level, and the careless one, which builds blindly, rarely gets past the second. The
/// drain does not rise every step, since richer fields refill faster, but it is high enough everywhere
/// that a play without builds runs dry within a few seconds. The first level opens with two pieces
/// that cross slowly in the middle, a build worth making in its first seconds. The first level of
/// each background also brings a few extra pieces while it is the furthest one reached, to show what
/// the new stretch is made of.
/// </summary>
public static class LevelDesigns
{
    /// <summary>Number of level scenes.</summary>
    public const int Count = 10;

    // The push acts over one physics step (0.02 s at normal speed) on a body whose mass is its area,
    // so a piece of mass m starts at force × 0.02 / m units per second.
    private const float PhysicsStep = 0.02f;

    private static readonly float[] EasyRanges = [0f, 1f, 40f, 70f];
    private static readonly float[] HardRanges = [0f, 2f, 50f, 90f];

    private static readonly Vector2 Left = new(-3.5f, 1.2f);
    private static readonly Vector2 Right = new(3.5f, -1.2f);
    private static readonly Vector2 Top = new(0f, 5.7f);
    private static readonly Vector2 Bottom = new(0f, -5.7f);
    private static readonly Vector2 TopLeft = new(-3.4f, 4.3f);
    private static readonly Vector2 TopRight = new(3.4f, 4.3f);
    private static readonly Vector2 BottomLeft = new(-3.4f, -4.3f);
    private static readonly Vector2 BottomRight = new(3.4f, -4.3f);

    private static readonly LevelDesign[] Designs =
    [
        new(30f, 100f, 100f, 0.68f, 9.66f, EasyRanges,
        [
            .. Opening(PieceKit.Blocks, Left, new(0.5f, -0.3f), slow: 1.1f, fast: 1.9f, meet: 3f),
            Aim(PieceKit.Blocks, Left, new(0.5f, -0.3f), 0.7f, 8f, cooldown: 2.2f, offset: -2.2f),
            Aim(PieceKit.Blocks, Right, new(-0.5f, 0.3f), 0.7f, 8f, cooldown: 2.2f, offset: -1.1f),
            Aim(PieceKit.Blocks, Top, Vector2.Zero, 1f, 5f, cooldown: 2.5f, offset: -1.5f, maxCount: 3, onlyFirstTime: true),
        ]),
        new(35f, 100f, 100f, 0.6f, 13.25f, EasyRanges,
        [
            Aim(PieceKit.Blocks, Left, new(0.4f, -0.2f), 0.9f, 12f, cooldown: 1.6f),
            Aim(PieceKit.Blocks, Right, new(-0.4f, 0.2f), 0.9f, 12f, cooldown: 1.6f, offset: 0.8f),
            Aim(PieceKit.Spikes, Bottom, new(0.2f, 0f), 1f, 12f, cooldown: 3f, offset: 1.5f),
        ]),
        new(40f, 100f, 100f, 0.585f, 9.10f, EasyRanges,
        [
            Aim(PieceKit.Spikes, TopLeft, new(0.3f, -0.3f), 0.6f, 14f, cooldown: 1.7f),
            Aim(PieceKit.Blocks, Right, new(-0.3f, 0.1f), 0.6f, 14f, cooldown: 1.7f, offset: 0.6f),
            Aim(PieceKit.Pebbles, BottomRight, new(-0.5f, 0.5f), 0.8f, 6f, cooldown: 1.2f, maxCount: 12),
        ]),
        new(45f, 110f, 110f, 0.55f, 11.85f, EasyRanges,
        [
            Aim(PieceKit.Holed, Left, new(0.4f, -0.4f), 0.75f, 15f, cooldown: 2f),
            Aim(PieceKit.Spikes, Right, new(-0.4f, 0.4f), 0.8f, 15f, cooldown: 1.6f, offset: 0.5f),
            Aim(PieceKit.Blocks, Top, new(-0.2f, 0f), 0.8f, 15f, cooldown: 2.2f, offset: 1f),
        ]),
        new(50f, 120f, 120f, 0.52f, 13.15f, EasyRanges,
        [
            Aim(PieceKit.Blocks, Left, new(0.3f, 0f), 0.85f, 18f, cooldown: 1.5f),
            Aim(PieceKit.Holed, Right, new(-0.3f, 0f), 0.85f, 18f, cooldown: 1.9f, offset: 0.7f),
            Aim(PieceKit.Pebbles, Top, new(0f, -0.5f), 1.15f, 7f, cooldown: 0.9f, maxCount: 20),
            Aim(PieceKit.Spikes, Bottom, Vector2.Zero, 0.95f, 18f, cooldown: 2.5f, maxCount: 5, onlyFirstTime: true),
        ]),
        new(55f, 120f, 120f, 0.375f, 18.00f, HardRanges,
        [
            Aim(PieceKit.Spikes, TopLeft, new(0.2f, -0.2f), 1.2f, 20f, cooldown: 1.8f),
            Aim(PieceKit.Blocks, TopRight, new(-0.2f, -0.2f), 1.3f, 20f, cooldown: 1.6f, offset: 0.4f),
            Aim(PieceKit.Holed, BottomLeft, new(0.2f, 0.2f), 1.2f, 20f, cooldown: 2f, offset: 0.8f),
            Aim(PieceKit.Pebbles, BottomRight, new(-0.2f, 0.2f), 1.6f, 8f, cooldown: 1.4f, offset: 1.2f),
            Aim(PieceKit.Spikes, Top, Vector2.Zero, 1.3f, 20f, cooldown: 2.2f, maxCount: 6, onlyFirstTime: true),
        ]),
        new(60f, 130f, 130f, 0.35f, 15.61f, HardRanges,
        [
            Aim(PieceKit.Spikes, Left, new(0.5f, -0.5f), 1.3f, 25f, cooldown: 1.5f),
            Aim(PieceKit.Spikes, Right, new(-0.5f, 0.5f), 1.3f, 25f, cooldown: 1.5f, offset: 0.75f),
            Aim(PieceKit.Holed, Top, new(0.3f, 0f), 1.3f, 25f, cooldown: 2f, offset: 0.3f),
            Aim(PieceKit.Pebbles, Bottom, new(-0.3f, 0f), 1.7f, 10f, cooldown: 1.1f, maxCount: 25),
        ]),
        new(65f, 100f, 130f, 0.325f, 18.28f, HardRanges,
        [
            Aim(PieceKit.Holed, Left, new(0.3f, 0.3f), 1.3f, 28f, cooldown: 1.7f),
            Aim(PieceKit.Holed, Right, new(-0.3f, -0.3f), 1.3f, 28f, cooldown: 1.7f, offset: 0.85f),
            Aim(PieceKit.Spikes, Top, Vector2.Zero, 1.4f, 28f, cooldown: 1.9f, offset: -0.5f),
            Aim(PieceKit.Blocks, Bottom, Vector2.Zero, 1.4f, 28f, cooldown: 2.1f, offset: 0.4f),
            Aim(PieceKit.Pebbles, TopRight, new(-0.4f, -0.4f), 1.8f, 11f, cooldown: 1f, maxCount: 30),
        ]),
        new(70f, 140f, 140f, 0.3f, 21.29f, HardRanges,
        [
            Aim(PieceKit.Spikes, TopLeft, new(0.4f, -0.2f), 1.5f, 35f, cooldown: 1.4f),
            Aim(PieceKit.Holed, TopRight, new(-0.4f, -0.2f), 1.5f, 35f, cooldown: 1.6f, offset: 0.5f),
            Aim(PieceKit.Spikes, BottomLeft, new(0.4f, 0.2f), 1.5f, 35f, cooldown: 1.4f, offset: 0.7f),
            Aim(PieceKit.Holed, BottomRight, new(-0.4f, 0.2f), 1.5f, 35f, cooldown: 1.6f, offset: 1.1f),
            Aim(PieceKit.Pebbles, Left, Vector2.Zero, 1.9f, 14f, cooldown: 0.8f, maxCount: 30),
        ]),
        new(80f, 150f, 150f, 0.275f, 21.95f, HardRanges,
        [
            Aim(PieceKit.Spikes, Left, new(0.6f, -0.3f), 1.7f, 45f, cooldown: 1.2f),
            Aim(PieceKit.Spikes, Right, new(-0.6f, 0.3f), 1.7f, 45f, cooldown: 1.2f, offset: 0.6f),
            Aim(PieceKit.Holed, Top, new(-0.3f, 0f), 1.7f, 45f, cooldown: 1.5f, offset: 0.3f),
            Aim(PieceKit.Holed, Bottom, new(0.3f, 0f), 1.7f, 45f, cooldown: 1.5f, offset: 1f),
            Aim(PieceKit.Pebbles, TopLeft, new(0.5f, -0.5f), 2f, 16f, cooldown: 0.5f, offset: 2f, maxCount: 30),
        ]),
    ];

    /// <summary>The design of level scene <paramref name="number"/>.</summary>
    public static LevelDesign Of(int number) => Designs[number];

    /// <summary>The usual mass of a piece of <paramref name="kit"/>: pieces are drawn with a density of 1.</summary>
    public static float TypicalMass(PieceKit kit) => kit == PieceKit.Pebbles ? 0.36f : 1.05f;

    /// <summary>
    /// Two single pieces sent one after the other from <paramref name="anchor"/> toward
    /// <paramref name="target"/>, the second faster, so that it catches up with the first
    /// <paramref name="meet"/> units along the way: the two cross slowly, one over the other, and make
    /// a large overlap that grows and shrinks over about a second, early in the play.
    /// </summary>
    private static SpawnerDesign[] Opening(PieceKit kit, Vector2 anchor, Vector2 target, float slow, float fast, float meet)
    {
        // A spawner with one spawn sends it at cooldown + offset after the play starts.
        const float Once = 10f;
        float delay = (meet / slow) - (meet / fast);
        return
        [
            Aim(kit, anchor, target, slow, 6f, cooldown: Once, offset: -Once, maxCount: 1),
            Aim(kit, anchor, target, fast, 6f, cooldown: Once, offset: delay - Once, maxCount: 1),
        ];
    }

    /// <summary>
    /// A spawner at <paramref name="anchor"/> that sends its pieces toward <paramref name="target"/>
    /// at about <paramref name="speed"/> units per second, spinning either way up to <paramref name="spin"/>.
    /// </summary>
    private static SpawnerDesign Aim(
        PieceKit kit,
        Vector2 anchor,
        Vector2 target,
        float speed,
        float spin,
        float cooldown,
        float offset = 0f,
        int maxCount = 0,
        bool onlyFirstTime = false)
    {
        var force = Vector2.Normalize(target - anchor) * (speed * TypicalMass(kit) / PhysicsStep);

        // Far enough to cross the whole field at that speed, and a little more.
        float lifeTime = MathF.Ceiling((2f * anchor.Length() / speed) + 1f);
        return new SpawnerDesign(kit, anchor, force, new Vector2(-spin, spin), cooldown, offset, lifeTime, maxCount, onlyFirstTime);
    }
}
