using Engine;
using Norv.Framework.TreeSerializing;

namespace Norv.Framework.PrimaryResourceSystem.Extensions;

/// <summary>One node of a condition tree: its own flag, and whether any or all of its children must be met instead.</summary>
[Serializable]
public struct ConditionResource
{
    public BoolResource? m_Condition;
    /// <summary>If true it will be true if any child conditions are satisfied (equal to compare value), otherwise it will be true only if all child conditions are satisfied (equal to compare value).</summary>
    public bool m_IfAny;

    public ConditionResource(BoolResource? condition, bool ifAny)
    {
        m_Condition = condition;
        m_IfAny = ifAny;
    }
}

[Serializable]
public class ConditionResourceTree : SerializableTree<ConditionResource> { }

/// <summary>
/// A designer-made tree of bool resources. A node is met when its own flag equals the compare value, or else when
/// any (or all) of its children are met.
/// </summary>
public class NestedCondition : Asset
{
    /// <summary>Value to be compared with conditions. If true, it means conditions must be true to satisfy nested condition, otherwise they must be false to satisfy nested condition.</summary>
    [EditorSet] protected bool m_IsTrueSatisfiable = true;
    [EditorSet] protected ConditionResourceTree m_ConditionTree = new();

    public bool IsTrueSatisfiable { get => m_IsTrueSatisfiable; set => m_IsTrueSatisfiable = value; }
    public ConditionResourceTree ConditionTree { get => m_ConditionTree; set => m_ConditionTree = value ?? new ConditionResourceTree(); }

    /// <summary>Evaluates the first node whose flag is <paramref name="internalCondition"/> (none matches a node without a flag); false when no node has it.</summary>
    public bool IsSatisfied(BoolResource? internalCondition)
    {
        var tree = m_ConditionTree;
        if (tree == null) return false;
        tree.CheckShape(); // a stored cycle would recurse below until the stack runs out
        for (int i = 0; i < tree.Count; i++)
        {
            var flag = tree.GetItem(i).m_Condition;
            bool matches = internalCondition is null ? EngineObject.IsNone(flag) : ReferenceEquals(flag, internalCondition);
            if (matches) return IsNodeSatisfied(tree, i);
        }
        return false;
    }

    bool IsNodeSatisfied(ConditionResourceTree tree, int index)
    {
        var node = tree.GetItem(index);
        if (node.m_Condition && node.m_Condition!.GetValue() == m_IsTrueSatisfiable) return true;
        int count = tree.GetChildrenCount(index);
        if (count == 0) return false;
        for (int c = 0; c < count; c++)
        {
            bool met = IsNodeSatisfied(tree, tree.GetChild(index, c));
            if (node.m_IfAny && met) return true;
            if (!node.m_IfAny && !met) return false;
        }
        return !node.m_IfAny;
    }
}

/// <summary>Answers whether <see cref="m_ConditionNode"/>'s node of <see cref="m_ConditionTree"/> is met.</summary>
public class IsNestedConditionSatisfied : Behaviour, IValueGetter<bool>
{
    [EditorSet] protected NestedCondition? m_ConditionTree;
    [EditorSet] protected BoolResource? m_ConditionNode;

    public NestedCondition? ConditionTree { get => m_ConditionTree; set => m_ConditionTree = value; }
    public BoolResource? ConditionNode { get => m_ConditionNode; set => m_ConditionNode = value; }

    public bool GetValue() =>
        m_ConditionTree
            ? m_ConditionTree!.IsSatisfied(m_ConditionNode)
            : throw new InvalidOperationException($"'{SceneObject.Path}' has no nested condition to ask.");
}
