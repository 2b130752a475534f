namespace Engine.Content;

/// <summary>
/// A stored value or asset that can tell, once its fields are read from a content file, whether they make sense
/// beyond their kinds: a picture path that must stay inside the content folder and name a file, a sound cue that
/// must be one the game can synthesise. The reader turns a problem into an error located at that field.
/// </summary>
public interface IContentChecked
{
    /// <summary>The field at fault and what is wrong with it, or null when all is well.</summary>
    (string Field, string Problem)? CheckContent(string contentRoot);
}
