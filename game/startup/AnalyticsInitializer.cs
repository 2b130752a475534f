using Engine;
using Engine.Services;
using Norv.Framework.Singletons;

namespace Norv.Vantrel.AnalyticsIntegration;

/// <summary>
/// Starts the analytics service once per run: checks its dependencies on a worker thread and, when they are
/// available, takes the service's default application object. The ready flag is written on that worker thread.
/// </summary>
public class AnalyticsInitializer : ComponentSingleton<AnalyticsInitializer>
{
    volatile bool m_IsReady;
    volatile AnalyticsApp? m_App;
    Task? m_Check;

    public bool IsReady => m_IsReady;
    public AnalyticsApp? App => m_App;

    /// <summary>The running dependency check, for callers that want to wait for it.</summary>
    public Task? DependencyCheck => m_Check;

    protected override void Start()
    {
        if (m_Check != null) return;
        // The runtime keeps the application object: take it here, on the frame's thread, for the folder being checked.
        var app = AnalyticsApp.DefaultInstance;
        m_Check = Analytics.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                Log.Error("Could not resolve all analytics dependencies: {0}", status.ToStatusName());
                return;
            }
            m_App = app;
            m_IsReady = true;
        }, TaskScheduler.Default);
    }
}
