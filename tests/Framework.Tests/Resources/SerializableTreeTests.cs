/*
 * Checks a tree stored as a flat list of nodes that refer to their children by index, and the
 * nested conditions built on it. Indexes follow the order of adding, while enumeration goes depth
 * first, so the two orders can differ. The condition tests place bool flags in such a tree and ask
 * whether the node of a given flag is met. The storage tests send trees through JSON and confirm
 * that damaged child lists are refused by both enumeration and condition checks.
 */
using Engine;
using Engine.Hosting;
using Norv.Framework.PrimaryResourceSystem;
using Norv.Framework.PrimaryResourceSystem.Extensions;
using Norv.Framework.TreeSerializing;

namespace Framework.Tests.Resources;

public class SerializableTreeTests
{
    /// <summary>A(B(D), C) with indexes A 0, B 1, C 2, D 3.</summary>
    static SerializableTree<string> Abdc()
    {
        // The first item becomes the root, and items added without a parent index go under it.
        var tree = new SerializableTree<string> { "A", "B", "C" };
        // D gets index 3 although it is enumerated before C, which has index 2; several tests
        // depend on that difference.
        tree.Add("D", 1);
        return tree;
    }

    [Fact]
    public void Traversal_is_depth_first_with_parents_before_children()
    {
        var tree = new SerializableTree<string> { "A", "B", "C" };
        Assert.Equal(new[] { "A", "B", "C" }, tree);
        tree.Add("D", 1);
        Assert.Equal(new[] { "A", "B", "D", "C" }, tree);
        // E and F go under D, so they appear before C in the enumeration.
        tree.AddRange(new[] { "E", "F" }, 3);
        // A null range is accepted and adds nothing.
        tree.AddRange(null, 0);
        Assert.Equal(new[] { "A", "B", "D", "E", "F", "C" }, tree);
        Assert.Empty(new SerializableTree<string>());
    }

    [Fact]
    public void An_enumerator_reports_no_current_item_before_it_moves_and_stays_finished_until_reset()
    {
        var tree = Abdc();
        using var e = tree.GetEnumerator();
        var ex = Assert.Throws<InvalidOperationException>(() => e.Current);
        Assert.Equal("Cannot return current item in tree. No nodes has been traversed yet or tree of type SerializableTree`1 is empty.", ex.Message);
        int moves = 0;
        while (e.MoveNext()) moves++;
        Assert.Equal(4, moves);
        // Another call past the end stays false and does not start over.
        Assert.False(e.MoveNext());
        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Equal("A", e.Current);
    }

    [Fact]
    public void Removing_a_node_hands_its_children_to_its_parent_and_renumbers_the_rest()
    {
        var tree = Abdc();
        Assert.True(tree.Remove("B"));
        Assert.Equal(3, tree.Count);
        Assert.Equal(2, tree.GetChildrenCount(0));
        // C keeps its place and D, handed up from B, is appended after it.
        Assert.Equal("C", tree.GetItem(tree.GetChild(0, 0)));
        Assert.Equal("D", tree.GetItem(tree.GetChild(0, 1)));
        Assert.Equal(new[] { "A", "C", "D" }, tree);
        // Indexes close up to 0-2 after the removal, and the last node hangs directly under the
        // root.
        Assert.Equal(0, tree.GetParentIndex(2));

        Assert.False(tree.Remove("A"));     // the root stays
        Assert.False(tree.Remove("none"));
        // Removal answers an index out of range with false, unlike the read methods, which throw.
        Assert.False(tree.RemoveAt(7));
        Assert.Equal(3, tree.Count);
    }

    [Fact]
    public void Searches_and_navigation_find_the_expected_nodes()
    {
        var tree = Abdc();
        // A second B goes under C as index 4, so searches from the front and from the back give
        // different answers.
        tree.Add("B", 2);
        Assert.Equal(4, tree.GetLastLeafIndex());
        Assert.Equal(1, tree.IndexOf("B"));
        Assert.Equal(4, tree.LastIndexOf("B"));
        Assert.Equal(-1, tree.IndexOf("Z"));
        Assert.Contains("D", tree);
        Assert.Equal(-1, tree.GetParentIndex(0));
        Assert.Equal(1, tree.GetParentIndex(3));
        Assert.Equal(0, tree.GetRootIndex());
        Assert.Equal(SerializableTree<string>.InvalidIndex, new SerializableTree<string>().GetRootIndex());
        Assert.Equal(-1, new SerializableTree<string>().GetLastLeafIndex());
        Assert.Equal(0, new SerializableTree<string> { "only" }.GetLastLeafIndex());
        // The last leaf is found by following last children, not by the highest index: here it is
        // C at 2, though D has 3.
        Assert.Equal(2, Abdc().GetLastLeafIndex());

        var copy = new string[6];
        tree.CopyTo(copy, 2);
        // Copying goes in index order, A B C D, not in traversal order. Four places are free from
        // offset 2, so the fifth item is left out without an error.
        Assert.Equal(new[] { null, null, "A", "B", "C", "D" }, copy);
        // A null target array is ignored.
        tree.CopyTo(null, 0);

        tree.Clear();
        Assert.Empty(tree);
        // After clearing, the next item added without a parent becomes the root again.
        tree.Add("new root");
        Assert.Equal("new root", tree.GetItem(tree.GetRootIndex()));
    }

    /// <summary>
    /// Each entry holds a call on the four-node tree, the exception type and its full text. Node C
    /// never had a child, so its list is null; B has one child, so child index 1 is just past the
    /// end.
    /// </summary>
    public static TheoryData<Func<SerializableTree<string>, object>, Type, string> BadIndexes => new()
    {
        { t => t.GetItem(4), typeof(IndexOutOfRangeException), "Node index is out of nodes range in tree: (0-3)" },
        { t => t.GetChildrenCount(-1), typeof(IndexOutOfRangeException), "Node index is out of nodes range in tree: (0-3)" },
        { t => { t.Add("X", 9); return 0; }, typeof(IndexOutOfRangeException), "Node index is out of nodes range in tree: (0-3)" },
        { t => t.GetChild(2, 0), typeof(InvalidOperationException), "Children list in specified node with index 2 is null. Tree cannot return its children." },
        { t => t.GetChild(1, 1), typeof(IndexOutOfRangeException), "Child index 1 is out of children range of node with index 1" },
        { t => t.GetParentIndex(5), typeof(IndexOutOfRangeException), "Tree does not have node with index 5" },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void Bad_indexes_are_refused_with_their_messages(Func<SerializableTree<string>, object> call, Type error, string message)
    {
        var e = Assert.Throws(error, () => call(Abdc()));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_node_whose_children_were_all_removed_has_an_empty_list_and_says_so()
    {
        var tree = Abdc();
        // D was B's sole child. B's list is now empty rather than null, which gives a different
        // message from that of a node that never had children.
        tree.RemoveAt(3);
        var e = Assert.Throws<InvalidOperationException>(() => tree.GetChild(1, 0));
        Assert.Equal("Specified node with index 1 has no children. Tree cannot return its children.", e.Message);
    }

    /// <summary>
    /// Implements IEquatable without overriding object.Equals, so the inherited comparison still
    /// looks at both fields, noise included.
    /// </summary>
    readonly struct Tagged : IEquatable<Tagged>
    {
        public readonly string Tag;
        public readonly int Noise;
        public Tagged(string tag, int noise) { Tag = tag; Noise = noise; }
        public bool Equals(Tagged other) => Tag == other.Tag; // the noise does not count
    }

    [Fact]
    public void An_equalee_tree_searches_with_the_items_own_equality()
    {
        var plain = new SerializableTree<Tagged> { new Tagged("a", 1) };
        var equalee = new EqualeeSerializableTree<Tagged> { new Tagged("a", 1) };
        // The tags match but the noise differs, so the plain tree finds nothing while the other
        // one, using IEquatable, finds index 0.
        Assert.Equal(-1, plain.IndexOf(new Tagged("a", 2)));
        Assert.Equal(0, equalee.IndexOf(new Tagged("a", 2)));
    }
}

public class NestedConditionTests : IDisposable
{
    readonly HeadlessHost _host;

    public NestedConditionTests()
    {
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static BoolResource Flag(string key, bool value)
    {
        // Automatic loading is off, so a value stored under the same key cannot replace the one
        // set next.
        var flag = Make.Resource<BoolResource>(key, autoLoad: false);
        flag.SetValue(value);
        return flag;
    }

    /// <summary>A root without a flag over two children with flags true and false.</summary>
    static NestedCondition RootOverTwo(bool ifAny, bool compare, out BoolResource yes, out BoolResource no)
    {
        yes = Flag("yes", true);
        no = Flag("no", false);
        var condition = Asset.Create<NestedCondition>("condition");
        condition.IsTrueSatisfiable = compare;
        var tree = condition.ConditionTree;
        // Must be added first, to become the root. It has no flag, so its result comes from its
        // children, and asking for null finds this node.
        tree.Add(new ConditionResource(null, ifAny));
        tree.Add(new ConditionResource(yes, false));
        tree.Add(new ConditionResource(no, false));
        return condition;
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    public void A_node_without_a_flag_is_met_through_any_or_all_of_its_children(bool ifAny, bool compare, bool met) =>
        Assert.Equal(met, RootOverTwo(ifAny, compare, out _, out _).IsSatisfied(null));

    [Fact]
    public void A_node_whose_own_flag_equals_the_compare_value_is_met_whatever_its_children_say()
    {
        var condition = RootOverTwo(false, true, out var yes, out var no);
        // Puts a false flag under the node of "yes", which must not stop that node from being met
        // by its own flag.
        condition.ConditionTree.Add(new ConditionResource(Flag("deep", false), false), 1);
        Assert.True(condition.IsSatisfied(yes));
        Assert.False(condition.IsSatisfied(no));
        // With the compare value turned to false, the false flag meets its node.
        condition.IsTrueSatisfiable = false;
        Assert.True(condition.IsSatisfied(no));
    }

    [Fact]
    public void A_resource_in_no_node_is_not_met_and_the_component_asks_its_tree()
    {
        var condition = RootOverTwo(true, true, out var yes, out _);
        // The stranger's flag is true, like the compare value, but without a node in the tree that
        // does not count.
        Assert.False(condition.IsSatisfied(Flag("stranger", true)));

        var asker = new SceneObject("asker").AddComponent<IsNestedConditionSatisfied>();
        asker.ConditionTree = condition;
        asker.ConditionNode = yes;
        Assert.True(asker.GetValue());
        // The component reads the flag anew at each call, so the change shows without any refresh.
        yes.SetValue(false);
        Assert.False(asker.GetValue());
        asker.ConditionNode = null;
        Assert.False(asker.GetValue()); // the root: any of two false children
    }
}

public class SerializableTreeStorageTests
{
    [Fact]
    public void A_tree_survives_the_engines_json_round_trip_with_its_shape()
    {
        var tree = new SerializableTree<int> { 1, 2, 3 };
        tree.Add(4, 1);
        var json = Engine.JsonUtility.ToJson(tree);
        var back = Engine.JsonUtility.FromJson<SerializableTree<int>>(json);
        // The item order alone would not prove the shape, so the last leaf and the parent of index
        // 3 are checked as well.
        Assert.Equal(new[] { 1, 2, 4, 3 }, back);
        Assert.Equal(2, back.GetLastLeafIndex());
        Assert.Equal(1, back.GetParentIndex(3));
    }

    // Node 0 over 1 and 2, with node 1's children as given: what a hand-edited or damaged asset may store.
    static string Stored(string nodeOneChildren) =>
        "{\"m_Nodes\":[{\"m_Data\":1,\"m_Children\":[1,2]},{\"m_Data\":2,\"m_Children\":[" + nodeOneChildren + "]},{\"m_Data\":3,\"m_Children\":[]}]}";

    [Theory]
    [InlineData("0", "node 1 lists child 0, which is its own ancestor")]
    [InlineData("1", "node 1 lists child 1, which is its own ancestor")]
    [InlineData("2", "node 2 is listed as a child twice")]
    [InlineData("7", "node 1 lists child 7, which is not a node (0-2)")]
    public void Stored_nodes_that_are_no_tree_are_refused_instead_of_walked_for_ever(string children, string message)
    {
        var tree = Engine.JsonUtility.FromJson<SerializableTree<int>>(Stored(children));
        // Loading does not throw; the bad shape is reported once the walk begins, so the loop body
        // can stay empty.
        Assert.Contains(message, Assert.Throws<InvalidOperationException>(() => { foreach (var _ in tree) { } }).Message);

        // Builds the same damaged shape with condition nodes by swapping the numbers for objects.
        // No node gets a flag, and the root accepts any child, so the check has to descend into
        // the children.
        var condition = new NestedCondition
        {
            ConditionTree = Engine.JsonUtility.FromJson<ConditionResourceTree>(Stored(children).Replace("\"m_Data\":1", "\"m_Data\":{\"m_IfAny\":true}")
                .Replace("\"m_Data\":2", "\"m_Data\":{}").Replace("\"m_Data\":3", "\"m_Data\":{}")),
        };
        Assert.Contains(message, Assert.Throws<InvalidOperationException>(() => condition.IsSatisfied(null)).Message);
    }
}
