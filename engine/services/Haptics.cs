namespace Engine.Services;

/// <summary>Short vibrations of a phone. Desktops have none, so a pulse is only a log line there.</summary>
public static class Haptics
{
    public const string SelectionLine = "[Haptics] Selection pulse";

    public static void Selection() => Log.Info(SelectionLine);
}
