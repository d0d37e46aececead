using Strata.Engine;
using Strata.Services.Ads;
using Strata.Services.Analytics;
using Strata.Services.Attribution;

namespace Services.Tests;

/// <summary>A fresh engine, fresh SDKs and a temporary data folder for every test.</summary>
public abstract class ServiceFixture : IDisposable
{
    protected const float Dt = 1f / 60f;
    private readonly EngineSandbox _sandbox = new("services");
    protected string DataDir => _sandbox.DataDir;
    protected Log.LogCapture LogLines => _sandbox.LogLines;

    protected ServiceFixture()
    {
        AnalyticsSdk.Reset(new AnalyticsSettings { Record = true });
        AttributionSdk.Reset(new AttributionSettings { Record = true });
    }

    /// <summary>Settings that make every answer of the ad SDK immediate and certain unless a test scripts otherwise.</summary>
    protected static AdSimulationSettings CertainSettings(Action<AdSimulationSettings>? change = null)
    {
        var s = new AdSimulationSettings { Seed = 7, InitializationSeconds = 0.5, RecordCalls = true, Networks = ["Net A"] };
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            var f = s.For(format);
            f.FillRate = 1;
            f.MinLatencySeconds = f.MaxLatencySeconds = 0.2;
        }
        change?.Invoke(s);
        return s;
    }

    /// <summary>Resets the ad SDK with <paramref name="settings"/>, gives it a key and runs frames until it is initialised.</summary>
    protected static void StartAds(AdSimulationSettings settings)
    {
        AdMediationSdk.Reset(settings);
        AdMediationSdk.SetSdkKey("test-sdk-key-0123456789abcdef");
        AdMediationSdk.Initialize();
        Assert.True(Engine.RunUntil(() => AdMediationSdk.IsInitialized, 5f, Dt), "the SDK did not initialise");
        Frame();
    }

    protected static void Frame() => Engine.Step(Dt);

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    protected static void Run(double seconds) => Engine.Run((int)Math.Ceiling(seconds / Dt), Dt);

    public virtual void Dispose()
    {
        AdMediationSdk.Reset();
        _sandbox.Dispose();
    }
}
