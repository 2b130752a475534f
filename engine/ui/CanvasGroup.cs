namespace Engine.UI;

/// <summary>
/// A UI group: fades everything below it and can make it ignore the pointer. Nested groups multiply their alphas and
/// combine their flags (a group that is not interactable makes every button and slider below it inert; one that does
/// not block raycasts lets the pointer fall through to whatever lies underneath), unless
/// <see cref="IgnoreParentGroups"/> starts afresh here.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [EditorSet] float m_Alpha = 1f;
    [EditorSet] bool m_Interactable = true;
    [EditorSet] bool m_BlocksRaycasts = true;
    [EditorSet] bool m_IgnoreParentGroups;

    public float Alpha { get => m_Alpha; set => m_Alpha = Mathf.Clamp01(value); }
    public bool Interactable { get => m_Interactable; set => m_Interactable = value; }
    public bool BlocksRaycasts { get => m_BlocksRaycasts; set => m_BlocksRaycasts = value; }
    public bool IgnoreParentGroups { get => m_IgnoreParentGroups; set => m_IgnoreParentGroups = value; }

    /// <summary>The combined effect of every active group on and above an object.</summary>
    public static GroupState StateOf(SceneObject obj)
    {
        var state = GroupState.Open;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            state = state.Under(g);
            if (g.m_IgnoreParentGroups) break;
        }
        return state;
    }
}

/// <summary>Alpha and pointer flags that the groups above an element leave it.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Open => new(1f, true, true);

    public GroupState Under(CanvasGroup g) => new(Alpha * g.Alpha, Interactable && g.Interactable, BlocksRaycasts && g.BlocksRaycasts);
}
