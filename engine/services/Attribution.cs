namespace Engine.Services;

/// <summary>
/// The attribution service: events by token, written one JSON line each to "attribution_events.jsonl" in the
/// services' data folder.
/// </summary>
public static class Attribution
{
    public const string FileName = "attribution_events.jsonl";

    public static EventFile Events => s_events.Current;

    static readonly EventFileSlot s_events = new(FileName);

    public static void TrackEvent(string token)
    {
        if (string.IsNullOrWhiteSpace(token))
        {
            Log.Error("[Attribution] An event without a token is not sent.");
            return;
        }
        Events.Append(w => w.WriteString("token", token));
    }
}
