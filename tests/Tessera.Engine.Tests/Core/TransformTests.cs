/*
 * Checks the transform arithmetic: local to world and back, poses inherited from parents, and
 * changes of parent. Angles are in degrees and turn counter-clockwise in the XY plane. Some tests
 * use nodes in no scene, since the arithmetic needs none; those about hierarchy use a scene to
 * hold the roots.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 1f)]
    [InlineData(180f, 1f, 2f, -1f, -2f)]
    [InlineData(-90f, 0f, 1f, 1f, 0f)]
    public void TransformPoint_RotatesCounterClockwise_ThenTranslates(float rotation, float x, float y, float ex, float ey)
    {
        var node = new Node("n");
        node.transform.localPosition = new Vector3(5, 5, 0);
        node.transform.localRotation = rotation;

        var p = node.transform.TransformPoint(new Vector3(x, y, 0));

        Assert.Equal(5 + ex, p.X, 4);
        Assert.Equal(5 + ey, p.Y, 4);
        var back = node.transform.InverseTransformPoint(p);
        Assert.Equal(x, back.X, 4);
        Assert.Equal(y, back.Y, 4);
    }

    [Fact]
    public void WorldPose_FollowsParents_AndSetParentKeepsIt()
    {
        var scene = new EngineHost().SceneManager.CreateScene("t");
        var parent = new Node("p", scene);
        parent.transform.localPosition = new Vector3(2, 0, 0);
        parent.transform.localRotation = 90f;
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new Node("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1, 0) becomes (2, 0), turns into
        // (0, 2) and moves to (2, 2).
        Assert.Equal(new Vector3(2, 2, 0), Round(child.transform.position));
        Assert.Equal(90f, child.transform.rotation, 3);

        // The child's version has to rise although only its parent is moved, so a reader comparing
        // versions notices an inherited change.
        int before = child.transform.version;
        parent.transform.localPosition = new Vector3(0, 0, 0);
        Assert.True(child.transform.version > before);
        Assert.Equal(new Vector3(0, 2, 0), Round(child.transform.position));

        // Detaching rewrites the local pose so that the world pose stays put, and the child
        // becomes a root of the same scene.
        child.transform.SetParent(null);
        Assert.Equal(new Vector3(0, 2, 0), Round(child.transform.position));
        Assert.Contains(child, scene.GetRootNodes());
    }

    [Fact]
    public void SetParent_RefusesCycles()
    {
        var scene = new EngineHost().SceneManager.CreateScene("t");
        var a = new Node("a", scene);
        var b = new Node("b", a.transform);
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        // A node counts as its own descendant here, so making it its own parent is refused like
        // any longer cycle.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(a.transform));
    }

    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    public void Rotation_ReadsBackInZeroTo360(float set, float expected)
    {
        var node = new Node("n");
        node.transform.rotation = set;
        Assert.Equal(expected, node.transform.rotation, 3);
    }

    /// <summary>
    /// Vector3 equality is exact, and the cosine of 90 degrees in single precision is not quite
    /// zero, so results are rounded to four places before comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
