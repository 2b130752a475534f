using Engine;

namespace Norv.Framework;

/// <summary>The preference-store key of a resource: a GUID text made once and stored with the asset.</summary>
[Serializable]
public struct UniqueID : IEquatable<UniqueID>
{
    [EditorSet] string m_ID;

    public UniqueID(string id) => m_ID = id;

    public readonly string ID => m_ID ?? "";

    public static UniqueID NewID() => new(NewStringID());

    /// <summary>32 lower-case hexadecimal digits in groups of 8-4-4-4-12.</summary>
    public static string NewStringID() => Guid.NewGuid().ToString("D");

    public readonly bool Equals(UniqueID other) => string.Equals(ID, other.ID, StringComparison.Ordinal);
    public override readonly bool Equals(object? obj) => obj is UniqueID other && Equals(other);
    public override readonly int GetHashCode() => ID.GetHashCode(StringComparison.Ordinal);
    public override readonly string ToString() => ID;

    public static bool operator ==(UniqueID a, UniqueID b) => a.Equals(b);
    public static bool operator !=(UniqueID a, UniqueID b) => !a.Equals(b);
}
