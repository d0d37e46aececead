/*
 * Plays the part of an ad network: a load request gets its outcome from the script or, failing
 * that, a random draw, and the result, if any, comes back later through the callback object of its
 * format. The key must be set before Initialize, and loads asked before start-up has finished
 * fail. Full-screen formats then go Load, Show, countdown, CloseOverlay, with one overlay at a
 * time shared by the three formats. Banners and medium rectangles load on creation and earn
 * revenue when first seen. UpdateCover turns overlay and debugger state into paused time and
 * blocked input.
 */
using Strata.Engine;
using Strata.Services.Internal;

namespace Strata.Services.Ads;

/// <summary>
/// The inside of the simulated mediation SDK. One instance lives behind <see cref="AdMediationSdk"/>;
/// a reset replaces it, and every answer still on its way from the old one is dropped.
/// All calls come from the main thread; all answers go back there through <see cref="Dispatch"/>.
/// </summary>
internal sealed class AdMediationState
{
    /// <summary>
    /// The lasting record of one full-screen ad unit, made by its first load request and kept for
    /// the life of the instance. Several flags can hold at once, for example Showing and Loading
    /// when the next advertisement is requested during a show; DebuggerRows decides which one is
    /// named.
    /// </summary>
    private sealed class FullscreenUnit(AdFormat format, string unit)
    {
        public AdFormat Format { get; } = format;
        public string Unit { get; } = unit;
        /// <summary>
        /// Number of the latest load request. An answer carries the number it was asked under and
        /// is dropped when the two differ.
        /// </summary>
        public int Generation;
        public bool Loading;
        public AdInfo? Ready;
        /// <summary>
        /// Moment on the Now clock at which Ready stops counting; only meaningful while Ready is
        /// set.
        /// </summary>
        public double ReadyUntil;
        public bool Showing;
        /// <summary>
        /// Set by IsReady when it drops an outdated advertisement, and cleared by the next load
        /// that is really sent.
        /// </summary>
        public bool Expired;
        public AdError? LastError;
        public string LastNetwork = "";
    }

    /// <summary>
    /// One generator serves the load, display and revenue draws, so with a fixed seed the results
    /// repeat only if the requests come in the same order. Adding or removing a draw shifts the
    /// later ones.
    /// </summary>
    private readonly Random random;
    private readonly Dictionary<(AdFormat, string), FullscreenUnit> fullscreenUnits = new();
    /// <summary>
    /// Holds the same objects as the dictionary in order of first request, which gives the debugger
    /// a stable row order.
    /// </summary>
    private readonly List<FullscreenUnit> fullscreenOrder = new();
    private readonly Dictionary<(AdFormat, string), AdView> views = new();
    private readonly List<AdView> viewOrder = new();
    private bool initializing;
    /// <summary>
    /// Covers the gap between an accepted Show and its deferred answer, when Overlay is still null
    /// but a second show must already be refused.
    /// </summary>
    private bool showPending;
    /// <summary>
    /// True while this instance holds the time scale at zero; savedTimeScale is only worth
    /// restoring while this is set. The input pair below works the same way.
    /// </summary>
    private bool pausedTime;
    private float savedTimeScale = 1f;
    private bool blockedInput;
    private bool savedInputEnabled = true;
    private int creativeCounter;

    public AdMediationState(AdSimulationSettings settings)
    {
        Settings = settings;
        random = new Random(settings.Seed ?? Environment.TickCount);
        Recorder = new AdSdkRecorder(settings.RecordCalls);
        Debugger = new MediationDebugger(this);
    }

    public AdSimulationSettings Settings { get; }
    public AdScript Script { get; } = new();
    public AdSdkRecorder Recorder { get; }
    public MediationDebugger Debugger { get; }
    public bool IsAlive { get; private set; } = true;

    public Secret SdkKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public SdkConfiguration? Configuration { get; private set; }
    public event Action<SdkConfiguration>? Initialized;

    public FullscreenAdCallbacks Interstitial { get; } = new(AdFormat.Interstitial);
    public RewardedAdCallbacks Rewarded { get; } = new();
    public FullscreenAdCallbacks AppOpen { get; } = new(AdFormat.AppOpen);
    public AdViewCallbacks Banner { get; } = new(AdFormat.Banner);
    public AdViewCallbacks Mrec { get; } = new(AdFormat.Mrec);

    public FullscreenAdOverlay? Overlay { get; private set; }
    public IReadOnlyList<AdView> Views => viewOrder;

    /// <summary>The clock of countdowns and expiry: real seconds, unaffected by the time scale.</summary>
    public static double Now => Time.UnscaledTime;

    /// <summary>Ends this instance: answers still on their way are dropped and a paused game runs again.</summary>
    public void Shutdown(bool restore)
    {
        // Must come before UpdateCover, which reads it: a dead instance wants neither pause nor
        // block, so the saved time scale and input state are put back. Without restore they stay
        // as they are.
        IsAlive = false;
        Overlay = null;
        if (restore) UpdateCover();
    }

    // ---------------------------------------------------------------- start-up

    public void SetSdkKey(string? key)
    {
        // Recorded in masked form, so the call log does not hold the plain key.
        Recorder.Call("SetSdkKey", null, Secret.Mask(key));
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Warning("Ad mediation: the SDK key is empty.");
            return;
        }
        if (IsInitialized || initializing)
        {
            Log.Warning("Ad mediation: the SDK key cannot change once the SDK has started; the new key is ignored.");
            return;
        }
        SdkKey = new Secret(key.Trim());
    }

    public void Initialize()
    {
        Recorder.Call("Initialize", null);
        if (SdkKey.IsEmpty)
        {
            Log.Warning("Ad mediation: cannot start without an SDK key; set the key first.");
            return;
        }
        if (IsInitialized)
        {
            // A late subscriber still learns the configuration.
            Later(0, () => DeliverInitialized(Configuration!));
            return;
        }
        // A call made during start-up needs no answer of its own, because the pending one raises
        // the event for whoever is subscribed by then.
        if (initializing) return;
        initializing = true;
        Log.Info("Ad mediation: starting.");
        Later(Settings.InitializationSeconds, () =>
        {
            initializing = false;
            IsInitialized = true;
            Configuration = new SdkConfiguration
            {
                CountryCode = (Settings.CountryCode ?? "").Trim().ToUpperInvariant(),
                IsTestMode = Settings.TestMode,
                IsSuccessfullyInitialized = true,
            };
            Log.Info("Ad mediation: initialised.");
            DeliverInitialized(Configuration);
        });
    }

    private void DeliverInitialized(SdkConfiguration configuration)
    {
        Recorder.Callback("Initialized", null, configuration.CountryCode);
        Dispatch.Raise(Initialized, "Ad mediation: initialised", configuration);
    }

    public void ShowMediationDebugger()
    {
        Recorder.Call("ShowMediationDebugger", null);
        Debugger.IsOpen = true;
        // Opening the debugger changes what should be blocked, and UpdateCover only acts when it
        // is called.
        UpdateCover();
    }

    // ---------------------------------------------------------------- full-screen formats

    public void Load(AdFormat format, string? unit)
    {
        Recorder.Call("Load" + MethodSuffix(format), unit);
        // Throws for Banner and Mrec, after the call has been recorded but before any state is
        // touched.
        var callbacks = CallbacksOf(format);
        if (string.IsNullOrEmpty(unit))
        {
            Log.Warning($"Ad mediation: {format} load asked with an empty ad unit id.");
            var error = new AdError(AdErrorCode.InvalidAdUnit, "The ad unit id is empty");
            Later(0, () => DeliverLoadFailed(callbacks, "", error));
            return;
        }
        // Creates the record even when the SDK has not started, so the refused request still shows
        // up in the debugger as failed.
        var state = UnitOf(format, unit);
        if (!IsInitialized)
        {
            Log.Warning($"Ad mediation: {format} load asked before the SDK is initialised.");
            state.LastError = new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised");
            // Kept in a local because LastError may be replaced or cleared before the deferred
            // answer runs.
            var error = state.LastError;
            Later(0, () => DeliverLoadFailed(callbacks, unit, error));
            return;
        }
        // No callback follows in this case, so a caller waiting for Loaded must ask IsReady first.
        // The check also drops an expired advertisement, which lets the load go ahead.
        if (IsReady(state))
        {
            Log.Info($"Ad mediation: {format} load ignored, an advertisement is ready.");
            return;
        }

        // A new request replaces one still on its way: only the latest answer counts.
        int generation = ++state.Generation;
        state.Ready = null;
        state.Expired = false;
        state.Loading = true;
        double requestedAt = Now;
        // Taken only after the checks above, so a refused or ignored load uses up neither a
        // scripted outcome nor a random draw.
        var outcome = Script.NextLoad(format, unit) ?? DrawLoad(format);
        // Loading stays true, so the unit reads as loading until another load takes its place.
        if (outcome.Kind == LoadOutcomeKind.NoAnswer) return;

        Later(outcome.LatencySeconds, () =>
        {
            // Say request 1 takes 3 seconds and request 2, sent one second later, takes 1. Request
            // 2 answers at second 2; at second 3 the first answer finds Generation 2 against its
            // own 1 and leaves the result alone.
            if (state.Generation != generation) return;
            state.Loading = false;
            if (outcome.Kind == LoadOutcomeKind.Fill)
            {
                // The reported latency is the time that really passed on the Now clock, which can
                // be longer than the drawn one.
                var info = MakeInfo(format, unit, outcome, Now - requestedAt);
                state.Ready = info;
                // A negative expiry counts as zero. With zero the advertisement is reported as
                // loaded but is already outdated at the next IsReady check.
                state.ReadyUntil = Now + Math.Max(0, Settings.ExpirySeconds);
                state.LastError = null;
                state.LastNetwork = info.NetworkName;
                // The state is complete before the callback runs, so a handler may call Show
                // straight away.
                Recorder.Callback(format + ".Loaded", unit, info.NetworkName, info.Revenue);
                callbacks.OnLoaded(unit, info);
            }
            else
            {
                state.LastError = new AdError(outcome.ErrorCode, outcome.ErrorMessage);
                DeliverLoadFailed(callbacks, unit, state.LastError);
            }
        });
    }

    private void DeliverLoadFailed(FullscreenAdCallbacks callbacks, string unit, AdError error)
    {
        Recorder.Callback(callbacks.Format + ".LoadFailed", unit, error.Code);
        callbacks.OnLoadFailed(unit, error);
    }

    public bool IsReady(AdFormat format, string? unit)
    {
        // asked every second by the game: the name is only built when calls are recorded
        if (Recorder.Enabled) Recorder.Call("Is" + MethodSuffix(format) + "Ready", unit);
        // Looks the unit up without creating it: asking about a unit that was never loaded gives
        // false and adds no debugger row.
        return !string.IsNullOrEmpty(unit) && fullscreenUnits.TryGetValue((format, unit), out var state) && IsReady(state);
    }

    /// <summary>
    /// Not a pure question: it also turns an outdated advertisement into the expired state. The
    /// limit itself is excluded, so one loaded at 100 with an expiry of 60 is ready at 159.9 and
    /// gone at 160.
    /// </summary>
    private bool IsReady(FullscreenUnit state)
    {
        if (state.Ready is null) return false;
        if (Now < state.ReadyUntil) return true;
        // Expired unseen: the networks no longer honour it.
        state.Ready = null;
        state.Expired = true;
        return false;
    }

    public void Show(AdFormat format, string? unit, string? placement, string? customData)
    {
        Recorder.Call("Show" + MethodSuffix(format), unit, placement, customData);
        var callbacks = CallbacksOf(format);
        // Load refuses an empty id, so no record exists under it and the call ends in one of the
        // two refusals below.
        unit ??= "";
        fullscreenUnits.TryGetValue((format, unit), out var state);

        if (Overlay is not null || showPending)
        {
            Log.Warning($"Ad mediation: {format} show asked while another advertisement is showing.");
            // A refusal here leaves Ready in place, so the waiting advertisement can still be
            // shown once the current one is gone.
            var info = state?.Ready?.WithPlacement(placement) ?? EmptyInfo(format, unit, placement);
            DeliverDisplayFailedLater(callbacks, unit, new AdError(AdErrorCode.AlreadyShowing, "Another advertisement is showing"), info);
            return;
        }
        // IsReady runs again at this point because the advertisement may have expired since the
        // game last asked.
        if (state is null || !IsReady(state))
        {
            Log.Warning($"Ad mediation: {format} show asked with no ready advertisement.");
            DeliverDisplayFailedLater(callbacks, unit, new AdError(AdErrorCode.AdNotReady, "No advertisement is ready"), EmptyInfo(format, unit, placement));
            return;
        }

        // The advertisement is used up by this show, whether it displays or not.
        var impression = state.Ready!.WithPlacement(placement);
        state.Ready = null;
        // The outcome is settled now rather than in the deferred step, and only for a show that
        // passed the checks, so refused shows leave the display script untouched.
        var display = Script.NextDisplay(format, unit) ?? DrawDisplay();
        showPending = true;
        // Set only when the display will succeed, since CloseOverlay is what clears it and a
        // failed display has no overlay to close.
        state.Showing = display.Succeeds;

        Later(0, () =>
        {
            // Released before any callback, so a handler of DisplayFailed can call Show again
            // without being told that another advertisement is showing.
            showPending = false;
            if (!display.Succeeds)
            {
                state.LastError = new AdError(display.ErrorCode, display.ErrorMessage);
                Recorder.Callback(format + ".DisplayFailed", unit, display.ErrorCode);
                callbacks.OnDisplayFailed(unit, state.LastError, impression);
                return;
            }
            var overlay = new FullscreenAdOverlay(this, format, impression, Settings.For(format), Now);
            // Overlay and cover come first, so handlers of Displayed and RevenuePaid already find
            // the game paused and a further show refused.
            Overlay = overlay;
            UpdateCover();
            Recorder.Callback(format + ".Displayed", unit, placement);
            callbacks.OnDisplayed(unit, impression);
            Recorder.Callback(format + ".RevenuePaid", unit, impression.Revenue);
            callbacks.OnRevenuePaid(unit, impression);
            // Scheduled after the callbacks. The countdown leads to the reward for rewarded
            // formats and to the automatic close where one is set.
            Later(overlay.CountdownSeconds, () => EndCountdown(overlay));
        });
    }

    /// <summary>
    /// Used for refused shows only. It does not touch the unit's LastError, so the debugger keeps
    /// showing the last load or display failure instead.
    /// </summary>
    private void DeliverDisplayFailedLater(FullscreenAdCallbacks callbacks, string unit, AdError error, AdInfo info) =>
        Later(0, () =>
        {
            Recorder.Callback(callbacks.Format + ".DisplayFailed", unit, error.Code);
            callbacks.OnDisplayFailed(unit, error, info);
        });

    private void EndCountdown(FullscreenAdOverlay overlay)
    {
        // The timer belongs to one particular overlay; if that one is gone, replaced or closing,
        // neither reward nor automatic close follows.
        if (Overlay != overlay || overlay.IsClosing) return;
        overlay.CountdownEnded = true;
        if (overlay.IsRewarded)
        {
            // The reward is earned when the countdown ends, not at closing, so ReceivedReward
            // comes before Hidden. The flag is also written into the Hidden record.
            overlay.RewardEarned = true;
            var reward = new AdReward(Settings.RewardLabel, Settings.RewardAmount);
            Recorder.Callback("Rewarded.ReceivedReward", overlay.AdUnitId, reward.Label, reward.Amount);
            Rewarded.OnReceivedReward(overlay.AdUnitId, reward, overlay.Info);
        }
        // With no value set, the overlay stays up until CloseOverlay is called from elsewhere. If
        // it was closed by hand in the meantime, the delayed call does nothing.
        if (Settings.AutoCloseSeconds is { } after)
            Later(after, () => CloseOverlay(overlay));
    }

    /// <summary>
    /// Returns true when closing has begun, not when it is done: Overlay stays set until the
    /// deferred step, so a show asked in between is still refused.
    /// </summary>
    public bool CloseOverlay(FullscreenAdOverlay overlay)
    {
        if (!IsAlive || Overlay != overlay || !overlay.CanClose) return false;
        overlay.IsClosing = true;
        Later(0, () =>
        {
            // Guards against a second queued close, which would otherwise report Hidden twice or
            // take down a newer overlay.
            if (Overlay != overlay) return;
            Overlay = null;
            if (fullscreenUnits.TryGetValue((overlay.Format, overlay.AdUnitId), out var state)) state.Showing = false;
            // Time and input are handed back before OnHidden, so its handler runs in a resumed
            // game and may show the next advertisement.
            UpdateCover();
            Recorder.Callback(overlay.Format + ".Hidden", overlay.AdUnitId, overlay.RewardEarned);
            CallbacksOf(overlay.Format).OnHidden(overlay.AdUnitId, overlay.Info);
        });
        return true;
    }

    public void ClickOverlay(FullscreenAdOverlay overlay)
    {
        if (!IsAlive || Overlay != overlay || overlay.IsClosing) return;
        Later(0, () =>
        {
            // The overlay can vanish between the click and its delivery, and the click is then
            // dropped.
            if (Overlay != overlay) return;
            Recorder.Callback(overlay.Format + ".Clicked", overlay.AdUnitId);
            CallbacksOf(overlay.Format).OnClicked(overlay.AdUnitId, overlay.Info);
        });
    }

    /// <summary>
    /// While a full-screen advertisement is up the game's time stands still and the game gets no input;
    /// while the debugger is open the game gets no input. Both are handed back as they were found.
    /// </summary>
    public void UpdateCover()
    {
        // Call this after any change to Overlay, IsAlive or the debugger's IsOpen. Values are
        // saved only on the change from free to held: a time scale of 0.5 is saved and set to 0, a
        // repeated call leaves the saved 0.5 alone, and the release writes 0.5 back over whatever
        // is set by then.
        bool pause = IsAlive && Overlay is not null;
        if (pause && !pausedTime)
        {
            savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            pausedTime = true;
        }
        else if (!pause && pausedTime)
        {
            Time.TimeScale = savedTimeScale;
            pausedTime = false;
        }

        // Input has two possible holders, so closing an advertisement while the debugger is open
        // resumes time but keeps input blocked.
        bool block = IsAlive && (Overlay is not null || Debugger.IsOpen);
        if (block && !blockedInput)
        {
            savedInputEnabled = Input.Enabled;
            Input.Enabled = false;
            blockedInput = true;
        }
        else if (!block && blockedInput)
        {
            Input.Enabled = savedInputEnabled;
            blockedInput = false;
        }
    }

    // ---------------------------------------------------------------- banners and medium rectangles

    public void CreateView(AdFormat format, string? unit, AdViewPosition? position, float xDp = 0, float yDp = 0)
    {
        string method = "Create" + MethodSuffix(format);
        // A named position wins; the coordinates count only when position is null.
        if (position is { } named) Recorder.Call(method, unit, named);
        else Recorder.Call(method, unit, xDp, yDp);
        var callbacks = ViewCallbacksOf(format);

        if (string.IsNullOrEmpty(unit))
        {
            Log.Warning($"Ad mediation: {format} creation asked with an empty ad unit id.");
            var error = new AdError(AdErrorCode.InvalidAdUnit, "The ad unit id is empty");
            Later(0, () => DeliverViewLoadFailed(callbacks, "", error));
            return;
        }
        // The existing view keeps its place and its advertisement, and no callback is sent.
        if (views.ContainsKey((format, unit)))
        {
            Log.Warning($"Ad mediation: this {format} already exists; the creation is ignored.");
            return;
        }
        var view = new AdView(this, format, unit);
        if (position is { } at)
        {
            if (!AdViewLayout.IsKnown(at))
            {
                Log.Warning($"Ad mediation: unknown {format} position code {(int)at}; bottom centre is used.");
                at = AdViewPosition.BottomCenter;
            }
            view.PlaceAt(at);
        }
        else
        {
            view.PlaceAt(Finite(xDp), Finite(yDp));
        }
        // Registered before loading, so the view can be shown, moved or hidden whether or not its
        // load succeeds.
        views[(format, unit)] = view;
        viewOrder.Add(view);
        LoadView(view, callbacks);
    }

    private void LoadView(AdView view, AdViewCallbacks callbacks)
    {
        if (!IsInitialized)
        {
            Log.Warning($"Ad mediation: {view.Format} created before the SDK is initialised; it stays empty.");
            view.LastError = new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised");
            var error = view.LastError;
            Later(0, () => DeliverViewLoadFailed(callbacks, view.AdUnitId, error));
            return;
        }
        int generation = ++view.LoadGeneration;
        view.Loading = true;
        double requestedAt = Now;
        var outcome = Script.NextLoad(view.Format, view.AdUnitId) ?? DrawLoad(view.Format);
        if (outcome.Kind == LoadOutcomeKind.NoAnswer) return;
        Later(outcome.LatencySeconds, () =>
        {
            if (view.LoadGeneration != generation) return;
            view.Loading = false;
            if (outcome.Kind == LoadOutcomeKind.Fill)
            {
                view.Ad = MakeInfo(view.Format, view.AdUnitId, outcome, Now - requestedAt);
                // Payment is tracked per advertisement, so a newly filled one may be paid again.
                view.Impressed = false;
                view.LastError = null;
                Recorder.Callback(view.Format + ".Loaded", view.AdUnitId, view.Ad.NetworkName, view.Ad.Revenue);
                callbacks.OnLoaded(view.AdUnitId, view.Ad);
                // Covers a view that was shown before its advertisement arrived; ShowView covers
                // the opposite order. Loaded is reported first either way.
                PayImpressionIfSeen(view, callbacks);
            }
            else
            {
                view.LastError = new AdError(outcome.ErrorCode, outcome.ErrorMessage);
                DeliverViewLoadFailed(callbacks, view.AdUnitId, view.LastError);
            }
        });
    }

    private void DeliverViewLoadFailed(AdViewCallbacks callbacks, string unit, AdError error)
    {
        Recorder.Callback(callbacks.Format + ".LoadFailed", unit, error.Code);
        callbacks.OnLoadFailed(unit, error);
    }

    /// <summary>An ad view's advertisement is paid once, the first time it is on screen.</summary>
    private void PayImpressionIfSeen(AdView view, AdViewCallbacks callbacks)
    {
        if (!view.IsOnScreen || view.Impressed || view.Ad is null) return;
        // Set before the callback, so no later check can pay the same advertisement twice.
        view.Impressed = true;
        Recorder.Callback(view.Format + ".RevenuePaid", view.AdUnitId, view.Ad.Revenue);
        callbacks.OnRevenuePaid(view.AdUnitId, view.Ad);
    }

    public void SetExtraParameter(AdFormat format, string? unit, string? key, string? value)
    {
        Recorder.Call("Set" + MethodSuffix(format) + "ExtraParameter", unit, key, value);
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning($"Ad mediation: {format} extra parameter without a name is ignored.");
            return;
        }
        if (ViewOf(format, unit, "extra parameter") is { } view) view.SetExtra(key, value ?? "");
    }

    public void SetBackgroundColor(AdFormat format, string? unit, Color color)
    {
        Recorder.Call("Set" + MethodSuffix(format) + "BackgroundColor", unit, color);
        if (ViewOf(format, unit, "background colour") is { } view) view.BackgroundColor = color;
    }

    public void ShowView(AdFormat format, string? unit)
    {
        Recorder.Call("Show" + MethodSuffix(format), unit);
        if (ViewOf(format, unit, "show") is not { } view) return;
        view.IsShown = true;
        var callbacks = ViewCallbacksOf(format);
        // Whether the view is on screen is judged when the deferred step runs, so hiding it right
        // after showing it earns nothing.
        Later(0, () => PayImpressionIfSeen(view, callbacks));
    }

    public void HideView(AdFormat format, string? unit)
    {
        Recorder.Call("Hide" + MethodSuffix(format), unit);
        if (ViewOf(format, unit, "hide") is { } view) view.IsShown = false;
    }

    public void MoveView(AdFormat format, string? unit, AdViewPosition position)
    {
        Recorder.Call("Update" + MethodSuffix(format) + "Position", unit, position);
        if (ViewOf(format, unit, "position") is not { } view) return;
        // Unlike creation, which falls back to bottom centre, a move to an unknown position
        // changes nothing because the view already has a place.
        if (!AdViewLayout.IsKnown(position))
        {
            Log.Warning($"Ad mediation: unknown {format} position code {(int)position}; the view stays where it is.");
            return;
        }
        view.PlaceAt(position);
    }

    public void MoveView(AdFormat format, string? unit, float xDp, float yDp)
    {
        Recorder.Call("Update" + MethodSuffix(format) + "Position", unit, xDp, yDp);
        if (ViewOf(format, unit, "position") is { } view) view.PlaceAt(Finite(xDp), Finite(yDp));
    }

    public void ClickView(AdView view)
    {
        if (!IsAlive || !view.IsOnScreen) return;
        var callbacks = ViewCallbacksOf(view.Format);
        Later(0, () =>
        {
            // The advertisement is read at delivery, so the click reports the one the view holds
            // then.
            if (view.Ad is null) return;
            Recorder.Callback(view.Format + ".Clicked", view.AdUnitId);
            callbacks.OnClicked(view.AdUnitId, view.Ad);
        });
    }

    public AdView? FindView(AdFormat format, string unit) => views.GetValueOrDefault((format, unit));

    /// <summary>
    /// Gives null after logging a warning, so callers simply stop; the last argument only words
    /// that message. FindView is the silent counterpart.
    /// </summary>
    private AdView? ViewOf(AdFormat format, string? unit, string what)
    {
        if (!string.IsNullOrEmpty(unit) && views.TryGetValue((format, unit), out var view)) return view;
        Log.Warning($"Ad mediation: {format} {what} asked for a view that was never created.");
        return null;
    }

    /// <summary>
    /// Turns NaN and infinities into 0, so they do not reach the layout.
    /// </summary>
    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    // ---------------------------------------------------------------- debugger

    public IReadOnlyList<MediationDebuggerRow> DebuggerRows()
    {
        var rows = new List<MediationDebuggerRow>();
        foreach (var unit in fullscreenOrder)
        {
            // The order decides. Showing comes first because the next advertisement may already be
            // loading. IsReady must run before Expired is read, since it is the call that sets it.
            // An old LastError counts only when nothing newer applies.
            string state = unit.Showing ? "showing"
                : IsReady(unit) ? "ready"
                : unit.Loading ? "loading"
                : unit.Expired ? "expired"
                : unit.LastError is not null ? "failed"
                : "idle";
            rows.Add(new MediationDebuggerRow(unit.Format, MediationDebugger.MaskUnit(unit.Unit), state, unit.LastNetwork,
                unit.LastError?.ToString() ?? ""));
        }
        foreach (var view in viewOrder)
        {
            string state = view.IsOnScreen ? "on screen"
                : view.IsLoaded ? (view.IsShown ? "shown" : "hidden")
                : view.Loading ? "loading"
                : view.LastError is not null ? "failed"
                : "empty";
            rows.Add(new MediationDebuggerRow(view.Format, MediationDebugger.MaskUnit(view.AdUnitId), state,
                view.Ad?.NetworkName ?? "", view.LastError?.ToString() ?? ""));
        }
        return rows;
    }

    // ---------------------------------------------------------------- helpers

    private void Later(double seconds, Action action) =>
        Dispatch.Later(seconds, () =>
        {
            // Checked when the action runs, not when it is scheduled; this is what drops the
            // pending answers of an instance that was shut down.
            if (IsAlive) action();
        });

    /// <summary>
    /// The one place that adds units, which keeps the dictionary and the ordered list in step.
    /// </summary>
    private FullscreenUnit UnitOf(AdFormat format, string unit)
    {
        if (!fullscreenUnits.TryGetValue((format, unit), out var state))
        {
            state = new FullscreenUnit(format, unit);
            fullscreenUnits[(format, unit)] = state;
            fullscreenOrder.Add(state);
        }
        return state;
    }

    private FullscreenAdCallbacks CallbacksOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.AppOpen => AppOpen,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "not a full-screen format"),
    };

    private AdViewCallbacks ViewCallbacksOf(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Mrec => Mrec,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "not an ad view format"),
    };

    private static string MethodSuffix(AdFormat format) => format switch
    {
        AdFormat.Mrec => "Mrec",
        _ => format.ToString(),
    };

    private LoadOutcome DrawLoad(AdFormat format)
    {
        var f = Settings.For(format);
        // Accepts the limits in either order and lifts negatives to zero: a minimum of 3 with a
        // maximum of 1 gives the range 1 to 3, and a draw of 0.5 then means 2 seconds.
        double min = Math.Max(0, Math.Min(f.MinLatencySeconds, f.MaxLatencySeconds));
        double max = Math.Max(min, Math.Max(f.MinLatencySeconds, f.MaxLatencySeconds));
        double latency = min + random.NextDouble() * (max - min);
        // The draw is at least 0 and below 1, so a rate of 0 never fills and a rate of 1 always
        // does.
        bool fills = random.NextDouble() < f.FillRate;
        return fills ? LoadOutcome.Fill(latency) : LoadOutcome.NoFill(latency);
    }

    /// <summary>
    /// A rate of zero or less skips the draw altogether and so leaves the random sequence as it
    /// was.
    /// </summary>
    private DisplayOutcome DrawDisplay() =>
        Settings.DisplayFailureRate > 0 && random.NextDouble() < Settings.DisplayFailureRate
            ? DisplayOutcome.Fail()
            : DisplayOutcome.Succeed;

    private AdInfo MakeInfo(AdFormat format, string unit, LoadOutcome outcome, double latency)
    {
        var f = Settings.For(format);
        // A scripted revenue is used unrounded and costs no draw. Otherwise limits of 0.01 and
        // 0.03 with a draw of 0.5 give 0.02, and a maximum below the minimum gives the minimum.
        double revenue = outcome.Revenue ?? Math.Round(f.MinRevenue + random.NextDouble() * Math.Max(0, f.MaxRevenue - f.MinRevenue), 6);
        var networks = Settings.Networks;
        string network = outcome.NetworkName ?? (networks.Count > 0 ? networks[random.Next(networks.Count)] : "Unknown");
        // Counts filled advertisements across the formats of this instance, so the first is
        // creative-00001.
        int creative = ++creativeCounter;
        return new AdInfo
        {
            AdUnitId = unit,
            AdFormat = AdInfo.FormatLabel(format),
            NetworkName = network,
            NetworkPlacement = $"{AdInfo.FormatLabel(format).ToLowerInvariant()}-{random.Next(1000, 10000)}",
            CreativeId = $"creative-{creative:D5}",
            Revenue = revenue,
            RevenuePrecision = "estimated",
            LatencySeconds = Math.Max(0, latency),
        };
    }

    /// <summary>
    /// Gives the callbacks of a refused show something to pass on when there is no advertisement:
    /// only the id, format and placement are filled in.
    /// </summary>
    private static AdInfo EmptyInfo(AdFormat format, string unit, string? placement) => new()
    {
        AdUnitId = unit,
        AdFormat = AdInfo.FormatLabel(format),
        Placement = placement ?? "",
    };
}
