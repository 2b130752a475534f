namespace Engine.Tweening;

/// <summary>What a text tween shows in place of the characters it has not revealed yet.</summary>
public enum ScrambleMode
{
    /// <summary>The rest of the starting text.</summary>
    None,
    /// <summary>Random capital letters.</summary>
    Uppercase,
    /// <summary>Random small letters.</summary>
    Lowercase,
    /// <summary>Random digits.</summary>
    Numerals,
    /// <summary>Random letters and digits.</summary>
    All,
    /// <summary>Random characters from the set given to the tween.</summary>
    Custom,
}
