using Engine;

namespace Stickshot.App;

/// <summary>The program's name (its folders) and identifier (its store page).</summary>
public static class Product
{
    public static ProductInfo Info { get; } = new("Stickshot", "com.norv.stickshot");
}
