using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Norv.Framework.PrimaryResourceSystem;

/// <summary>
/// A counter (level number, level score, coins): binds one integer resource to a set of texts and changes it with a
/// counting animation. The value lives in the resource; the manager saves it whenever a change has finished.
/// </summary>
public class SingleResourceManager : Behaviour
{
    const float CountDuration = 0.5f;
    const float TextTweenDuration = 0.4f;

    static readonly Func<IntResource, int> s_getValue = static r => r.GetValue();
    static readonly Action<IntResource, int> s_setValue = static (r, v) => r.SetValue(v);
    static readonly Action<IntResource> s_save = static r => r.Save();

    [EditorSet] public IntResource? m_ScoreResource;
    [EditorSet] public List<Text>? m_ScoreHolder = new();
    [EditorSet] public string m_TextPrefix = "";

    bool m_ListenerAttached;
    Tween m_Count;
    int m_CountTarget;

    public IntResource? ScoreResource => m_ScoreResource;

    protected override void Start()
    {
        var resource = Resource();
        Holders();
        // The manager takes the resource's change event over: nobody else hears it from now on.
        resource.OnChangeValue.RemoveAllListeners();
        if (!m_ListenerAttached)
        {
            resource.OnChangeValue.AddListener(ShowValue);
            m_ListenerAttached = true;
        }
        resource.Load();
        resource.SetValue(resource.GetValue());
    }

    protected override void OnDisable() => ReleaseResource();
    protected override void OnDestroy() => ReleaseResource();
    protected override void OnApplicationQuit()
    {
        // A count still running at quit ends at its target, so the save that follows stores what was earned.
        if (m_Count.IsActive && !EngineObject.IsNone(m_ScoreResource))
        {
            m_Count.Kill();
            m_ScoreResource.SetValue(m_CountTarget);
        }
        ReleaseResource();
    }

    void ReleaseResource()
    {
        if (!EngineObject.IsNone(m_ScoreResource)) m_ScoreResource.OnChangeValue.RemoveAllListeners();
    }

    public int GetValue() => Resource().GetValue();

    /// <summary>The value the counter is heading for: the running count's target, else the value itself.</summary>
    public int GetTargetValue() => m_Count.IsActive ? m_CountTarget : GetValue();

    /// <summary>
    /// Counts up by <paramref name="scoreAmount"/>, then saves. A count still running is taken over: the new count
    /// aims at that count's target plus the amount, so amounts added close together all arrive.
    /// </summary>
    public void AddValue(int scoreAmount)
    {
        var resource = Resource();
        var holders = Holders();
        int current = resource.GetValue();
        Count(resource, (m_Count.IsActive ? m_CountTarget : current) + scoreAmount);
        string shown = current.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < holders.Count; i++)
        {
            var text = holders[i];
            if (!EngineObject.IsNone(text)) text.TweenText(shown, TextTweenDuration, richText: true, ScrambleMode.None);
        }
    }

    /// <summary>Sets the counter to <paramref name="scoreAmount"/>, at once with <paramref name="force"/>, else counting; saves after.</summary>
    public void ChangeValue(int scoreAmount, bool force)
    {
        var resource = Resource();
        Holders();
        if (force)
        {
            // A count still running would otherwise go on to its old target over the value set here.
            m_Count.Kill();
            resource.SetValue(scoreAmount);
            resource.Save();
            return;
        }
        Count(resource, scoreAmount);
    }

    void Count(IntResource resource, int target)
    {
        m_Count.Kill();
        m_CountTarget = target;
        // The change is stored as it happens (coins paid or spent survive a kill during the count); the count only shows it.
        StorableResource.TrySaveInt(resource, target);
        m_Count = Tweens.To(resource, s_getValue, s_setValue, target, CountDuration).OnComplete(resource, s_save);
    }

    void ShowValue(int value)
    {
        if (m_ScoreHolder == null) return;
        string shown = m_TextPrefix + value.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < m_ScoreHolder.Count; i++)
        {
            var text = m_ScoreHolder[i];
            if (!EngineObject.IsNone(text)) text.Value = shown;
        }
    }

    IntResource Resource() => EngineObject.IsNone(m_ScoreResource)
        ? throw new InvalidOperationException($"[SingleResourceManager] {SceneObject?.Path}: m_ScoreResource is not set.")
        : m_ScoreResource!;

    List<Text> Holders() => m_ScoreHolder
        ?? throw new InvalidOperationException($"[SingleResourceManager] {SceneObject?.Path}: m_ScoreHolder is not set.");
}
