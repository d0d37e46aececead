using Strata.Engine;
using Strata.Services.Analytics;
using Tervalo.Tracking;

namespace TrackingLayerTests;

/// <summary>A fresh engine and a recording analytics SDK per test, with the log captured.</summary>
public abstract class TrackingFixture : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "tracking-tests-" + Guid.NewGuid().ToString("N"));
    protected readonly Log.LogCapture LogLines;

    protected TrackingFixture()
    {
        Engine.Reset();
        Application.SetPersistentDataPath(DataDir);
        AnalyticsSdk.Reset(new AnalyticsSettings { Record = true, WriteToFile = false, DependencyCheckSeconds = 0.5 });
        TrackingManager.KeepEngineLog = false;
        Log.Enabled = true;
        Log.WriteToConsole = false;
        LogLines = Log.Capture();
    }

    public void Dispose()
    {
        LogLines.Dispose();
        Engine.Reset();
        TrackingManager.KeepEngineLog = false;
        Log.Enabled = true;
        Log.WriteToConsole = true;
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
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
