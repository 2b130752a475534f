namespace Stickshot.App.Tests.Game;

/// <summary>
/// The window tests that play the game or drive the real pointer and keys share one virtual screen: one at a time,
/// so that no window takes another's focus, clicks or key presses while it is tested.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameWindowCollection
{
    public const string Name = "Game windows";
}
