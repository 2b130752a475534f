namespace Engine.Services;

/// <summary>The analytics service's application object: which program reports, and where its events go.</summary>
public sealed class AnalyticsApp
{
    public const string DefaultName = "[DEFAULT]";

    AnalyticsApp(string name, string eventsFolder) { Name = name; EventsFolder = eventsFolder; }

    public string Name { get; }
    public string EventsFolder { get; }

    /// <summary>
    /// The default application, for the folder currently set in <see cref="ServiceSettings"/>. The running runtime
    /// keeps it, so a new runtime has one of its own; read it on the thread that runs the frames.
    /// </summary>
    public static AnalyticsApp DefaultInstance
    {
        get
        {
            var folder = ServiceSettings.DataFolder;
            var kept = Runtime.CurrentOrNull?.Slot(static _ => new Kept());
            var app = kept?.App;
            if (app == null || app.EventsFolder != folder)
            {
                app = new AnalyticsApp(DefaultName, folder);
                if (kept != null) kept.App = app;
            }
            return app;
        }
    }

    sealed class Kept { public AnalyticsApp? App; }
}
