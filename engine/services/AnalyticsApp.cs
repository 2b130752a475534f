namespace Engine.Services;

/// <summary>The analytics service's application object: which program reports, and where its events go.</summary>
public sealed class AnalyticsApp
{
    public const string DefaultName = "[DEFAULT]";

    AnalyticsApp(string name, string eventsFolder) { Name = name; EventsFolder = eventsFolder; }

    public string Name { get; }
    public string EventsFolder { get; }

    /// <summary>The default application, for the folder currently set in <see cref="ServiceSettings"/>.</summary>
    public static AnalyticsApp DefaultInstance
    {
        get
        {
            var folder = ServiceSettings.DataFolder;
            var app = s_default;
            if (app == null || app.EventsFolder != folder) s_default = app = new AnalyticsApp(DefaultName, folder);
            return app;
        }
    }

    static volatile AnalyticsApp? s_default;
}
