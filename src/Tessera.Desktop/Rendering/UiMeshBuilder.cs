using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Texture = Tessera.Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Turns the frame's interface (<see cref="UiDrawList"/>) into vertices in viewport pixels, origin
/// bottom-left, in drawing order, cut into <see cref="DrawRange"/>s wherever the texture changes.
/// Every graphic is a grid of quads: one cell for a simple or filled image and for each glyph, three
/// by three for a sliced image. Colours are premultiplied by alpha.
/// </summary>
public sealed class UiMeshBuilder
{
    private readonly UiDrawList list = new();
    private readonly float[] xs = new float[4];
    private readonly float[] ys = new float[4];
    private readonly float[] us = new float[4];
    private readonly float[] vs = new float[4];

    /// <summary>The mesh of the last build.</summary>
    public MeshBuffer mesh { get; } = new();

    /// <summary>
    /// Where the cuts of one axis of a sliced image fall: <paramref name="start"/>, the inner edges of
    /// the two borders, and the far end. Borders wider together than <paramref name="length"/> shrink
    /// in proportion, so a small button keeps round ends rather than overlapping corners.
    /// </summary>
    public static void SliceLines(float start, float length, float borderStart, float borderEnd, Span<float> lines)
    {
        float borders = borderStart + borderEnd;
        float shrink = borders > length && borders > 0f ? length / borders : 1f;
        lines[0] = start;
        lines[1] = start + (borderStart * shrink);
        lines[2] = start + length - (borderEnd * shrink);
        lines[3] = start + length;
    }

    /// <summary>Collects and meshes <paramref name="host"/>'s interface for a viewport of the given size.</summary>
    public void Build(EngineHost host, int viewportWidth, int viewportHeight)
    {
        list.Collect(host, new Vector2(viewportWidth, viewportHeight));
        mesh.Clear();
        foreach (ref readonly var item in list.drawItems)
        {
            var toPixels = item.placement.canvasMatrix * Matrix3x2.CreateScale(item.scale);
            var color = item.graphic.color * item.graphic.tint;
            color.a *= item.groupAlpha;
            if (!(color.a > 0f))
            {
                continue;
            }

            switch (item.graphic)
            {
                case Image image:
                    AddImage(image, item.placement.rect, toPixels, Premultiply(color));
                    break;
                case Label label:
                    AddLabel(label, item.placement.rect, toPixels, Premultiply(color));
                    break;
            }
        }
    }

    private void AddImage(Image image, RectF rect, Matrix3x2 toPixels, XnaColor color)
    {
        var sprite = image.sprite;
        var source = sprite?.rect ?? new RectF(0f, 0f, 1f, 1f);
        float texW = sprite?.texture.width ?? 1f;
        float texH = sprite?.texture.height ?? 1f;
        switch (image.type)
        {
            case ImageType.Sliced:
                var b = image.border * image.borderScale;
                SliceLines(rect.x, rect.width, b.X, b.Z, xs);
                SliceLines(rect.y, rect.height, b.Y, b.W, ys);
                SliceLines(source.x / texW, source.width / texW, image.border.X / texW, image.border.Z / texW, us);
                SliceLines(source.y / texH, source.height / texH, image.border.Y / texH, image.border.W / texH, vs);
                AddGrid(sprite?.texture, 4, toPixels, color);
                break;
            case ImageType.Filled:
                float fill = Math.Clamp(image.fillAmount, 0f, 1f);
                if (fill <= 0f)
                {
                    return;
                }

                SetCell(new RectF(rect.x, rect.y, rect.width * fill, rect.height), new RectF(source.x / texW, source.y / texH, source.width * fill / texW, source.height / texH));
                AddGrid(sprite?.texture, 2, toPixels, color);
                break;
            default:
                SetCell(rect, new RectF(source.x / texW, source.y / texH, source.width / texW, source.height / texH));
                AddGrid(sprite?.texture, 2, toPixels, color);
                break;
        }
    }

    private void AddLabel(Label label, RectF rect, Matrix3x2 toPixels, XnaColor color)
    {
        var layout = label.GetLayout(rect, out var origin);
        if (layout == null)
        {
            return;
        }

        var glyphs = layout.glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            var d = glyph.destination;
            var s = glyph.source;
            float w = glyph.texture.width;
            float h = glyph.texture.height;
            SetCell(new RectF(origin.X + d.x, origin.Y + d.y, d.width, d.height), new RectF(s.x / w, s.y / h, s.width / w, s.height / h));
            AddGrid(glyph.texture, 2, toPixels, color);
        }
    }

    private void SetCell(RectF position, RectF uv)
    {
        xs[0] = position.x;
        xs[1] = position.xMax;
        ys[0] = position.y;
        ys[1] = position.yMax;
        us[0] = uv.x;
        us[1] = uv.xMax;
        vs[0] = uv.y;
        vs[1] = uv.yMax;
    }

    /// <summary>Adds the quads between the first <paramref name="lines"/> cuts of each axis, row by row from the bottom.</summary>
    private void AddGrid(Texture? texture, int lines, Matrix3x2 toPixels, XnaColor color)
    {
        int newVertices = lines * lines;
        int cells = lines - 1;
        ref var range = ref mesh.BeginRange(texture, newVertices, cells * cells * 6);
        int first = range.vertexCount;
        for (int row = 0; row < lines; row++)
        {
            for (int column = 0; column < lines; column++)
            {
                var p = Vector2.Transform(new Vector2(xs[column], ys[row]), toPixels);
                mesh.AddVertex(new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0f), color, new XnaVector2(us[column], vs[row])));
            }
        }

        range.vertexCount += newVertices;
        for (int row = 0; row < cells; row++)
        {
            for (int column = 0; column < cells; column++)
            {
                int a = first + (row * lines) + column;
                int above = a + lines;
                mesh.AddIndex(a);
                mesh.AddIndex(a + 1);
                mesh.AddIndex(above + 1);
                mesh.AddIndex(a);
                mesh.AddIndex(above + 1);
                mesh.AddIndex(above);
            }
        }

        range.indexCount += cells * cells * 6;
    }

    private static XnaColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Channel(c.r * a), Channel(c.g * a), Channel(c.b * a), Channel(a));
    }

    /// <summary>Rounds to the nearest byte; the float colour constructor would truncate, darkening every fade.</summary>
    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
