using System.Collections;
using Engine;

namespace Norv.Framework.TreeSerializing;

/// <summary>
/// A tree kept as a flat list of nodes that the asset serializer can store: node 0 is the root and each node lists
/// the indexes of its children in order. Enumeration is depth first, a parent before its children.
/// </summary>
[Serializable]
public class SerializableTree<T> : ICollection<T>
{
    public const int InvalidIndex = -1;

    [Serializable]
    public struct Node
    {
        public T m_Data;
        /// <summary>Indexes into the tree's nodes, in child order; none until a child is added to a node made at run time.</summary>
        public List<int>? m_Children;

        public Node(T data)
        {
            m_Data = data;
            m_Children = null;
        }
    }

    [EditorSet] protected List<Node> m_Nodes = new();

    public virtual int Count => m_Nodes.Count;
    public virtual bool IsReadOnly => false;

    /// <summary>The first node becomes the root; later ones become the root's last child.</summary>
    public virtual void Add(T item)
    {
        if (m_Nodes.Count == 0) m_Nodes.Add(new Node(item));
        else Add(item, 0);
    }

    public virtual void Clear() => m_Nodes.Clear();
    public virtual bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>Copies the node data in node order from <paramref name="arrayIndex"/> on, as far as the array has room.</summary>
    public virtual void CopyTo(T[]? items, int arrayIndex)
    {
        if (items == null) return;
        for (int i = 0; i < m_Nodes.Count && arrayIndex + i < items.Length; i++)
            if (arrayIndex + i >= 0) items[arrayIndex + i] = m_Nodes[i].m_Data;
    }

    public virtual bool Remove(T item) => RemoveAt(IndexOf(item));

    public virtual IEnumerator<T> GetEnumerator() => new Enumerator(this);
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Item equality for the searches: general object equality (for records, all fields equal).</summary>
    protected virtual bool IsEqual(T item1, T item2) => Equals(item1, item2);

    public int GetRootIndex() => m_Nodes.Count > 0 ? 0 : InvalidIndex;

    /// <summary>From the root, always down to the last child, until a node without children.</summary>
    public int GetLastLeafIndex()
    {
        if (m_Nodes.Count == 0) return InvalidIndex;
        int index = 0;
        while (m_Nodes[index].m_Children is { Count: > 0 } children) index = children[^1];
        return index;
    }

    public T GetItem(int nodeIndex)
    {
        CheckNodeIndex(nodeIndex);
        return m_Nodes[nodeIndex].m_Data;
    }

    public int GetChildrenCount(int nodeIndex)
    {
        CheckNodeIndex(nodeIndex);
        return m_Nodes[nodeIndex].m_Children?.Count ?? 0;
    }

    public int GetChild(int nodeIndex, int childIndex)
    {
        CheckNodeIndex(nodeIndex);
        var children = m_Nodes[nodeIndex].m_Children
            ?? throw new InvalidOperationException($"Children list in specified node with index {nodeIndex} is null. Tree cannot return its children.");
        if (children.Count == 0)
            throw new InvalidOperationException($"Specified node with index {nodeIndex} has no children. Tree cannot return its children.");
        if (childIndex < 0 || childIndex >= children.Count)
            throw new IndexOutOfRangeException($"Child index {childIndex} is out of children range of node with index {nodeIndex}");
        return children[childIndex];
    }

    /// <summary>Appends a node as the last child of <paramref name="parentIndex"/>.</summary>
    public void Add(T item, int parentIndex)
    {
        CheckNodeIndex(parentIndex);
        m_Nodes.Add(new Node(item));
        ChildrenOf(parentIndex).Add(m_Nodes.Count - 1);
    }

    public void AddRange(IEnumerable<T>? items, int parentIndex)
    {
        if (items == null) return;
        CheckNodeIndex(parentIndex);
        foreach (var item in items) Add(item, parentIndex);
    }

    /// <summary>
    /// Removes a node that is not the root; its children move, in order, to the end of its parent's children.
    /// Later nodes move down one index. False when nothing was removed.
    /// </summary>
    public bool RemoveAt(int nodeIndex)
    {
        if (nodeIndex < 0 || nodeIndex >= m_Nodes.Count) return false;
        int parent = GetParentIndex(nodeIndex);
        if (parent == InvalidIndex) return false;

        if (m_Nodes[nodeIndex].m_Children is { Count: > 0 } orphans) ChildrenOf(parent).AddRange(orphans);
        m_Nodes.RemoveAt(nodeIndex);
        foreach (var node in m_Nodes)
        {
            var children = node.m_Children;
            if (children == null) continue;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (children[i] == nodeIndex) children.RemoveAt(i);
                else if (children[i] > nodeIndex) children[i]--;
            }
        }
        return true;
    }

    public int IndexOf(T item)
    {
        for (int i = 0; i < m_Nodes.Count; i++) if (IsEqual(m_Nodes[i].m_Data, item)) return i;
        return InvalidIndex;
    }

    public int LastIndexOf(T item)
    {
        for (int i = m_Nodes.Count - 1; i >= 0; i--) if (IsEqual(m_Nodes[i].m_Data, item)) return i;
        return InvalidIndex;
    }

    /// <summary>The first node (in node order) that lists <paramref name="nodeIndex"/> as a child; -1 for the root.</summary>
    public int GetParentIndex(int nodeIndex)
    {
        if (nodeIndex < 0 || nodeIndex >= m_Nodes.Count)
            throw new IndexOutOfRangeException("Tree does not have node with index " + nodeIndex);
        for (int i = 0; i < m_Nodes.Count; i++)
            if (m_Nodes[i].m_Children is { } children && children.Contains(nodeIndex)) return i;
        return InvalidIndex;
    }

    List<int> ChildrenOf(int nodeIndex)
    {
        var node = m_Nodes[nodeIndex];
        if (node.m_Children != null) return node.m_Children;
        node.m_Children = new List<int>();
        m_Nodes[nodeIndex] = node;
        return node.m_Children;
    }

    /// <summary>
    /// Checks that the stored nodes form a tree: every child index names a node, and no node is reached twice from
    /// the root (which a stored cycle would do for ever). Throws <see cref="InvalidOperationException"/> naming the
    /// node that breaks it.
    /// </summary>
    public void CheckShape()
    {
        if (m_Nodes.Count == 0) return;
        var seen = new bool[m_Nodes.Count];
        var pending = new Stack<int>();
        pending.Push(0);
        seen[0] = true;
        while (pending.Count > 0)
        {
            int node = pending.Pop();
            if (m_Nodes[node].m_Children is not { } children) continue;
            foreach (int child in children)
            {
                if (child < 0 || child >= m_Nodes.Count)
                    throw new InvalidOperationException($"{GetType().Name}: node {node} lists child {child}, which is not a node (0-{m_Nodes.Count - 1}).");
                if (seen[child])
                    throw new InvalidOperationException(child == 0 || IsAncestor(child, node)
                        ? $"{GetType().Name}: node {node} lists child {child}, which is its own ancestor: the stored nodes form a cycle."
                        : $"{GetType().Name}: node {child} is listed as a child twice (last by node {node}); a tree node has one parent.");
                seen[child] = true;
                pending.Push(child);
            }
        }
    }

    bool IsAncestor(int candidate, int node)
    {
        // Bounded by the node count, so a cycle elsewhere cannot keep this walking.
        for (int steps = 0, at = node; steps <= m_Nodes.Count && at != InvalidIndex; steps++, at = GetParentIndex(at))
            if (at == candidate) return true;
        return false;
    }

    void CheckNodeIndex(int nodeIndex)
    {
        if (nodeIndex < 0 || nodeIndex >= m_Nodes.Count)
            throw new IndexOutOfRangeException($"Node index is out of nodes range in tree: (0-{m_Nodes.Count - 1})");
    }

    /// <summary>Walks the tree keeping the path from the root to the current node on a stack.</summary>
    sealed class Enumerator : IEnumerator<T>
    {
        readonly SerializableTree<T> m_Tree;
        readonly Stack<int> m_Path = new();
        bool m_Finished;

        public Enumerator(SerializableTree<T> tree) => m_Tree = tree;

        public T Current => m_Path.Count > 0
            ? m_Tree.m_Nodes[m_Path.Peek()].m_Data
            : throw new InvalidOperationException("Cannot return current item in tree. No nodes has been traversed yet or tree of "
                + $"type {m_Tree.GetType().Name} is empty.");

        object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var nodes = m_Tree.m_Nodes;
            if (m_Finished || nodes.Count == 0) return false;
            if (m_Path.Count == 0)
            {
                m_Tree.CheckShape();
                m_Path.Push(0);
                return true;
            }
            if (nodes[m_Path.Peek()].m_Children is { Count: > 0 } children)
            {
                m_Path.Push(children[0]);
                return true;
            }
            while (true)
            {
                int done = m_Path.Pop();
                if (m_Path.Count == 0)
                {
                    m_Finished = true;
                    return false;
                }
                var siblings = nodes[m_Path.Peek()].m_Children!;
                int next = siblings.IndexOf(done) + 1;
                if (next < siblings.Count)
                {
                    m_Path.Push(siblings[next]);
                    return true;
                }
            }
        }

        public void Reset()
        {
            m_Path.Clear();
            m_Finished = false;
        }

        public void Dispose() => m_Path.Clear();
    }
}

/// <summary>A tree whose searches use the items' own equality.</summary>
[Serializable]
public class EqualeeSerializableTree<T> : SerializableTree<T> where T : IEquatable<T>
{
    protected override bool IsEqual(T item1, T item2) => item1 is null ? item2 is null : item1.Equals(item2);
}
