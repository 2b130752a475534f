namespace Engine.Audio;

/// <summary>
/// A mixer asset: a tree of groups under "Master" and named exposed parameters, each the volume (in decibels) of one
/// group. <c>SetFloat("Volume", -80)</c> on the standard mixer silences everything routed through it.
/// </summary>
public sealed class AudioMixer : Asset
{
    /// <summary>A name under which a group's volume can be set from code.</summary>
    [Serializable]
    public sealed class ExposedParameter
    {
        public string name = "";
        public AudioMixerGroup? group;
    }

    [EditorSet] List<AudioMixerGroup> m_Groups = new();
    [EditorSet] List<ExposedParameter> m_ExposedParameters = new();

    public IReadOnlyList<AudioMixerGroup> Groups => m_Groups;

    /// <summary>The first group, above every other.</summary>
    public AudioMixerGroup Master
    {
        get
        {
            if (m_Groups.Count == 0) AddGroup("Master");
            return m_Groups[0];
        }
    }

    /// <summary>A mixer with a "Master" group whose volume is exposed as "Volume".</summary>
    public static AudioMixer CreateStandard(string name = "Mixer")
    {
        var mixer = Asset.Create<AudioMixer>(name);
        mixer.Expose("Volume", mixer.Master);
        return mixer;
    }

    protected internal override void OnEnable()
    {
        // Groups loaded from content know their mixer and fall under Master unless they name another parent.
        for (int i = 0; i < m_Groups.Count; i++)
        {
            var g = m_Groups[i];
            if (g == null) throw new InvalidOperationException($"Audio mixer '{Name}': group {i} is empty.");
            g.AudioMixer = this;
            if (i > 0 && g.Parent == null) g.Parent = m_Groups[0];
            g.EnsureEnabled();
        }
    }

    /// <summary>Adds a group under <paramref name="parent"/> (Master when omitted; the first group has none).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.AudioMixer != this)
            throw new ArgumentException($"Audio mixer '{Name}': parent group '{parent.Name}' belongs to another mixer.", nameof(parent));
        var group = Asset.Create<AudioMixerGroup>(name);
        group.AudioMixer = this;
        group.Parent = m_Groups.Count == 0 ? null : parent ?? m_Groups[0];
        m_Groups.Add(group);
        return group;
    }

    /// <summary>Exposes <paramref name="group"/>'s volume under <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (group.AudioMixer != this) throw new ArgumentException($"Audio mixer '{Name}': group '{group.Name}' belongs to another mixer.", nameof(group));
        var p = Find(parameter);
        if (p == null) m_ExposedParameters.Add(new ExposedParameter { name = parameter, group = group });
        else p.group = group;
    }

    /// <summary>Sets an exposed parameter in decibels; false (and a warning) when no parameter has that name.</summary>
    public bool SetFloat(string name, float value)
    {
        var p = Find(name);
        if (p?.group == null)
        {
            Log.WarningWith(this, "Audio mixer '{0}' has no exposed parameter '{1}'.", Name, name);
            return false;
        }
        p.group.VolumeDb = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        var p = Find(name);
        value = p?.group?.VolumeDb ?? 0f;
        return p?.group != null;
    }

    /// <summary>Groups whose name contains <paramref name="subPath"/> (all for an empty text), in order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (var g in m_Groups)
            if (string.IsNullOrEmpty(subPath) || g.Name.Contains(subPath, StringComparison.OrdinalIgnoreCase)) found.Add(g);
        return found.ToArray();
    }

    ExposedParameter? Find(string name)
    {
        foreach (var p in m_ExposedParameters) if (p.name == name) return p;
        return null;
    }
}
