using Engine.Input;

namespace Stickshot.App.Input;

/// <summary>
/// The window's own devices and a bot's scripted taps on one input state: a frame in which the bot has a change
/// queued, or still holds its press, reads the bot; every other frame reads the devices. So a person (or a test
/// driving the real pointer) and the bot can take turns in one window.
/// </summary>
public sealed class SharedInput : IInputBackend
{
    readonly IInputBackend _devices;
    readonly ScriptedInput _bot;
    bool _botHolds;

    public SharedInput(IInputBackend devices, ScriptedInput bot)
    {
        _devices = devices;
        _bot = bot;
    }

    public void Poll(InputState state)
    {
        if (_bot.Pending > 0 || _botHolds)
        {
            var size = state.ScreenSize;
            _bot.Poll(state);
            state.ScreenSize = size;
            _botHolds = state.GetButton(PointerButton.Left);
            return;
        }
        _devices.Poll(state);
    }
}
