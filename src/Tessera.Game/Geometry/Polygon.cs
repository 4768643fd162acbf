using System.Numerics;
using Clipper2Lib;
using Tessera.Engine.Core;
using Tessera.Engine.Physics;
using Tessera.Engine.Rendering;

namespace Tessera.Game;

/// <summary>
/// One flat piece of the field: a pooled object with a physics body, a polygon collider, a fill
/// drawn with a texture and tint chosen once per instance, and one outline per ring. Shape changes
/// rebuild the outlines and the collider at once; the fill and <see cref="area"/> follow at the end
/// of the frame, once however many changes the frame made.
/// </summary>
public class Polygon : PoolObject
{
    /// <summary>Score per unit of area.</summary>
    public float scoreMultiper = 1f;

    /// <summary>Energy per unit of area.</summary>
    public float energyMultiper = 1f;

    /// <summary>Draws the fill; sits on a child of its own, without offset or rotation.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>The outline template: a hidden outline child of the piece.</summary>
    public PolygonEdge? polygonFaceTemplate;

    /// <summary>
    /// Outlines the piece's pooler makes ahead when the pool makes the piece: a shape of this many
    /// rings or fewer (an outline each) then never makes one during play.
    /// </summary>
    public int outlineReserve;

    /// <summary>Texels of the atlas per local unit: how densely the texture repeats across the fill.</summary>
    public float scale = 1f;

    /// <summary>Textures to choose from.</summary>
    public List<Sprite> atlases = [];

    /// <summary>Tints to choose from.</summary>
    public List<Color> colors = [];

    /// <summary>Authoring action: when set, <see cref="OnValidate"/> copies the shape from the collider.</summary>
    public bool copyFromCollider;

    /// <summary>The current shape, in the piece's local coordinates.</summary>
    public PolygonData data = new();

    /// <summary>The template's shape, given back to the instance on every new use.</summary>
    public PolygonData? defaultData;

    /// <summary>The pooler on the piece's own node; hands out its outlines.</summary>
    [NonSerialized]
    public ObjectPooler? pool;

    /// <summary>The chosen tint.</summary>
    public Color color = Color.white;

    /// <summary>The chosen texture.</summary>
    public Sprite? atlas;

    /// <summary>Whether this use of the piece is what a build's cut left of another piece; cleared on every hand-out.</summary>
    [NonSerialized]
    public bool isRemain;

    /// <summary>The fill and <see cref="area"/> must be rebuilt at the end of this frame.</summary>
    public bool dirty;

    /// <summary>Set once the piece was built (scored): it flies off faded and without its outline, so it no longer reads as live.</summary>
    public bool spent { get; private set; }

    /// <summary>The outlines now shown, one per ring, in ring order.</summary>
    [NonSerialized]
    public List<PolygonEdge> currentEdges = [];

    // One fill a thread for every piece: the sprite copies the mesh it builds, so no piece needs to
    // keep one (and the buffers of a fill per piece grew, piece by piece, for every larger shape).
    [ThreadStatic]
    private static PolygonFill? sharedFill;

    [NonSerialized]
    private PolygonData? ownShape;

    // The shape a preparation gave this hand-out, taken by its OnSpawned in place of the template's.
    [NonSerialized]
    private PolygonData? givenShape;

    [NonSerialized]
    private Engine.Hosting.EngineHost? registeredHost;

    /// <summary>The area of the shape as the last fill rebuild measured it: the true area, holes excluded.</summary>
    public float area { get; private set; }

    /// <summary>Energy the piece refills when scored.</summary>
    public float energy => area * energyMultiper;

    /// <summary>Points the piece scores.</summary>
    public float score => area * scoreMultiper;

    /// <summary>The piece's physics body.</summary>
    public Body2D? rb { get; private set; }

    /// <summary>The piece's collider.</summary>
    public PolygonCollider2D? polygonCollider { get; private set; }

    /// <summary>
    /// One-time set-up of an instance: components found, the template's shape kept, the outline
    /// template hidden, texture and tint chosen, the sprite built.
    /// </summary>
    public override void OnStart()
    {
        base.OnStart();
        rb = GetComponent<Body2D>();
        pool = GetComponent<ObjectPooler>();
        polygonCollider = GetComponent<PolygonCollider2D>();
        defaultData = data;
        polygonFaceTemplate?.node.SetActive(false);
        currentEdges.Clear();
        if (pool != null && polygonFaceTemplate != null)
        {
            pool.Prewarm(polygonFaceTemplate, outlineReserve, transform);
        }

        atlas = Extensions.Random(atlases);
        color = Extensions.Random(colors);
        Init();
        RegisterAfterFrame();
        if (pool != null && polygonFaceTemplate != null)
        {
            // A plain use shows an outline per ring of the template's shape. They are made here,
            // where that first use would make them, so that an instance whose first use takes its own
            // shape at once still draws its outlines' gradients in the same place of the game's
            // random sequence: the same seed plays the same.
            pool.Prewarm(polygonFaceTemplate, data.pathes.Count, transform);
        }
    }

    /// <summary>
    /// Every new use starts with the template's shape (or the one <see cref="PrepareUse"/> gave it),
    /// and at rest: a released body keeps its velocities, and a spawner's push would add to what the
    /// last use left, so that over a long session the pieces flew ever faster past the centre.
    /// </summary>
    public override void OnSpawned()
    {
        base.OnSpawned();
        isRemain = false;
        spent = false;
        var shape = givenShape ?? defaultData ?? data;
        givenShape = null;
        UpdateData(shape);
        if (rb != null)
        {
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0f;
        }
    }

    /// <summary>Hides the piece and takes it out of the live pieces (if it was there).</summary>
    public override void OnDestroyed()
    {
        SetActive(false);
        GameManager.instance?.RemovePolygon(this);
    }

    public override void OnDestroy()
    {
        if (registeredHost != null)
        {
            PieceFills.For(registeredHost).Remove(this);
        }
    }

    /// <summary>Builds the piece's own sprite on the atlas's texture and asks for a fill.</summary>
    public void Init()
    {
        if (atlas != null && spriteRenderer != null)
        {
            var texture = atlas.texture;
            spriteRenderer.sprite = new Sprite(
                texture,
                new RectF(-texture.width, -texture.height, texture.width, texture.height),
                new Vector2(0.5f, 0.5f),
                atlas.pixelsPerUnit);
        }

        dirty = true;
    }

    public void MarkAsDirty() => dirty = true;

    /// <summary>
    /// Prepares a hand-out that gets its own shape at once (see the pool's spawn with a
    /// preparation): the piece moves to <paramref name="position"/>, and its
    /// <see cref="OnSpawned"/> takes the integer world <paramref name="rings"/>, placed there, in
    /// place of the template's shape, whose outlines and collider would only be thrown away. The
    /// rings go into the shape of the piece's earlier uses, which are over, so the overlap pieces
    /// made anew every frame reuse their rings.
    /// </summary>
    internal void PrepareUse(Vector3 position, Paths64 rings)
    {
        transform.position = position;
        ownShape ??= new PolygonData();
        ownShape.SetRings(transform, rings, 0, rings.Count);
        givenShape = ownShape;
    }

    /// <summary>Marks the piece as built: faded at once, its outline gone, until it is used again.</summary>
    public void MarkSpent()
    {
        spent = true;
        foreach (var edge in currentEdges)
        {
            edge.node.SetActive(false);
        }

        if (spriteRenderer != null)
        {
            spriteRenderer.color = SpentColor(color);
        }
    }

    /// <summary>The tint of a spent piece: greyed and half see-through.</summary>
    public static Color SpentColor(Color live)
    {
        float grey = ((live.r + live.g + live.b) / 3f) * 0.6f;
        return new Color(grey, grey, grey, live.a * 0.45f);
    }

    /// <summary>Takes <paramref name="newData"/> as the shape: outlines and collider now, the fill after the frame.</summary>
    public void UpdateData(PolygonData newData)
    {
        data = newData;
        data.transform = transform;
        foreach (var edge in currentEdges)
        {
            edge.Destroy(0f);
        }

        currentEdges.Clear();
        if (pool != null && polygonFaceTemplate != null)
        {
            foreach (var ring in data.pathes)
            {
                var edge = pool.Spawn(polygonFaceTemplate, transform.position, transform.rotation, transform);
                edge.UpdatePath(ring);
                edge.node.SetActive(!spent);
                currentEdges.Add(edge);
            }
        }

        UpdateCollider();
        dirty = true;
    }

    /// <summary>Copies the rings into the collider, ring 0 the outer boundary.</summary>
    public void UpdateCollider()
    {
        if (polygonCollider == null)
        {
            return;
        }

        polygonCollider.pathCount = data.pathes.Count;
        for (int i = 0; i < data.pathes.Count; i++)
        {
            polygonCollider.SetPath(i, data.pathes[i].points);
        }
    }

    /// <summary>The shape as integer rings for the triangulator: ring 0 the outline, then the holes.</summary>
    public Paths64 ToPolygon()
    {
        var rings = new Paths64(data.pathes.Count);
        foreach (var path in data.pathes)
        {
            rings.Add(path.ToPolygonPoints());
        }

        return rings;
    }

    /// <summary>Shows the piece in <paramref name="tint"/> for the rest of this use.</summary>
    public void Tint(Color tint)
    {
        color = tint;
        if (spriteRenderer != null)
        {
            spriteRenderer.color = tint;
        }
    }

    /// <summary>Rebuilds the fill mesh and <see cref="area"/> from the current shape.</summary>
    public void UpdateSprite()
    {
        if (!BeginFill())
        {
            return;
        }

        var fill = sharedFill ??= new PolygonFill();
        fill.Build(data, scale, pixelsPerUnit);
        EndFill(fill);
    }

    /// <summary>Texels per unit of the chosen texture, what the fill maps the shape by.</summary>
    internal float pixelsPerUnit => atlas?.pixelsPerUnit ?? 1f;

    /// <summary>The start of a fill rebuild: the tint of the moment; false when there is no sprite to fill.</summary>
    internal bool BeginFill()
    {
        if (spriteRenderer == null)
        {
            return false;
        }

        spriteRenderer.color = spent ? SpentColor(color) : color;
        return true;
    }

    /// <summary>The end of a fill rebuild: <paramref name="fill"/>, built from the shape, becomes the sprite's mesh and the area.</summary>
    internal void EndFill(PolygonFill fill)
    {
        area = fill.area;
        spriteRenderer!.sprite?.OverrideGeometry(fill.vertices, fill.indices);
        float k = pixelsPerUnit / scale;
        spriteRenderer.transform.localScale = new Vector3(k, k, k);
    }

    /// <summary>Authoring: copies the collider's paths into the stored shape when asked to.</summary>
    public void OnValidate()
    {
        if (!copyFromCollider)
        {
            return;
        }

        copyFromCollider = false;
        polygonCollider = GetComponent<PolygonCollider2D>();
        if (polygonCollider != null)
        {
            data = PolygonData.FromPolygonCollider(transform, polygonCollider);
        }
    }

    private void RegisterAfterFrame()
    {
        if (registeredHost != null)
        {
            return;
        }

        registeredHost = host;
        PieceFills.For(registeredHost).Add(this);
    }
}
