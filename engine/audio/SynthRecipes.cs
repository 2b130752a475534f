namespace Engine.Audio;

/// <summary>
/// The synthesised sounds content may name in an audio clip's <c>m_Synth</c>, by name. One per runtime: the game
/// registers its recipes at start-up, so the engine itself knows no sound of the game.
/// </summary>
public sealed class SynthRecipes
{
    readonly Dictionary<string, Func<Synth>> _recipes = new(StringComparer.Ordinal);

    /// <summary>The current runtime's recipes.</summary>
    public static SynthRecipes Current => For(Runtime.Current);

    public static SynthRecipes For(Runtime runtime) => runtime.GetService(static () => new SynthRecipes());

    /// <summary>The names registered so far, in the order they were registered.</summary>
    public IReadOnlyCollection<string> Names => _recipes.Keys;

    /// <summary>Adds a recipe, or replaces the one of the same name.</summary>
    public void Register(string name, Func<Synth> render)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A synthesised sound needs a name.", nameof(name));
        _recipes[name] = render ?? throw new ArgumentNullException(nameof(render));
    }

    /// <summary>Renders the sound of that name; false when none is registered.</summary>
    public bool TryRender(string name, out Synth synth)
    {
        if (_recipes.TryGetValue(name, out var render)) { synth = render(); return true; }
        synth = null!;
        return false;
    }
}
