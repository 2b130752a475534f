namespace Engine.Audio;

/// <summary>
/// The synthesised sounds content may name in an audio clip's <c>m_Synth</c>, by name. One per runtime: the game
/// registers its recipes at start-up, so the engine itself knows no sound of the game. A recipe is rendered once per
/// runtime and its samples are kept: every later clip of that name, in this scene or the next, shares them.
/// </summary>
public sealed class SynthRecipes
{
    /// <summary>A recipe's samples (mono) and sample rate.</summary>
    public readonly record struct Rendered(float[] Samples, int SampleRate);

    readonly Dictionary<string, Func<Synth>> _recipes = new(StringComparer.Ordinal);
    // Rendered on first use, or ahead by RenderAllInBackground; a clip that needs one still rendering waits for it.
    readonly Dictionary<string, Lazy<Rendered>> _rendered = new(StringComparer.Ordinal);
    readonly object _lock = new();

    /// <summary>The current runtime's recipes.</summary>
    public static SynthRecipes Current => For(Runtime.Current);

    public static SynthRecipes For(Runtime runtime) => runtime.GetService(static () => new SynthRecipes());

    /// <summary>The names registered so far, in the order they were registered.</summary>
    public IReadOnlyCollection<string> Names => _recipes.Keys;

    /// <summary>Adds a recipe, or replaces the one of the same name (and forgets what the old one rendered).</summary>
    public void Register(string name, Func<Synth> render)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A synthesised sound needs a name.", nameof(name));
        ArgumentNullException.ThrowIfNull(render);
        lock (_lock)
        {
            _recipes[name] = render;
            _rendered[name] = new Lazy<Rendered>(() => Render(render), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>Renders the sound of that name afresh; false when none is registered.</summary>
    public bool TryRender(string name, out Synth synth)
    {
        Func<Synth>? render;
        lock (_lock) _recipes.TryGetValue(name, out render);
        synth = render?.Invoke()!;
        return render != null;
    }

    /// <summary>The samples of the sound of that name, rendered once and shared (never change them); false when none is registered.</summary>
    public bool TryGetSamples(string name, out Rendered rendered)
    {
        Lazy<Rendered>? lazy;
        lock (_lock) _rendered.TryGetValue(name, out lazy);
        rendered = lazy?.Value ?? default;
        return lazy != null;
    }

    /// <summary>
    /// Renders every registered sound on worker threads, so that the scenes that use them find their samples made
    /// (the program asks for it at start-up, while the first screen shows). A recipe that fails is told when a clip asks for it.
    /// </summary>
    public Task RenderAllInBackground()
    {
        List<Lazy<Rendered>> pending;
        lock (_lock) pending = _rendered.Values.Where(l => !l.IsValueCreated).ToList();
        return Task.WhenAll(pending.Select(lazy => Task.Run(() =>
        {
            try { _ = lazy.Value; }
            catch (Exception) { /* told again, in place, to the clip that asks for it */ }
        })));
    }

    static Rendered Render(Func<Synth> render)
    {
        var synth = render();
        return new Rendered(synth.ToArray(), synth.SampleRate);
    }
}
