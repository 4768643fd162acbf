/*
 * Checks what Node.Instantiate copies, shares or leaves out when it clones a node tree.
 * MakeTemplate builds a parent and child whose Holder components carry one field for each kind of
 * value: references into the tree and out of it, plain data, an asset, a delegate and a field
 * marked NonSerialized. The tests clone such a template into the scene of a new EngineHost, then
 * compare the copy with the template or change one and look at the other. The rest cover when the
 * hooks of a clone run, dictionaries, and the methods compiled by a repeated clone.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;

namespace Tessera.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// Plain data rather than a component or asset, so a clone gets its own Shape, including its
    /// own points list.
    /// </summary>
    [Serializable]
    public sealed class Shape
    {
        public List<Vector2> points = [];
        public string label = "";
    }

    private sealed class Catalogue : Component
    {
        /// <summary>
        /// The comparer is part of what must survive cloning: a copy rebuilt with the default one
        /// would no longer find "Square" under "SQUARE".
        /// </summary>
        public Dictionary<string, Shape> byName = new(StringComparer.OrdinalIgnoreCase);
    }

    private sealed class Holder : Component
    {
        /// <summary>
        /// In the template, sibling and childTransform point inside the cloned tree and must be
        /// redirected to the copies, while outside points out of it and must stay as it is.
        /// </summary>
        public Holder? sibling;
        public Transform? childTransform;
        public Node? outside;
        public Shape shape = new();
        public Shape[] variants = [];
        public Texture? texture;
        public int[] numbers = [];
        public Action onChanged = () => { };
        /// <summary>
        /// Left out of the copy: a clone holds the [1, 2, 3] of this initializer, even when the
        /// template's list has been replaced.
        /// </summary>
        [NonSerialized]
        public List<int> cache = [1, 2, 3];
        public int awakeCount;

        public override void Awake() => awakeCount++;
    }

    /// <summary>
    /// The nodes are created in no scene, so the template's own Awake does not run and any
    /// awakeCount above zero belongs to a clone. Root and child refer to each other, which makes a
    /// cycle that cloning has to get through.
    /// </summary>
    private static (Node template, Holder root, Holder child, Node outside) MakeTemplate()
    {
        var outside = new Node("outside");
        var template = new Node("piece");
        var root = template.AddComponent<Holder>();
        var childNode = new Node("child", template.transform);
        var child = childNode.AddComponent<Holder>();
        root.sibling = child;
        root.childTransform = childNode.transform;
        root.outside = outside;
        root.shape = new Shape { points = [new(1, 2)], label = "square" };
        root.variants = [new Shape { label = "a" }];
        root.texture = new Texture(2, 2);
        root.numbers = [4, 5];
        // Differs from the field's initializer, so a copied cache could be told from a fresh one.
        root.cache = [9];
        child.sibling = root;
        return (template, root, child, outside);
    }

    [Fact]
    public void Clone_RemapsInnerReferences_SharesOuterOnesAndAssets()
    {
        var (template, root, child, outside) = MakeTemplate();
        var host = new EngineHost();
        var scene = host.SceneManager.CreateScene("t");

        var copy = Node.Instantiate(template, new Vector3(3, 4, 0), 90f, null, scene).GetComponent<Holder>()!;
        // Reaches the cloned child through the hierarchy and not through the fields under test, so
        // the checks below have an independent object to compare with.
        var copyChild = copy.node.transform.GetChild(0).node.GetComponent<Holder>()!;

        Assert.NotSame(root, copy);
        Assert.Same(copyChild, copy.sibling);
        Assert.Same(copy, copyChild.sibling);
        Assert.Same(copyChild.transform, copy.childTransform);
        Assert.Same(outside, copy.outside);
        Assert.Same(root.texture, copy.texture);
    }

    [Fact]
    public void Clone_OfADisabledComponent_IsDisabledAndGetsNoHooks()
    {
        var (template, root, child, _) = MakeTemplate();
        // Only the child's component is switched off; its node stays active, and the root's Holder
        // must still come out enabled.
        child.enabled = false;
        var scene = new EngineHost().SceneManager.CreateScene("t");

        var copy = Node.Instantiate(template, scene: scene);
        var copyChild = copy.transform.GetChild(0).node.GetComponent<Holder>()!;

        Assert.False(copyChild.enabled);
        Assert.False(copyChild.isActiveAndEnabled);
        Assert.True(copy.GetComponent<Holder>()!.isActiveAndEnabled);
    }

    [Fact]
    public void Clone_DeepCopiesData_SoClonesShareNothingMutable()
    {
        var (template, root, _, _) = MakeTemplate();
        var scene = new EngineHost().SceneManager.CreateScene("t");

        var a = Node.Instantiate(template, scene: scene).GetComponent<Holder>()!;
        var b = Node.Instantiate(template, scene: scene).GetComponent<Holder>()!;
        // Changes one clone at three depths: a list inside an object, an object inside an array,
        // and an array of plain numbers. A shallow copy at any of them would show in b or in the
        // template.
        a.shape.points.Add(new Vector2(7, 7));
        a.variants[0].label = "changed";
        a.numbers[0] = 99;

        Assert.Equal("square", b.shape.label);
        Assert.Single(b.shape.points);
        Assert.Single(root.shape.points);
        Assert.Equal("a", b.variants[0].label);
        Assert.Equal(4, b.numbers[0]);
        Assert.NotSame(a.shape, b.shape);
    }

    [Fact]
    public void Clone_KeepsEventsAndRunTimeStateOfItsOwn()
    {
        var (template, root, _, _) = MakeTemplate();
        int templateCalls = 0;
        // The delegate is not carried over. The copy keeps the empty action of its own
        // initializer, so calling it leaves templateCalls at 0.
        root.onChanged = () => templateCalls++;
        var scene = new EngineHost().SceneManager.CreateScene("t");

        var copy = Node.Instantiate(template, scene: scene).GetComponent<Holder>()!;
        copy.onChanged();

        Assert.Equal(0, templateCalls);
        Assert.Equal([1, 2, 3], copy.cache);
    }

    [Fact]
    public void Clone_WakesAtOnce_AtTheGivenWorldPose()
    {
        var (template, root, _, _) = MakeTemplate();
        var scene = new EngineHost().SceneManager.CreateScene("t");
        var parent = new Node("parent", scene);
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = 45f;

        // The pose given is in world space although a parent is passed. Under a parent turned by
        // 45 degrees, a world rotation of 30 means a local one of -15; taking 30 as local would
        // read back as 75.
        var copy = Node.Instantiate(template, new Vector3(1, 2, 0), 30f, parent.transform).GetComponent<Holder>()!;

        Assert.Equal(1, copy.awakeCount);
        Assert.Equal(0, root.awakeCount);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(1f, copy.transform.position.X, 4);
        Assert.Equal(2f, copy.transform.position.Y, 4);
        Assert.Equal(30f, copy.transform.rotation, 3);
    }

    [Fact]
    public void InactiveClone_AwakesAtOnce_EnablesOnlyWhenActivated()
    {
        var template = new Node("t");
        template.AddComponent<Recorder>();
        template.SetActive(false);
        var host = new EngineHost();
        var scene = host.SceneManager.CreateScene("t");

        // Awake runs during Instantiate even though the clone is inactive, and a frame passed in
        // that state adds nothing more.
        var copy = Node.Instantiate(template, scene: scene).GetComponent<Recorder>()!;
        host.Step(0.01f);
        Assert.Equal(["t.Awake"], copy.log);

        copy.node.SetActive(true);
        host.Step(0.01f);
        // FixedUpdate appears because the two frames of 0.01 s together make up one fixed step of
        // 0.02 s.
        Assert.Equal(["t.Awake", "t.OnEnable", "t.Start", "t.FixedUpdate", "t.Update", "t.LateUpdate"], copy.log);
    }

    [Fact]
    public void Clone_CopiesDictionariesWithTheirComparer()
    {
        var template = new Node("catalogue");
        var catalogue = template.AddComponent<Catalogue>();
        catalogue.byName["Square"] = new Shape { label = "square" };
        var scene = new EngineHost().SceneManager.CreateScene("t");

        var copy = Node.Instantiate(template, scene: scene).GetComponent<Catalogue>()!;
        // The lookup itself tests the comparer: with a case-sensitive copy this line would throw
        // KeyNotFoundException. The write then shows that the values were copied as well as the
        // dictionary.
        copy.byName["SQUARE"].label = "changed";

        Assert.Equal("square", catalogue.byName["square"].label);
        Assert.NotSame(catalogue.byName, copy.byName);
        Assert.NotSame(catalogue.byName["square"], copy.byName["square"]);
    }

    // A clone comes out of the pool at every spawn of a level's first frames. The runtime drops its
    // reflection caches at a full collection, and a list or dictionary made by reflection then
    // compiled its constructor's call anew on the game's thread, seven methods at a level change.
    [Fact]
    public void CloningAgain_AfterAFullCollection_CompilesNothing()
    {
        var (template, _, _, _) = MakeTemplate();
        template.AddComponent<Catalogue>().byName["a"] = new Shape { points = [new(1, 1)] };
        var scene = new EngineHost().SceneManager.CreateScene("t");
        // These rounds get everything a clone needs compiled, so that the count below sees only
        // what the collection made necessary again.
        for (int i = 0; i < 3; i++)
        {
            Node.Instantiate(template, scene: scene);
        }

        // The second collection reclaims objects that the first one only handed to their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Counts this thread only, so tests running elsewhere and background compilation do not
        // disturb the difference.
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Node.Instantiate(template, scene: scene);

        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }
}
