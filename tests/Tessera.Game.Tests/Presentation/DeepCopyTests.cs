/*
 * Checks that DeepCopy yields a graph equal to its source but sharing no mutable object with it,
 * while references shared inside the source stay shared inside the copy. The tests change the copy
 * and then look at both sides. Layout and Palette supply the nested lists, fields, property and
 * self-reference this needs.
 */
using System.Numerics;
using Tessera.Game;

namespace Tessera.Game.Tests.Presentation;

public sealed class DeepCopyTests
{
    [Fact]
    public void DeepCopy_OfNestedListsAndFields_IsEqualButIndependent()
    {
        var original = new Layout
        {
            name = "spiral",
            rows = [[1, 2], [3]],
            ring = [new Vector2(0.5f, -1f), new Vector2(2f, 3.25f)],
            Palette = new Palette { colours = ["red", "blue"], weight = 0.5f },
        };

        var copy = original.DeepCopy()!;
        // The edits reach each level: an inner list, the outer list, an object behind a property
        // and a list of structs. A shallow copy at any of them would alter the original.
        copy.rows[0].Add(99);
        copy.rows.Add([7]);
        copy.Palette.colours[0] = "green";
        copy.Palette.weight = 2f;
        copy.ring[1] = Vector2.Zero;

        Assert.Equal("spiral", copy.name);
        Assert.Equal([[1, 2], [3]], original.rows);
        Assert.Equal(["red", "blue"], original.Palette.colours);
        Assert.Equal(0.5f, original.Palette.weight);
        Assert.Equal([1, 2, 99], copy.rows[0]);
        Assert.Equal([new Vector2(0.5f, -1f), new Vector2(2f, 3.25f)], original.ring);
        Assert.Equal(new Vector2(0.5f, -1f), copy.ring[0]);
    }

    [Fact]
    public void DeepCopy_KeepsReferencesSharedInsideTheGraph_AndCycles()
    {
        var shared = new Palette { colours = ["white"] };
        var loop = new Layout { name = "loop", Palette = shared, twin = shared };
        // Closes a cycle. A copier that did not remember visited objects would never finish here,
        // and would also turn the one shared palette into two.
        loop.self = loop;

        var copy = loop.DeepCopy()!;

        Assert.NotSame(shared, copy.Palette);
        Assert.Same(copy.Palette, copy.twin);
        Assert.Same(copy, copy.self);
    }

    [Fact]
    public void DeepCopy_OfArrays_IsIndependent()
    {
        // A jagged array holds references to its rows, so copying just the outer array would let
        // the write below reach the source.
        float[][] grid = [[1f, 2f], [3f]];

        var copy = grid.DeepCopy()!;
        copy[0][0] = 5f;

        Assert.Equal(1f, grid[0][0]);
        Assert.Equal([3f], copy[1]);
    }

    [Fact]
    public void DeepCopy_OfNull_IsNull()
    {
        Layout? nothing = null;

        // An extension method may be called on a null reference, so DeepCopy itself has to handle
        // null.
        Assert.Null(nothing.DeepCopy());
    }

    public sealed class Layout
    {
        public string name = string.Empty;

        public List<List<int>> rows = [];

        public List<Vector2> ring = [];

        public Palette? twin;

        public Layout? self;

        /// <summary>
        /// A property among plain fields, so the copy is tested on both kinds of member.
        /// </summary>
        public Palette Palette { get; set; } = new();
    }

    public sealed class Palette
    {
        public List<string> colours = [];

        public float weight;
    }
}
