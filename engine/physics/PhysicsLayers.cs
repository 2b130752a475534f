using System.Text.Json;

namespace Engine.Physics;

/// <summary>
/// The 32 numbered physics layers, their names and the matrix of which layers collide. Names and switched-off
/// pairs come from <c>content/physics-layers.json</c> when that file exists; every pair collides otherwise.
/// The table belongs to the running runtime: each runtime starts from the content file, so a pair switched off
/// (<see cref="Physics.IgnoreLayerCollision"/>) or a layer renamed in one run is back as the file has it in the
/// next. With no runtime running the table reads as the file has it and cannot be changed.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const string FileName = "physics-layers.json";

    /// <summary>One runtime's layer names and collision matrix (bit b of row a: layer a collides with layer b).</summary>
    internal sealed class Table
    {
        public readonly string[] Names = new string[Count];
        public readonly uint[] Collides = new uint[Count];

        public bool Collide(int layerA, int layerB) => (Collides[layerA & 31] & (1u << (layerB & 31))) != 0;
    }

    /// <summary>The running runtime's table, made from the content file on first use.</summary>
    internal static Table Of(Runtime runtime) => runtime.Slot(static _ => FromContent());

    static Table Current => Runtime.CurrentOrNull is { } rt ? Of(rt) : FromContent();

    static Table Changeable => Runtime.CurrentOrNull is { } rt ? Of(rt) : throw new InvalidOperationException(
        "The physics layer table belongs to a running engine runtime; start one before changing it.");

    /// <summary>The layer the description file names, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var names = Current.Names;
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < Count ? Current.Names[layer] : "";

    public static void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        Changeable.Names[layer] = name ?? "";
    }

    public static bool GetCollision(int layerA, int layerB) => Current.Collide(layerA, layerB);

    /// <summary>Switches collisions between two layers on or off (both directions).</summary>
    public static void SetCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        var collides = Changeable.Collides;
        if (collide) { collides[layerA] |= 1u << layerB; collides[layerB] |= 1u << layerA; }
        else { collides[layerA] &= ~(1u << layerB); collides[layerB] &= ~(1u << layerA); }
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public static int GetCollisionMask(int layer) => (int)Current.Collides[layer & 31];

    /// <summary>Back to the built-in names and a full matrix, then reads the content file if it exists.</summary>
    public static void Reload()
    {
        var table = Changeable;
        Commit(table, FromContent());
    }

    /// <summary>Reads a layer description: <c>{ "layers": { "8": "Ragdoll" }, "ignore": [["Ragdoll", "Player"]] }</c>.</summary>
    public static void LoadFile(string path)
    {
        var table = Changeable;
        Commit(table, ReadFile(path));
    }

    /// <summary>
    /// Makes the layer table of this content folder (its physics-layers.json; the built-in table without one) the
    /// table in use. A broken file changes nothing and its errors come back, located in the file.
    /// </summary>
    public static IReadOnlyList<Content.ContentError> UseContentFolder(string contentRoot)
    {
        var table = Changeable;
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path))
        {
            Defaults(table.Names, table.Collides);
            return [];
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [new Content.ContentError(FileName, 1, null, null, "cannot be read: " + e.Message)];
        }
        var errors = Read(text, FileName, out var read);
        if (errors.Count == 0) Commit(table, read);
        return errors;
    }

    static void Commit(Table into, Table from)
    {
        from.Names.CopyTo(into.Names, 0);
        from.Collides.CopyTo(into.Collides, 0);
    }

    /// <summary>The table the content folder found from the working directory describes; the built-in one without a file.</summary>
    static Table FromContent()
    {
        var path = FindContentFile();
        if (path != null) return ReadFile(path);
        var table = new Table();
        Defaults(table.Names, table.Collides);
        return table;
    }

    static Table ReadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { throw new InvalidDataException($"{path}: cannot read the physics layers: {e.Message}", e); }
        var errors = Read(text, path, out var table);
        if (errors.Count > 0) throw new InvalidDataException(string.Join("\n", errors.Select(e => $"{path}:{e.Line}: {(e.Field != null ? e.Field + ": " : "")}{e.Message}")));
        return table;
    }

    static void Defaults(string[] names, uint[] collides)
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        Array.Fill(collides, uint.MaxValue);
    }

    /// <summary>Every error of a layer description, each with its line; the table it describes when there is none.</summary>
    static List<Content.ContentError> Read(string text, string display, out Table table)
    {
        table = new Table();
        var names = table.Names;
        var collides = table.Collides;
        Defaults(names, collides);
        var errors = new List<Content.ContentError>();
        void Error(int line, string? field, string message) => errors.Add(new Content.ContentError(display, line, null, field, message));
        Content.ContentNode root;
        try { root = Content.ContentNode.Parse(text, display); }
        catch (Content.ContentException e)
        {
            foreach (var error in e.Errors) errors.Add(error with { Message = "not valid JSON: " + error.Message });
            return errors;
        }
        if (!root.IsObject) { Error(root.Line, null, "expected an object with \"layers\" and \"ignore\""); return errors; }
        var layers = root["layers"];
        if (layers != null)
        {
            if (!layers.IsObject) Error(layers.Line, "layers", "\"layers\" must map layer numbers to names");
            else
                foreach (var entry in layers.Members)
                {
                    if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, null, out int layer) || (uint)layer >= Count)
                        Error(entry.Line, "layers." + entry.Name, "a layer number must be 0..31");
                    else if (entry.Value.Kind != Content.ContentNodeKind.String)
                        Error(entry.Value.Line, "layers." + entry.Name, $"the name must be a string, found {entry.Value.Describe()}");
                    else names[layer] = entry.Value.Text ?? "";
                }
        }
        foreach (var m in root.Members)
            if (m.Name is not ("layers" or "ignore") && !m.Name.StartsWith('_'))
                Error(m.Line, m.Name, $"unknown key \"{m.Name}\" (expected \"layers\" or \"ignore\")");
        var ignore = root["ignore"];
        if (ignore != null)
        {
            if (!ignore.IsArray) Error(ignore.Line, "ignore", "\"ignore\" must be a list of layer pairs");
            else
                for (int index = 0; index < ignore.Items.Count; index++)
                {
                    var pair = ignore.Items[index];
                    var field = $"ignore[{index}]";
                    if (!pair.IsArray || pair.Items.Count != 2) { Error(pair.Line, field, "expected a pair of layer names or numbers"); continue; }
                    int a = LayerOf(pair.Items[0], names, field, errors, display), b = LayerOf(pair.Items[1], names, field, errors, display);
                    if (a < 0 || b < 0) continue;
                    collides[a] &= ~(1u << b);
                    collides[b] &= ~(1u << a);
                }
        }
        return errors;
    }

    static int LayerOf(Content.ContentNode e, string[] names, string field, List<Content.ContentError> errors, string display)
    {
        if (e.Kind == Content.ContentNodeKind.Number && int.TryParse(e.Text, System.Globalization.NumberStyles.None, null, out int n) && (uint)n < Count) return n;
        if (e.Kind == Content.ContentNodeKind.String)
        {
            for (int i = 0; i < Count; i++) if (names[i] == e.Text) return i;
            errors.Add(new Content.ContentError(display, e.Line, null, field, $"no layer is named \"{e.Text}\""));
            return -1;
        }
        errors.Add(new Content.ContentError(display, e.Line, null, field, $"a layer must be a name or a number 0..31, found {e.Describe()}"));
        return -1;
    }

    // The content folder sits at the repository root in development and beside the program when installed.
    static string? FindContentFile()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", FileName);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A physics layer must be 0..31.");
    }
}
