namespace Engine;

/// <summary>
/// Marks a field as designer-set configuration: content files write and read it by its code name, and copying a
/// template copies it. Fields without it keep the value the constructor gives them.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorSetAttribute : Attribute { }
