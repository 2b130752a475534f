using Stickshot.App.Audio;

namespace Stickshot.App.Tests.Audio;

public class SoundDeviceProbeTests
{
    // A sound server's socket or a listed ALSA card means a device; a machine with neither (a server, a container)
    // is found out without opening anything, so the sound library prints none of its errors.
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData(null, null, "--- no soundcards ---\n", false)]
    [InlineData(null, null, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]
    [InlineData("unix:/tmp/pulse", null, null, true)]
    [InlineData(null, "pulse/native", null, true)]
    [InlineData(null, "pipewire-0", null, true)]
    [InlineData(null, "other-socket", "", false)]
    public void A_device_is_found_from_a_sound_server_or_an_alsa_card(string? pulseServer, string? socketInRuntimeDir, string? cards, bool found)
    {
        const string runtimeDir = "/run/user/1000";
        string? Env(string name) => name switch
        {
            "PULSE_SERVER" => pulseServer,
            "XDG_RUNTIME_DIR" => runtimeDir,
            _ => null,
        };
        bool Exists(string path) => socketInRuntimeDir != null && path == Path.Combine(runtimeDir, socketInRuntimeDir);
        Assert.Equal(found, SoundDeviceProbe.LinuxDeviceFound(Env, Exists, () => cards));
    }
}
