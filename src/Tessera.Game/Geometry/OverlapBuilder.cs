using Clipper2Lib;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Shows where the live pieces near the centre of the field overlap, as pieces of their own (the
/// overlap pieces), rebuilt from scratch every frame. A build takes the pieces of the moment with
/// <see cref="Read"/>: they are what the player scores and what refills the energy.
/// <para>
/// Hooks: <see cref="Start"/> (before the first frame) takes the game controller; every
/// <see cref="Update"/> runs <see cref="BuildOverlappedPolygon"/>. The game controller hands over
/// <see cref="polygons"/> and <see cref="pool"/> when it is created.
/// </para>
/// </summary>
public class OverlapBuilder : Component
{
    /// <summary>
    /// The selection bound, compared with the squared distance of a piece's position from the world
    /// origin: with 5 a piece takes part when it lies within √5 world units of the centre.
    /// </summary>
    public float radius = 5f;

    /// <summary>
    /// Overlaps narrower than this on average (world units, see <see cref="PolygonData.Breadth"/>) are
    /// not shown: slivers where two outlines nearly meet, worth no point and too thin to see.
    /// </summary>
    public float shardBreadth = GameManager.DefaultShardBreadth;

    /// <summary>The template of the overlap pieces, used unless the current level names its own.</summary>
    public Polygon? overlapTemplate;

    /// <summary>A tint every overlap piece takes in place of its template's colours (high contrast); null keeps them.</summary>
    [NonSerialized]
    public Engine.Rendering.Color? contrastColor;

    /// <summary>The live pieces to look at: the game controller's own list, the same object, not a copy.</summary>
    [field: NonSerialized]
    public List<Polygon> polygons { get; set; } = [];

    /// <summary>The pool the overlap pieces come from: the game controller's own.</summary>
    [field: NonSerialized]
    public ObjectPooler? pool { get; set; }

    /// <summary>The overlap pieces now shown, in creation order; the builder's own until <see cref="Read"/> hands them over.</summary>
    [NonSerialized]
    public List<Polygon> currentPolygons = [];

    /// <summary>The game controller, taken when the builder is first enabled.</summary>
    [NonSerialized]
    public GameManager? game;

    [NonSerialized]
    private readonly List<Polygon> selected = [];

    [NonSerialized]
    private readonly List<Paths64> sets = [];

    [NonSerialized]
    private readonly List<Paths64> spareSets = [];

    [NonSerialized]
    private readonly OverlapRegions regions = new();

    [NonSerialized]
    private readonly PolygonData shape = new();

    /// <summary>Before the first frame: takes the game controller's instance.</summary>
    public override void Start()
    {
        game = GameManager.instance;
    }

    /// <summary>Every frame: rebuilds the overlap pieces.</summary>
    public override void Update()
    {
        BuildOverlappedPolygon();
    }

    /// <summary>
    /// Releases the overlap pieces still owned (in order, before any new one is taken, so the pool
    /// hands the same instances out again) and makes one new piece per region where two or more
    /// selected pieces overlap, each centred on its region's box.
    /// </summary>
    /// <exception cref="InvalidOperationException">There are regions to show but no pool or no template to show them with.</exception>
    public void BuildOverlappedPolygon()
    {
        foreach (var piece in currentPolygons)
        {
            piece.Destroy(0f);
        }

        currentPolygons.Clear();
        Select();
        if (selected.Count < 2)
        {
            return;
        }

        // The selected pieces' rings, in storage kept from frame to frame.
        while (spareSets.Count < selected.Count)
        {
            spareSets.Add([]);
        }

        sets.Clear();
        for (int i = 0; i < selected.Count; i++)
        {
            selected[i].data.ToIntPoints(spareSets[i]);
            sets.Add(spareSets[i]);
        }

        var rings = regions.Build(sets);
        if (rings.Count == 0)
        {
            return;
        }

        // A level that names its own template overrides the builder's (levels clear theirs when they start).
        var template = game?.currentLevel?.overlapTemplate ?? overlapTemplate
            ?? throw new InvalidOperationException($"{this} has no overlap template.");
        var owner = pool ?? throw new InvalidOperationException($"{this} has no pool to take overlap pieces from.");

        // One polygon after another (an outer ring starts one, its holes follow), through one shape
        // kept from frame to frame: only the pieces' own shapes are new.
        int first = 0;
        for (int i = 1; i <= rings.Count; i++)
        {
            if (i < rings.Count && !Clipper.IsPositive(rings[i]))
            {
                continue;
            }

            shape.SetRings(null, rings, first, i - first);
            first = i;
            if (shape.Breadth() >= shardBreadth && PolygonData.CreatePolygon(shape, template, owner) is { } piece)
            {
                if (contrastColor is { } tint)
                {
                    piece.Tint(tint);
                }

                currentPolygons.Add(piece);
            }
        }
    }

    /// <summary>
    /// Hands the overlap pieces now shown to the caller, in creation order, and forgets them: the next
    /// rebuild does not release them, they expire on their own.
    /// </summary>
    public List<Polygon> Read()
    {
        var pieces = new List<Polygon>(currentPolygons);
        currentPolygons.Clear();
        return pieces;
    }

    /// <summary>The live pieces whose position (not extent) lies within the bound, in list order.</summary>
    private void Select()
    {
        selected.Clear();
        foreach (var piece in polygons)
        {
            var p = piece.transform.position;
            if ((p.X * p.X) + (p.Y * p.Y) + (p.Z * p.Z) <= radius)
            {
                selected.Add(piece);
            }
        }
    }
}
