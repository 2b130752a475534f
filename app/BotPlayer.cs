namespace Stickshot.App;

/// <summary>Plays the game's levels without a person: taps at living zombies and keys through the real input path.</summary>
public static class BotPlayer
{
    /// <summary>The player rig of the loaded level, once it has started.</summary>
    public static PlayerController? Player => PlayerController.instance;
}
