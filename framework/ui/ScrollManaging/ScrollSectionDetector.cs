using System.Numerics;
using Engine;
using Engine.UI;
using Norv.Framework.GenericEventSystem;

namespace Norv.Framework.UI.ScrollManaging;

/// <summary>Told which section of a scroll view has focus.</summary>
public interface IScrollSectionFocusHandler
{
    void OnFocusSection(int sectionIndex);
    void OnUnfocusSection();
}

/// <summary>A pair of section indexes (or counts) along x and y.</summary>
[Serializable]
public record struct SectionIndex
{
    public int X;
    public int Y;

    public SectionIndex(int x, int y) { X = x; Y = y; }
}

/// <summary>
/// Divides a scroll view into equal sections, raises <see cref="OnChangeSection"/> with the section pair in view
/// whenever it changes, and tells one focus handler per section along <see cref="m_DetectDirection"/> which one has focus.
/// </summary>
public class ScrollSectionDetector : Behaviour, IMultipleEvent
{
    public enum DetectDirection { Horizontal = 0, Vertical = 1 }

    [EditorSet] public ScrollRect? m_ScrollRect;
    [EditorSet] public SectionIndex m_SectionCountFallback = new(1, 1);
    /// <summary>Focus handlers, one per section; entries may be empty.</summary>
    [EditorSet] public List<EngineObject?> m_ChooseHandlers = new();
    [EditorSet] public DetectDirection m_DetectDirection;

    SectionIndex m_PreviousIndex = new(-1, -1);
    readonly Action<Vector2> m_OnScroll;

    public readonly CustomEvent<SectionIndex> OnChangeSection = new();

    public ScrollSectionDetector() => m_OnScroll = UpdateSection;

    public SectionIndex PreviousIndex => m_PreviousIndex;

    public void AddEvents(EventList list) => list.Add(OnChangeSection);

    protected override void OnEnable()
    {
        if (m_ScrollRect == null || !m_ScrollRect.IsAlive) return;
        m_ScrollRect.OnValueChanged.AddListener(m_OnScroll);
        UpdateSection(m_ScrollRect.NormalizedPosition);
    }

    protected override void OnDisable()
    {
        if (m_ScrollRect != null && m_ScrollRect.IsAlive) m_ScrollRect.OnValueChanged.RemoveListener(m_OnScroll);
    }

    SectionIndex Counts()
    {
        int l = m_ChooseHandlers.Count;
        if (l == 0) return m_SectionCountFallback;
        return m_DetectDirection == DetectDirection.Horizontal ? new SectionIndex(l, 1) : new SectionIndex(1, l);
    }

    /// <summary>The section along one axis: position 0 and the first 1/n of the range give 0, position 1 gives n - 1.</summary>
    public static int SectionOf(int count, float position)
    {
        float p = Math.Clamp(position, 0f, 1f);
        int k = (int)MathF.Ceiling(p / (1f / count));
        return k == 0 ? 0 : k - 1;
    }

    public void UpdateSection(Vector2 position)
    {
        var counts = Counts();
        var index = new SectionIndex(SectionOf(counts.X, position.X), SectionOf(counts.Y, position.Y));
        if (index == m_PreviousIndex) return;
        var changed = index.X != m_PreviousIndex.X ? DetectDirection.Horizontal : DetectDirection.Vertical;
        m_PreviousIndex = index;
        if (m_ChooseHandlers.Count > 0 && changed == m_DetectDirection)
            Focus(changed == DetectDirection.Horizontal ? index.X : index.Y);
        OnChangeSection.Invoke(index);
    }

    void Focus(int section)
    {
        if (Handler(section) is { } focused) focused.OnFocusSection(section);
        for (int i = 0; i < m_ChooseHandlers.Count; i++)
            if (i != section && Handler(i) is { } other) other.OnUnfocusSection();
    }

    IScrollSectionFocusHandler? Handler(int i) =>
        i >= 0 && i < m_ChooseHandlers.Count && m_ChooseHandlers[i] is { IsAlive: true } o ? o as IScrollSectionFocusHandler : null;
}
