/*
 * Checks that the static fog settings reach the current render world, that they reset with a new
 * runtime, and that the fog amount follows the formula of each mode. The first test goes through
 * the engine's global state; the second computes on a settings object of its own.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderSettingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the first test replaces the host midway; Dispose then releases the
    /// replacement.
    /// </summary>
    HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fog_settings_reach_the_render_world_and_a_new_runtime_starts_clean()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = Color.Red;
        RenderSettings.FogStartDistance = 3f;
        RenderSettings.FogEndDistance = 30f;
        RenderSettings.FogDensity = 0.1f;
        var s = RenderWorld.Current.Settings;
        Assert.Equal(FogMode.ExponentialSquared, s.EffectiveFogMode);
        Assert.Equal(Color.Red, s.FogColor);
        Assert.Equal((3f, 30f, 0.1f), (s.FogStartDistance, s.FogEndDistance, s.FogDensity));
        RenderSettings.Fog = false;
        Assert.Equal(FogMode.Off, s.EffectiveFogMode);

        // The old runtime is disposed before the new one is made, as both stand behind the same
        // static settings.
        _host.Dispose();
        _host = new HeadlessHost();
        Assert.False(RenderSettings.Fog);
    }

    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 30f, 0.5f)]
    [InlineData(FogMode.Linear, 80f, 1f)]
    [InlineData(FogMode.Exponential, 10f, 0.63212f)]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.63212f)]
    [InlineData(FogMode.ExponentialSquared, 5f, 0.22120f)]
    [InlineData(FogMode.Off, 100f, 0f)]
    public void Fog_amount_by_mode(FogMode mode, float distance, float expected)
    {
        // Linear fog at 30 gives (30 − 10) / (50 − 10) = 0.5, clamped to 0 and 1 outside the
        // range. Exponential at 10 gives 1 − e^−1 = 0.63212, and squared at 5 gives 1 − e^−0.25 =
        // 0.22120.
        var s = new RenderSettingsState { Fog = true, FogMode = mode, FogStartDistance = 10f, FogEndDistance = 50f, FogDensity = 0.1f };
        Assert.Equal(expected, s.FogAmount(distance), 4);
    }
}
