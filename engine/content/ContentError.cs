namespace Engine.Content;

/// <summary>One problem in a content file: where it is (file, line, object path, field) and what is wrong.</summary>
public sealed record ContentError(string File, int Line, string? ObjectPath, string? Field, string Message)
{
    public override string ToString()
    {
        var s = $"{File}:{Line}:";
        if (!string.IsNullOrEmpty(ObjectPath)) s += $" {ObjectPath}:";
        if (!string.IsNullOrEmpty(Field)) s += $" {Field}:";
        return s + " " + Message;
    }
}

/// <summary>Content that cannot be loaded; carries every error found, not only the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentError error) : this(new[] { error }) { }

    public ContentException(IReadOnlyList<ContentError> errors)
        : base(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content errors:\n" + string.Join("\n", errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
