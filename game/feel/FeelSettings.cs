using Engine;

/// <summary>
/// The player's settings for how hits feel, kept in the preference store: the camera-shake strength (0-100 %) that
/// every shake is scaled by, and whether slow motion and hit-stop play. A settings screen writes these keys.
/// </summary>
public static class FeelSettings
{
    public const string CameraShakeKey = "settings_camera_shake";
    public const string SlowMotionKey = "settings_slow_motion";

    /// <summary>The shake strength as a factor, 0..1 (stored as a percentage; 100 when never set).</summary>
    public static float CameraShake
    {
        get => Math.Clamp(Preferences.GetInt(CameraShakeKey, 100), 0, 100) / 100f;
        set => Preferences.SetInt(CameraShakeKey, (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f));
    }

    /// <summary>Whether slow motion and hit-stop play (on when never set).</summary>
    public static bool SlowMotion
    {
        get => Preferences.GetInt(SlowMotionKey, 1) != 0;
        set => Preferences.SetInt(SlowMotionKey, value ? 1 : 0);
    }
}
