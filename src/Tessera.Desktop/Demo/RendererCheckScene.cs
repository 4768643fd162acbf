/*
 * Fills a scene with test pictures whose textures are generated in code, each arranged so that a
 * rendering fault is visible by eye. Register hands Build to the scene library, and UiCheckScene
 * calls Build directly to get the same world behind its interface. Build adds the camera, then
 * sprites through AddSprite and lines on nodes of their own, with sorting orders deciding what
 * covers what. The hexagon, the ring and the moon's orbit share one centre, and their Spinner
 * components do the turning after Build returns.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Demo;

/// <summary>
/// A scene that shows each thing the world renderer must get right at a glance: a wrapped checker
/// backdrop, an upright "F" (it reads wrong if anything is mirrored or flipped), tints and alpha,
/// a textured hexagon made of override geometry, sorting, and gradient lines, open and closed, turning.
/// </summary>
public static class RendererCheckScene
{
    public const string Name = "RendererCheck";

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static void Register() => SceneLibrary.Register(Name, Build);

    /// <summary>Builds the scene's nodes into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var cameraNode = new Node("Camera", scene) { tag = Camera.MainCameraTag };
        var camera = cameraNode.AddComponent<Camera>();
        camera.orthographicSize = 8f;
        camera.backgroundColor = new Color(0.08f, 0.09f, 0.14f);

        // Each tile holds two cells each way: texel (3, 3) gives 0 and the lighter colour, (8, 3)
        // gives 1 and the darker, (8, 8) gives 2 and the lighter again, so repeats join without a
        // seam.
        var checker = Texture.Generate(16, 16, "checker", (x, y) =>
            ((x / 8) + (y / 8)) % 2 == 0 ? new Color(0.22f, 0.25f, 0.33f) : new Color(0.16f, 0.18f, 0.24f));
        checker.filterMode = FilterMode.Point;
        // At 4 texels per unit, the 64 by 128 texel quad set below covers 16 by 32 units, centred
        // on the pivot at texel (8, 8).
        var backdropSprite = new Sprite(checker, new RectF(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 4f);

        // Four by eight repeats of the 16-texel checker: only sampling with wrap shows the pattern throughout.
        backdropSprite.OverrideGeometry([new(-24, -56), new(40, -56), new(40, 72), new(-24, 72)], [0, 1, 2, 0, 2, 3]);
        AddSprite(scene, "Backdrop", backdropSprite, Vector3.Zero, Color.white, -100);

        // The top bar of the F is row 6, so y counts upwards from the bottom row; column 0 is the
        // stem, and the middle arm in row 3 stops one texel short.
        var letter = Texture.Generate(5, 7, "letter F", (x, y) =>
            x == 0 || y == 6 || (y == 3 && x < 4) ? new Color(1f, 0.85f, 0.3f) : Color.clear);
        letter.filterMode = FilterMode.Point;
        AddSprite(scene, "Upright F", Sprite.Create(letter, 2f), new Vector3(-2.5f, 5f, 0f), Color.white, 5);

        var fade = Texture.Generate(64, 64, "fade", (x, y) => new Color(x / 63f, y / 63f, 1f - (x / 63f)));
        var fadeSprite = Sprite.Create(fade, 32f);
        AddSprite(scene, "Fade", fadeSprite, new Vector3(2f, 5f, 0f), Color.white, 0);
        AddSprite(scene, "Fade tinted", fadeSprite, new Vector3(3f, 4f, 0f), new Color(0.3f, 1f, 0.4f, 0.5f), 1);
        // Created after the other two fades but sorted lowest, so it lies underneath only if
        // sorting order outranks creation order. Each fade is 64 / 32 = 2 units wide and shifted
        // by one unit, which leaves an overlap to judge by.
        AddSprite(scene, "Fade behind", fadeSprite, new Vector3(1f, 4f, 0f), new Color(1f, 0.3f, 0.3f), -1);

        var stripes = Texture.Generate(32, 32, "stripes", (x, y) =>
            (x + y) % 16 < 8 ? new Color(0.95f, 0.45f, 0.2f) : new Color(0.95f, 0.8f, 0.3f));
        var hexSprite = new Sprite(stripes, new RectF(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 16f);
        var hexVertices = new Vector2[7];
        var hexTriangles = new ushort[18];
        hexVertices[0] = new Vector2(16f, 16f);
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.PI / 3f;
            // A radius of 40 texels about (16, 16) reaches from -24 to 56, outside the 32-texel
            // texture, so the stripes must wrap here too.
            hexVertices[i + 1] = new Vector2(16f + (40f * MathF.Cos(angle)), 16f + (40f * MathF.Sin(angle)));
            hexTriangles[i * 3] = 0;
            hexTriangles[(i * 3) + 1] = (ushort)(i + 1);
            // The modulo closes the fan round the centre vertex 0: for i = 5 the triangle is 0, 6,
            // 1, where a plain i + 2 would name vertex 7, past the end.
            hexTriangles[(i * 3) + 2] = (ushort)(((i + 1) % 6) + 1);
        }

        hexSprite.OverrideGeometry(hexVertices, hexTriangles);
        var hex = AddSprite(scene, "Hexagon", hexSprite, new Vector3(0f, -0.5f, 0f), Color.white, 2);
        hex.AddComponent<Spinner>().degreesPerSecond = 20f;

        var ring = new Node("Ring", scene);
        ring.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        ring.AddComponent<Spinner>().degreesPerSecond = -35f;
        var square = ring.AddComponent<LineRenderer>();
        square.width = 0.3f;
        square.loop = true;
        square.sortingOrder = 3;
        square.SetPositions([new(-3.2f, -3.2f, 0f), new(3.2f, -3.2f, 0f), new(3.2f, 3.2f, 0f), new(-3.2f, 3.2f, 0f)]);
        square.colorGradient = new Gradient(
            new GradientKey(new Color(1f, 0.2f, 0.3f), 0f),
            new GradientKey(new Color(1f, 0.9f, 0.2f), 0.5f),
            new GradientKey(new Color(0.2f, 0.5f, 1f), 1f));

        var zigzag = new Node("Zigzag", scene).AddComponent<LineRenderer>();
        zigzag.transform.localPosition = new Vector3(0f, -6f, 0f);
        zigzag.width = 0.25f;
        zigzag.sortingOrder = 3;
        var points = new Vector3[9];
        for (int i = 0; i < points.Length; i++)
        {
            // Nine points run from -3.6 to -3.6 + 8 * 0.9 = 3.6, centred on the node, with both
            // ends low.
            points[i] = new Vector3(-3.6f + (i * 0.9f), i % 2 == 0 ? -0.6f : 0.6f, 0f);
        }

        zigzag.SetPositions(points);
        zigzag.colorGradient = Gradient.Between(new Color(0.3f, 1f, 0.6f), new Color(0.9f, 0.3f, 1f, 0.3f));

        var orbit = new Node("Orbit", scene);
        orbit.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        orbit.AddComponent<Spinner>().degreesPerSecond = 45f;
        // The moon has no Spinner; its parent's turning carries it round at 4.4 units. The ring's
        // corners reach about 4.5 units (3.2 times the square root of 2), so they pass beneath it,
        // order 3 under order 4.
        var moon = new Node("Moon", orbit.transform);
        moon.transform.localPosition = new Vector3(4.4f, 0f, 0f);
        moon.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        moon.AddComponent<SpriteRenderer>().sprite = fadeSprite;
        moon.GetComponent<SpriteRenderer>()!.sortingOrder = 4;
    }

    private static Node AddSprite(Scene scene, string name, Sprite sprite, Vector3 position, Color color, int sortingOrder)
    {
        var node = new Node(name, scene);
        node.transform.localPosition = position;
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.color = color;
        renderer.sortingOrder = sortingOrder;
        return node;
    }
}
