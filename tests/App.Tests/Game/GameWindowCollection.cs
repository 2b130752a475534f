namespace Stickshot.App.Tests.Game;

/// <summary>
/// The bot's window runs share one virtual screen: one at a time, so that no window takes another's focus or
/// frames while its pictures are taken.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameWindowCollection
{
    public const string Name = "Game windows";
}
