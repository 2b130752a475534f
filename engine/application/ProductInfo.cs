namespace Engine;

/// <summary>
/// Who the program is: the name its folders carry ("Stickshot"; lower case on Linux) and its identifier (its package
/// name, used for store pages). The program sets it before it configures its folders; the engine names no product.
/// </summary>
public sealed record ProductInfo
{
    public ProductInfo(string name, string identifier)
    {
        Name = Check(name, "name");
        Identifier = Check(identifier, "identifier");
    }

    public string Name { get; init; }
    public string Identifier { get; init; }

    /// <summary>What a program that names nothing is called (tests, tools).</summary>
    public static ProductInfo Unnamed { get; } = new("EngineProgram", "local.engine.program");

    /// <summary>The folder name on Linux, where folders under the XDG homes are lower case.</summary>
    public string LinuxFolderName => Name.ToLowerInvariant();

    static string Check(string value, string what) => string.IsNullOrWhiteSpace(value)
        ? throw new ArgumentException($"The product {what} cannot be empty.", what)
        : value;
}
