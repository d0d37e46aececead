using Strata.Engine;
using Strata.Services.Analytics;
using Tervalo.Tracking;

namespace TrackingLayerTests;

/// <summary>A fresh engine and a recording analytics SDK per test, with the log captured.</summary>
public abstract class TrackingFixture : IDisposable
{
    private readonly EngineSandbox _sandbox = new("tracking");
    protected string DataDir => _sandbox.DataDir;
    protected Log.LogCapture LogLines => _sandbox.LogLines;

    protected TrackingFixture()
    {
        AnalyticsSdk.Reset(new AnalyticsSettings { Record = true, WriteToFile = false, DependencyCheckSeconds = 0.5 });
        TrackingManager.KeepEngineLog = false;
    }

    public void Dispose()
    {
        _sandbox.Dispose();
        TrackingManager.KeepEngineLog = false;
        GC.SuppressFinalize(this);
    }

    /// <summary>A front with the given tracker list, created the way a scene creates it.</summary>
    protected static TrackingManager MakeFront(params TrackerType[] types)
    {
        var go = new GameObject("TrackingManager");
        go.SetActive(false);
        var front = go.AddComponent<TrackingManager>();
        front.trackerTypes = types.ToList();
        go.SetActive(true);
        return front;
    }

    /// <summary>A front whose analytics trackers have passed the dependency check.</summary>
    protected static TrackingManager ReadyFront(params TrackerType[] types)
    {
        var front = MakeFront(types);
        Assert.True(Engine.RunUntil(() => front.firebase_init, 5f), "the dependency check never finished");
        return front;
    }

    protected static IReadOnlyList<AnalyticsRecord> Events => AnalyticsSdk.Events;

    protected static List<string> EventNames() => AnalyticsSdk.Events.Select(e => e.Name).ToList();
}
