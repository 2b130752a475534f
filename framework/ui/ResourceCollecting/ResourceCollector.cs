/*
 * Turns a won amount into flying icons and reports their arrivals. The public ways to collect all
 * end in CollectFrom, which finds the layer and the resource's settings, readies a handler and
 * launches icons that call that handler on arrival. Started handlers stay in m_Running, so that
 * FinishRunning can settle them on a scene change, on quitting or when the asset is disabled.
 * Icons that arrive come back through ReleaseIcon into m_Icons, where TakeIcon looks before making
 * new ones. SetUpLayer replaces the layer and empties those pools, after finishing what still
 * runs.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Norv.Framework.GenericEventSystem;
using Norv.Framework.PrimaryResourceSystem;

namespace Norv.Framework.UI.ResourceCollecting;

/// <summary>
/// Icons flying from where something was won to its meter. <see cref="Collect"/> splits an amount into icons of
/// <see cref="ResourceFlyInfo.m_CollectUnit"/>, places them on a small circle about the start point, and reports the
/// first, every and the last arrival; the callers' arrival callbacks change the resource, the collector changes
/// nothing. Icons fly on an icon layer laid over the top canvas of the active scene; they are pooled per template,
/// so collections after the first allocate nothing. A collection cut short by a scene change or by quitting
/// reports its remaining arrivals at once, so nothing won is lost. Every start returns whether icons fly; when they
/// do not (no settings for the resource, no layer, no meter), the caller pays by itself.
/// </summary>
public class ResourceCollector : Asset, IMultipleEvent
{
    public const float DefaultMinCollectDuration = 1.0f;
    public const float DefaultMaxCollectDuration = 3.0f;

    [EditorSet] public List<ResourceFlyInfo> m_FlyingResources = new();
    /// <summary>
    /// Radii of the start circle as fractions of the layer's size, applied per axis, so the circle
    /// is stretched on a layer that is not square: 0.07 on 1000 by 500 is 70 across but 35 up.
    /// </summary>
    [EditorSet] public float m_MaxDistanceRangeToCenter = 0.07f;
    [EditorSet] public float m_MinDistanceRangeToCenter = 0.03f;
    /// <summary>Max delay for start flying for each flying resource.</summary>
    [EditorSet] public float m_MaxFlyDelay = 2f;
    /// <summary>
    /// Start point for Collect as a fraction of the layer, from its bottom-left corner; 0.5 and 0.5
    /// is the centre.
    /// </summary>
    [EditorSet] public float m_DefaultSpawnX = 0.5f;
    [EditorSet] public float m_DefaultSpawnY = 0.5f;
    [EditorSet] public Template? m_FliersParentTemplate;

    public readonly CustomEvent<IntResource> OnStartCollecting = new();
    public readonly CustomEvent<IntResource, int, int> OnReachFirstFlier = new();
    public readonly CustomEvent<IntResource, int, int> OnReachAnyFlier = new();
    public readonly CustomEvent<IntResource, int, int> OnReachLastFlier = new();

    /// <summary>
    /// Spare handlers. CollectFrom pops one, or makes one when the stack is empty, and hands this
    /// same stack to its Reset.
    /// </summary>
    Stack<CollectResourceEventHandler> m_CollectEventHandlers = new(10);
    /// <summary>
    /// Handlers of started collections. A finished one stays until the next Track or FinishRunning,
    /// so the count does not tell how many are running.
    /// </summary>
    readonly List<CollectResourceEventHandler> m_Running = new();
    RectTransform? m_FlyingResourcesParent;
    readonly Dictionary<Template, Stack<FlyingResource>> m_Icons = new(ReferenceEqualityComparer.Instance);
    readonly Random m_Random = new();
    /// <summary>
    /// Bound once here and reused, so that starting a collection creates no new delegates for the
    /// collector's own events.
    /// </summary>
    readonly Action<IntResource, int, int> m_RaiseFirst, m_RaiseAny, m_RaiseLast;
    readonly Action<FlyingResource> m_ReleaseIcon;
    readonly Action<Scene, Scene> m_OnActiveSceneChanged;
    readonly Action m_OnQuitting;
    Runtime? m_Runtime;

    public ResourceCollector()
    {
        // The events exist by now, since field initializers run before the constructor's body.
        m_RaiseFirst = OnReachFirstFlier.Invoke;
        m_RaiseAny = OnReachAnyFlier.Invoke;
        m_RaiseLast = OnReachLastFlier.Invoke;
        m_ReleaseIcon = ReleaseIcon;
        m_OnActiveSceneChanged = (_, _) => SetUpLayer();
        m_OnQuitting = FinishRunning;
    }

    /// <summary>The icon layer of the current scene; none until a scene has been set up.</summary>
    public RectTransform? FlyinResourcesParent => m_FlyingResourcesParent is { IsAlive: true } p ? p : null;

    /// <summary>True while icons of some collection are still on their way.</summary>
    public bool IsCollecting
    {
        get
        {
            // Asks each handler, because finished ones may still be in the list.
            for (int i = 0; i < m_Running.Count; i++) if (m_Running[i].IsCollecting) return true;
            return false;
        }
    }

    public void AddEvents(EventList list)
    {
        list.Add(OnStartCollecting);
        list.Add(OnReachFirstFlier);
        list.Add(OnReachAnyFlier);
        list.Add(OnReachLastFlier);
    }

    protected override void OnEnable()
    {
        m_CollectEventHandlers = new Stack<CollectResourceEventHandler>(10);
        for (int i = 0; i < 10; i++) m_CollectEventHandlers.Push(new CollectResourceEventHandler());
        // The runtime is remembered so that OnDisable unsubscribes from the very instance
        // subscribed to here, whatever Runtime.Current is by then.
        m_Runtime = Runtime.Current;
        m_Runtime.Scenes.ActiveSceneChanged += m_OnActiveSceneChanged;
        m_Runtime.Quitting += m_OnQuitting;
    }

    protected override void OnDisable()
    {
        FinishRunning();
        if (m_Runtime != null)
        {
            m_Runtime.Scenes.ActiveSceneChanged -= m_OnActiveSceneChanged;
            m_Runtime.Quitting -= m_OnQuitting;
            m_Runtime = null;
        }
    }

    // ---- durations ---------------------------------------------------------------------------------

    public float GetMinCollectDuration(IntResource resource) =>
        FlierOf(resource) is { } f ? f.m_MoveDuration : DefaultMinCollectDuration;

    public float GetMaxCollectDuration(IntResource resource) =>
        FlierOf(resource) is { } f ? f.m_MoveDuration + f.m_MaxStartDelay : DefaultMaxCollectDuration;

    /// <summary>
    /// With a flier the flight time cancels out and its m_MaxStartDelay remains; without one the
    /// defaults give 3 - 1 = 2.
    /// </summary>
    public float GetMaxMeterReachDuration(IntResource resource) => GetMaxCollectDuration(resource) - GetMinCollectDuration(resource);

    /// <summary>
    /// Reads the component on the template's own root, so asking for a duration creates no icon.
    /// Null when the resource has no settings or its template is missing or destroyed.
    /// </summary>
    FlyingResource? FlierOf(IntResource resource) =>
        TryFind(resource, out var info) && info.m_Flier is { IsAlive: true } t ? t.Root.GetComponent<FlyingResource>() : null;

    // ---- collecting --------------------------------------------------------------------------------

    public bool Collect(IntResource resource, int initialValue, int amount,
        Action<IntResource, int, int>? onReachFirstFlier = null, Action<IntResource, int, int>? onReachAnyFlier = null, Action<IntResource, int, int>? onReachLastFlier = null) =>
        CollectFrom(resource, initialValue, amount, new Vector3(m_DefaultSpawnX, m_DefaultSpawnY, 0f), true, onReachFirstFlier, onReachAnyFlier, onReachLastFlier);

    public bool CollectFromViewport(IntResource resource, int initialValue, int amount, Vector3 viewportPosition,
        Action<IntResource, int, int>? onReachFirstFlier = null, Action<IntResource, int, int>? onReachAnyFlier = null, Action<IntResource, int, int>? onReachLastFlier = null) =>
        CollectFrom(resource, initialValue, amount, viewportPosition, true, onReachFirstFlier, onReachAnyFlier, onReachLastFlier);

    /// <summary>
    /// The point is projected through the main camera, so without one this returns false.
    /// </summary>
    public bool CollectFromWorld(IntResource resource, int initialValue, int amount, Vector3 spawnWorldPosition,
        Action<IntResource, int, int>? onReachFirstFlier = null, Action<IntResource, int, int>? onReachAnyFlier = null, Action<IntResource, int, int>? onReachLastFlier = null) =>
        CollectFrom(resource, initialValue, amount, spawnWorldPosition, false, onReachFirstFlier, onReachAnyFlier, onReachLastFlier);

    /// <summary>Starts a collection from a screen point (pixels, origin bottom left), such as a button's centre.</summary>
    public bool CollectFromScreen(IntResource resource, int initialValue, int amount, Vector2 screenPosition,
        Action<IntResource, int, int>? onReachFirstFlier = null, Action<IntResource, int, int>? onReachAnyFlier = null, Action<IntResource, int, int>? onReachLastFlier = null)
    {
        var screen = Runtime.Current.Input.ScreenSize;
        // An axis of size zero falls back to the middle instead of dividing by zero. Otherwise 480
        // of 1920 pixels gives 0.25.
        var viewport = new Vector3(screen.X > 0 ? screenPosition.X / screen.X : 0.5f, screen.Y > 0 ? screenPosition.Y / screen.Y : 0.5f, 0f);
        return CollectFrom(resource, initialValue, amount, viewport, true, onReachFirstFlier, onReachAnyFlier, onReachLastFlier);
    }

    /// <summary>
    /// Every check comes before a handler is taken, so a false result or the exception leaves no
    /// new collection behind and no callback attached. Setting up a missing layer comes earlier
    /// still, and that finishes collections already running.
    /// </summary>
    public bool CollectFrom(IntResource resource, int initialAmount, int increaseAmount, Vector3 position, bool isViewPortPosition,
        Action<IntResource, int, int>? onReachFirstFlier, Action<IntResource, int, int>? onReachAnyFlier, Action<IntResource, int, int>? onReachLastFlier)
    {
        var layer = FlyinResourcesParent ?? SetUpLayer();
        if (layer == null || !TryFind(resource, out var info)) return false;
        if (info.m_CollectUnit < 1)
            throw new InvalidOperationException($"{Name}: the collect unit of {resource.Name} is {info.m_CollectUnit}; it must be at least 1.");
        if (info.m_Flier is not { IsAlive: true } || info.m_Meter?.LinkedObject is not { IsAlive: true } meter) return false;
        // Rounds up so that a remainder gets its own icon: 25 in units of 10 is 2.5, so 3 icons.
        // An amount of zero or less gives no icons and ends in false.
        int n = (int)MathF.Ceiling(increaseAmount / (float)info.m_CollectUnit);
        if (n <= 0) return false;
        Vector2 start;
        if (isViewPortPosition) start = new Vector2(position.X, position.Y);
        else
        {
            if (Camera.Main is not { } camera) return false;
            var v = camera.WorldToViewportPoint(position);
            start = new Vector2(v.X, v.Y);
        }

        var handler = m_CollectEventHandlers.Count > 0 ? m_CollectEventHandlers.Pop() : new CollectResourceEventHandler();
        handler.Reset(info, n, initialAmount, increaseAmount, m_CollectEventHandlers);
        // The caller's callbacks belong to this one collection, while the m_Raise delegates reach
        // everyone listening to the collector.
        handler.AddOnReachFirstFlier(onReachFirstFlier);
        handler.AddOnReachFirstFlier(m_RaiseFirst);
        handler.AddOnReachAnyFlier(onReachAnyFlier);
        handler.AddOnReachAnyFlier(m_RaiseAny);
        handler.AddOnReachLastFlier(onReachLastFlier);
        handler.AddOnReachLastFlier(m_RaiseLast);
        // Tracked before the first icon starts, so FinishRunning can reach the collection from its
        // first flight on.
        Track(handler);

        var size = layer.Size;
        float angle = 0f;
        for (int i = 0; i < n; i++)
        {
            // The radius is random between the two limits while the angles are even: with limits
            // 0.03 and 0.07 a roll of 0.5 gives 0.05, and four icons sit a quarter turn apart.
            float r = m_MinDistanceRangeToCenter + m_Random.NextSingle() * (m_MaxDistanceRangeToCenter - m_MinDistanceRangeToCenter);
            angle += MathF.Tau / n;
            var at = new Vector2(start.X + MathF.Cos(angle) * r, start.Y + MathF.Sin(angle) * r);
            var icon = TakeIcon(info.m_Flier, layer);
            var rect = icon.SceneObject.GetComponent<RectTransform>();
            // The fraction becomes a distance from the layer's bottom-left corner, then is made
            // relative to the icon's anchor. On a 1000 by 500 layer with the anchor at the centre,
            // (0.5, 0.6) gives (500, 300) - (500, 250) = (0, 50).
            if (rect != null) rect.AnchoredPosition = at * size - FlyingResource.AnchorOffset(rect, layer);
            // Must precede StartMovement, which multiplies its random roll by this value; it
            // replaces what the template or an earlier flight left there.
            icon.m_MaxStartDelay = m_MaxFlyDelay;
            icon.StartMovement(meter, handler.HandleReachCoinAction);
        }
        OnStartCollecting.Invoke(resource);
        return true;
    }

    /// <summary>
    /// Matches by reference and takes the first entry for the resource, so a later duplicate has no
    /// effect. On false, info is the default struct and must not be used.
    /// </summary>
    bool TryFind(IntResource resource, out ResourceFlyInfo info)
    {
        for (int i = 0; i < m_FlyingResources.Count; i++)
        {
            if (ReferenceEquals(m_FlyingResources[i].m_Resource, resource)) { info = m_FlyingResources[i]; return true; }
        }
        info = default;
        return false;
    }

    void Track(CollectResourceEventHandler handler)
    {
        // Runs backwards so that RemoveAt shifts just the entries already visited.
        for (int i = m_Running.Count - 1; i >= 0; i--)
            if (!m_Running[i].IsCollecting) m_Running.RemoveAt(i);
        m_Running.Add(handler);
    }

    /// <summary>Reports at once every arrival still to come.</summary>
    public void FinishRunning()
    {
        for (int i = 0; i < m_Running.Count; i++) m_Running[i].FinishNow();
        m_Running.Clear();
    }

    // ---- icons -------------------------------------------------------------------------------------

    FlyingResource TakeIcon(Template template, RectTransform layer)
    {
        if (m_Icons.TryGetValue(template, out var pool))
        {
            while (pool.Count > 0)
            {
                var pooled = pool.Pop();
                // An icon that was destroyed or sits under another layer is dropped from the pool,
                // and the search goes on.
                if (pooled.IsAlive && ReferenceEquals(pooled.Transform.Parent, layer.Transform)) return pooled;
            }
        }
        var made = template.Instantiate(layer.Transform);
        var icon = made.GetComponent<FlyingResource>()
            ?? throw new InvalidOperationException($"{Name}: the flier template {template.Name} has no FlyingResource on its root.");
        // The source names the pool the icon returns to; with a release callback set, the icon
        // calls it on arrival instead of destroying its object.
        icon.m_Source = template;
        icon.m_Release = m_ReleaseIcon;
        return icon;
    }

    /// <summary>
    /// Runs from the icon's Arrive, once it is hidden and before its arrival callback, so a
    /// collection started in that callback can already reuse it.
    /// </summary>
    void ReleaseIcon(FlyingResource icon)
    {
        if (icon.m_Source == null) return;
        if (!m_Icons.TryGetValue(icon.m_Source, out var pool)) m_Icons[icon.m_Source] = pool = new Stack<FlyingResource>();
        pool.Push(icon);
    }

    // ---- icon layer --------------------------------------------------------------------------------

    /// <summary>Lays a new icon layer over the top canvas of the loaded scenes (the one drawn last).</summary>
    RectTransform? SetUpLayer()
    {
        // Icons of the scene that is going can fly no more: what they carry arrives now.
        FinishRunning();
        // Cleared before the early returns below, so a failed setup leaves no layer and the next
        // CollectFrom tries again.
        m_FlyingResourcesParent = null;
        m_Icons.Clear();
        if (m_FliersParentTemplate is not { IsAlive: true } template) return null;
        Canvas? top = null;
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
        {
            // Nested canvases are skipped; just those without a parent compete.
            if (canvas.Transform.Parent != null) continue;
            // On equal sort orders the canvas found later wins: of 0, 5 and 5 it is the third.
            if (top == null || canvas.SortOrder >= top.SortOrder) top = canvas;
        }
        if (top == null) return null;
        var layerObject = template.Instantiate(top.Transform);
        layerObject.Transform.LocalScale = Vector3.One;
        layerObject.Transform.SetAsLastSibling();
        // A template without a RectTransform gets one, since icons are placed by the layer's size.
        var rect = layerObject.GetComponent<RectTransform>() ?? layerObject.AddComponent<RectTransform>();
        rect.Stretch();
        m_FlyingResourcesParent = rect;
        return rect;
    }
}
