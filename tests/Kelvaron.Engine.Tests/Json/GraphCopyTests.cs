/*
 * Pins how JsonMapper.DeepCopy copies an object graph: references shared in the source are shared
 * in the copy, cycles close on the copied objects, and members outside the mapping start from
 * their constructor values. The tests build small graphs of TreeNode and the Shape fixtures, copy
 * them with a new mapper and compare by reference as well as by value. CurveJsonTests adds that an
 * AnimationCurve survives both a trip through text and a deep copy.
 */
using Kelvaron.Engine.Json;

namespace Kelvaron.Engine.Tests.Json;

public sealed class GraphCopyTests
{
    /// <summary>
    /// Can reach another node through a list, a field, an array and a dictionary, so identity can
    /// be checked across different kinds of container.
    /// </summary>
    public sealed class TreeNode
    {
        public string name = "";
        public List<TreeNode> children = new();
        public TreeNode? parent;
        public Shape? shape;
        public TreeNode[] links = [];
        public Dictionary<string, TreeNode> byKey = new();
        public List<int> tags = new();
        public List<int> sameTags = new();
        public float[] weights = [];

        // Not part of the JSON form: a copy starts from the constructor's value.
        private int _visits = 7;
        public int Visits => _visits;
        public void Visit() => _visits++;
    }

    private static JsonMapper Mapper() => new(new ClassAliasRegistry());

    [Fact]
    public void A_shared_reference_stays_shared_in_the_copy()
    {
        var shared = new Circle { radius = 2 };
        var root = new TreeNode { name = "root" };
        var a = new TreeNode { name = "a", shape = shared };
        var b = new TreeNode { name = "b", shape = shared };
        // Node a is now reachable by four routes: the list, both array slots and the dictionary.
        // The copy must hold one new node behind all four, not four equal ones.
        root.children.AddRange([a, b]);
        root.links = [a, a];
        root.byKey["first"] = a;

        var copy = Mapper().DeepCopy(root);

        Assert.NotSame(shared, copy.children[0].shape);
        Assert.Same(copy.children[0].shape, copy.children[1].shape);
        Assert.Same(copy.children[0], copy.links[0]);
        Assert.Same(copy.links[0], copy.links[1]);
        Assert.Same(copy.children[0], copy.byKey["first"]);
        Assert.Equal(2, Assert.IsType<Circle>(copy.children[1].shape).radius);
    }

    /// <summary>
    /// For the cycle to close, the new root must already be known while its own members are being
    /// filled; otherwise copying child.parent would start on the root again without end. Serialize,
    /// in contrast, refuses such a graph.
    /// </summary>
    [Fact]
    public void A_cycle_is_copied_as_a_cycle()
    {
        var root = new TreeNode { name = "root" };
        var child = new TreeNode { name = "child", parent = root };
        root.children.Add(child);
        child.children.Add(root); // back to the top

        var copy = Mapper().DeepCopy(root);

        Assert.NotSame(root, copy);
        var copiedChild = Assert.Single(copy.children);
        Assert.Same(copy, copiedChild.parent);
        Assert.Same(copy, copiedChild.children[0]);
        Assert.Equal("child", copiedChild.name);
    }

    [Fact]
    public void The_copy_shares_no_object_with_the_original_and_keeps_only_mapped_members()
    {
        var original = new TreeNode { name = "n", shape = new Square { side = 4, name = "sq" }, tags = [1, 2], weights = [0.5f] };
        original.sameTags = original.tags;
        // Raises the source counter from 7 to 8. The copy must still show 7, which proves that the
        // private field was left to the constructor and not carried over.
        original.Visit();
        var unaliased = new TreeNode { shape = new Unaliased { side = 9 } };
        original.children.Add(unaliased);

        var copy = Mapper().DeepCopy(original);
        ((Square)copy.shape!).side = 5;
        copy.children.Clear();

        Assert.Equal(4, ((Square)original.shape).side);
        Assert.Single(original.children);
        Assert.Equal(7, copy.Visits);
        Assert.Equal([1, 2], copy.tags);
        Assert.NotSame(original.tags, copy.tags);
        Assert.Same(copy.tags, copy.sameTags);
        Assert.Equal([0.5f], copy.weights);
        Assert.NotSame(original.weights, copy.weights);
        Assert.Equal(8, original.Visits);
        // No class alias is needed: nothing in a copy is named by text.
        Assert.IsType<Unaliased>(Mapper().DeepCopy(unaliased).shape);
    }

    /// <summary>
    /// DeepCopy has to create each object before filling it. The error must name both the class and
    /// the member that led to it, so the fault can be found in a large graph.
    /// </summary>
    [Fact]
    public void A_class_without_a_parameterless_constructor_is_refused_by_name()
    {
        var holder = new Holder { inner = new NoDefault(3) };
        var error = Assert.Throws<JsonMappingException>(() => Mapper().DeepCopy(holder));
        Assert.Contains("NoDefault", error.Message);
        Assert.Contains("inner", error.Message);
    }

    public sealed class Holder
    {
        public NoDefault? inner;
    }

    /// <summary>
    /// The primary constructor takes a parameter, which leaves the class without a parameterless
    /// one.
    /// </summary>
    public sealed class NoDefault(int value)
    {
        public int value = value;
    }
}

public sealed class CurveJsonTests
{
    public sealed class Fade
    {
        /// <summary>
        /// Both keys lie on a straight line from 0 to 1 with equal slopes, so the value halfway is
        /// 0.5. Lost tangents or keys would disturb that or the length check.
        /// </summary>
        public AnimationCurve alpha = new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));
    }

    [Fact]
    public void A_curve_keeps_its_keys_through_text_and_through_a_copy()
    {
        var mapper = new JsonMapper(new ClassAliasRegistry());
        var fade = new Fade();
        // Sets state that lies outside the keys, so copying the keys alone is not enough to pass.
        fade.alpha.PostWrapMode = WrapMode.Loop;

        foreach (var back in new[] { mapper.Deserialize<Fade>(mapper.Serialize(fade)), mapper.DeepCopy(fade) })
        {
            Assert.NotSame(fade.alpha, back.alpha);
            Assert.Equal(2, back.alpha.Length);
            Assert.Equal(0.5f, back.alpha.Evaluate(0.5f), 3);
            Assert.Equal(WrapMode.Loop, back.alpha.PostWrapMode);
        }
    }
}
