namespace Engine.Rendering;

/// <summary>
/// Something drawn with materials. <see cref="SharedMaterials"/> are the assets as set; <see cref="Materials"/>
/// gives this renderer its own copies the first time it is asked for, so recolouring one object changes no other
/// user of the shared materials. A renderer is drawn while enabled and its object active in the hierarchy.
/// </summary>
public abstract class Renderer : Behaviour
{
    [EditorSet] List<Material?> m_Materials = new();
    [EditorSet] bool m_CastShadows = true;
    [EditorSet] bool m_ReceiveShadows = true;

    // Copies this renderer made of shared materials: asking for its materials again returns these.
    List<Material>? _ownCopies;
    internal int RenderSlot = -1;
    internal BatchingState? Batching;

    /// <summary>True while this renderer is drawn as part of a static batch instead of on its own.</summary>
    public bool IsStaticBatched { get; internal set; }

    public bool CastShadows { get => m_CastShadows; set => m_CastShadows = value; }
    public bool ReceiveShadows { get => m_ReceiveShadows; set => m_ReceiveShadows = value; }

    /// <summary>The world box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True while drawn: enabled with its object active in a loaded scene.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The materials as set, in slot order; no copy is made. Do not change the list; set the property instead.</summary>
    public IReadOnlyList<Material?> MaterialSlots => m_Materials;

    public int MaterialCount => m_Materials.Count;

    public Material? SharedMaterial
    {
        get => m_Materials.Count > 0 ? m_Materials[0] : null;
        set
        {
            if (m_Materials.Count == 0) m_Materials.Add(value);
            else m_Materials[0] = value;
        }
    }

    public Material?[] SharedMaterials
    {
        get => m_Materials.ToArray();
        set
        {
            m_Materials.Clear();
            if (value != null) m_Materials.AddRange(value);
        }
    }

    /// <summary>The first material, copied for this renderer on first use.</summary>
    public Material? Material
    {
        get
        {
            if (m_Materials.Count == 0 || m_Materials[0] == null) return null;
            return OwnCopyAt(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of its materials (made once); setting them sets the slots.</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[m_Materials.Count];
            for (int i = 0; i < result.Length; i++) result[i] = m_Materials[i] == null ? null : OwnCopyAt(i);
            return result;
        }
        set
        {
            SharedMaterials = value;
        }
    }

    Material OwnCopyAt(int slot)
    {
        var m = m_Materials[slot]!;
        _ownCopies ??= new List<Material>();
        if (_ownCopies.Contains(m)) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        copy.EnsureEnabled();
        _ownCopies.Add(copy);
        m_Materials[slot] = copy;
        return copy;
    }

    protected internal override void OnEnable() => RenderWorld.Current.Renderers.Add(this);
    protected internal override void OnDisable() => RenderWorld.CurrentOrNull?.Renderers.Remove(this);

    protected internal override void OnDestroy()
    {
        if (_ownCopies == null) return;
        foreach (var c in _ownCopies) EngineObject.DestroyImmediate(c);
        _ownCopies = null;
    }
}
