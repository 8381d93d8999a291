/*
 * Plays the part of an ad network inside the engine: load, create and show calls come in, and
 * answers go out through the Initialized event and one AdFormatEvents object per format. Starts
 * and loads only queue a timer with After; Tick, called each frame by the driver that EnsureRoot
 * attaches, runs what is due and advances the countdown of the full-screen ad held in showing.
 * Interstitials and rewarded ads share LoadFullScreen and ShowFullScreen, with a state per unit
 * id, while banners and MRECs share CreateView, LoadView and ShowView. Initialize has to be called
 * first, because a load whose delay ends before the start has finished fails. Nothing here takes a
 * lock, so calls belong on the thread that runs the frame loop.
 */
using System.Globalization;
using System.Numerics;

namespace Popforge.Services.AdMediation;

/// <summary>
/// The ad-mediation client of this machine, an ad simulator. It answers the start with a configuration
/// holding the configured country, loads ads after the configured delay with the configured fill rate, shows
/// test interstitials (closable after a countdown) and rewarded ads (the reward comes when they ran to the
/// end) as full-screen UI, shows banners and MRECs at their positions, and reports clicks, hides and the paid
/// revenue of every impression. All its timers run in real time on the frame loop of its engine.
/// </summary>
public sealed class LocalAdMediationClient : IAdMediationClient
{
    /// <summary>
    /// These format names reach listeners through events.Format, which is copied into every AdInfo
    /// built here.
    /// </summary>
    public const string InterstitialFormat = "INTER";
    public const string RewardedFormat = "REWARDED";
    public const string BannerFormat = "BANNER";
    public const string MrecFormat = "MREC";

    // Banners and MRECs the client reloads itself after a failed load, as hosted clients do.
    private const double ViewRetrySeconds = 10;

    private readonly Engine engine;
    private readonly AdSimulatorOptions options;
    /// <summary>
    /// Seeded from the options, so the same seed and the same order of loads give the same fills
    /// and failures.
    /// </summary>
    private readonly Random fill;
    /// <summary>
    /// Unsorted; At is an absolute time on the engine's unscaled clock, in seconds, and Tick scans
    /// the whole list for entries that are due.
    /// </summary>
    private readonly List<(double At, Action Action)> timers = new();
    /// <summary>
    /// Keyed by ad unit id with ordinal comparison, so ids differing only in case are separate
    /// units. Interstitials and rewarded ads have their own tables, so one id used for both formats
    /// has two independent states.
    /// </summary>
    private readonly Dictionary<string, FullScreenUnit> interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FullScreenUnit> rewardeds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ViewUnit> banners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ViewUnit> mrecs = new(StringComparer.Ordinal);
    /// <summary>
    /// Parent of all the simulator's canvases and carrier of the frame driver; reach it through
    /// EnsureRoot, which replaces it once it is gone.
    /// </summary>
    private SceneObject? root;
    private SceneObject? debugger;
    /// <summary>
    /// One slot for both full-screen formats: while it is set, neither an interstitial nor a
    /// rewarded ad can be shown.
    /// </summary>
    private ActiveAd? showing;
    /// <summary>
    /// True only between Initialize and the end of its delay; IsInitialized takes over from there.
    /// </summary>
    private bool initializing;

    /// <summary>
    /// A unit goes None, Loading, Ready, Showing and back to None when the ad is closed; a failed
    /// load goes from Loading straight back to None. Loads are accepted only in None and shows only
    /// in Ready.
    /// </summary>
    private enum UnitState
    {
        None,
        Loading,
        Ready,
        Showing,
    }

    private sealed class FullScreenUnit
    {
        public UnitState State;
        /// <summary>
        /// Counts loads that really began, unlike the public request counters, which also count
        /// calls that were ignored.
        /// </summary>
        public int LoadCount;
    }

    /// <summary>
    /// State of one banner or MREC. Loaded, Loading and Visible are separate flags because showing
    /// may be asked for before, during or after a load.
    /// </summary>
    private sealed class ViewUnit
    {
        public AdPosition Position;
        public bool Loaded;
        public bool Loading;
        /// <summary>
        /// Whether the game wants the view shown, not whether it is on screen: it can be true while
        /// the load is still running, and LoadView then shows the view when the load succeeds.
        /// </summary>
        public bool Visible;
        public Color Background = Color.Black;
        public readonly Dictionary<string, string> Extra = new(StringComparer.Ordinal);
        public SceneObject? View;
        /// <summary>
        /// The advertiser page opened by a click, held apart from View because it has its own
        /// canvas and outlives a Rebuild.
        /// </summary>
        public SceneObject? Landing;
    }

    /// <summary>
    /// Everything Tick needs to advance the ad on screen; a new one is made for every showing,
    /// which lets CloseFullScreen recognise a stale close by reference.
    /// </summary>
    private sealed class ActiveAd
    {
        public required string Unit;
        public required bool Rewarded;
        public required AdInfo Info;
        public required SceneObject Screen;
        public required UiText Countdown;
        public required UiButton Close;
        /// <summary>
        /// Unscaled engine time in seconds when the ad was built; countdowns are worked out from it
        /// rather than by adding up frames.
        /// </summary>
        public double ShownAt;
        public bool RewardGranted;
    }

    /// <summary>
    /// Throws on the first problem that Validate reports, so the timers and screens below work with
    /// checked options. Nothing is queued and no scene object is made until the first start, load
    /// or screen.
    /// </summary>
    public LocalAdMediationClient(Engine engine, AdSimulatorOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        foreach (var (field, problem) in options.Validate()) throw new ArgumentException($"ad simulator option {field}: {problem}", nameof(options));
        this.engine = engine;
        // A private copy, so later changes to the caller's object cannot alter a running simulator
        // or slip past the validation above.
        this.options = options.Clone();
        fill = new Random(options.Seed);
    }

    public event Action<AdMediationConfiguration>? Initialized;

    /// <summary>
    /// Turns true when the start delay has run out, just before the Initialized handlers are
    /// called.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Stored for the getter and the debugger text; it has no effect on loading or fill here.
    /// </summary>
    public bool HasUserConsent { get; private set; }

    public AdFormatEvents Interstitial { get; } = new(InterstitialFormat);

    public AdFormatEvents Rewarded { get; } = new(RewardedFormat);

    public AdFormatEvents Banner { get; } = new(BannerFormat);

    public AdFormatEvents Mrec { get; } = new(MrecFormat);

    /// <summary>The options the simulator runs with (a copy; change it through a new client).</summary>
    public AdSimulatorOptions Options => options.Clone();

    /// <summary>The sdk user id the client was started with.</summary>
    public string? UserId { get; private set; }

    /// <summary>How many load requests reached the simulator, per format, for tests and the stress run.</summary>
    public int InterstitialLoadRequests { get; private set; }

    /// <summary>
    /// Goes up on every LoadRewardedAd call, including those ignored for an empty id or because the
    /// unit is busy.
    /// </summary>
    public int RewardedLoadRequests { get; private set; }

    /// <summary>The full-screen test ad on screen, or null.</summary>
    public SceneObject? FullScreenAd => showing?.Screen;

    public bool IsShowingFullScreenAd => showing is not null;

    /// <summary>The close button of the full-screen test ad, or null.</summary>
    public UiButton? FullScreenCloseButton => showing?.Close;

    /// <summary>The body of the full-screen test ad (a click on it is an ad click), or null.</summary>
    public UiButton? FullScreenAdBody => showing?.Screen.GetComponentInChildren<UiButton>();

    /// <summary>The debugger screen when open.</summary>
    public SceneObject? DebuggerScreen => debugger is { Exists: true } ? debugger : null;

    /// <summary>The banner's view while it is on screen.</summary>
    public SceneObject? BannerView(string unit) => banners.TryGetValue(unit, out var b) && b.View is { Exists: true } ? b.View : null;

    public SceneObject? MrecView(string unit) => mrecs.TryGetValue(unit, out var m) && m.View is { Exists: true } ? m.View : null;

    /// <summary>An extra parameter set on a banner, or null.</summary>
    public string? BannerExtraParameter(string unit, string key) => banners.TryGetValue(unit, out var b) && b.Extra.TryGetValue(key, out var v) ? v : null;

    public Color? BannerBackground(string unit) => banners.TryGetValue(unit, out var b) ? b.Background : null;

    /// <summary>
    /// The position last given to CreateBanner, whether or not the banner is on screen; null if
    /// that unit was never created.
    /// </summary>
    public AdPosition? BannerPosition(string unit) => banners.TryGetValue(unit, out var b) ? b.Position : null;

    public AdPosition? MrecPosition(string unit) => mrecs.TryGetValue(unit, out var m) ? m.Position : null;

    /// <summary>Number of timers waiting (loads, the start, reloads); a steady state has few.</summary>
    public int PendingTimers => timers.Count;

    // ------------------------------------------------------------------ start

    public void Initialize(string sdkKey, string userId)
    {
        // Updated on every call, even one that returns on the next line. During the start delay a
        // second call changes nothing else, and the first call's key stays in use; a call after
        // the delay runs the start again and raises Initialized once more.
        UserId = userId;
        if (initializing) return;
        initializing = true;
        EnsureRoot();
        After(Math.Max(options.InitDelaySeconds, 0), () =>
        {
            initializing = false;
            IsInitialized = true;
            bool keyed = !string.IsNullOrWhiteSpace(sdkKey);
            if (!keyed) Log.Warning("ad simulator: started without an SDK key; no ads will load");
            var config = new AdMediationConfiguration(keyed, options.CountryCode, AdConsentDialogState.Unknown);
            Log.Info($"ad simulator: started for country '{options.CountryCode}', fill rate {options.FillRate.ToString(CultureInfo.InvariantCulture)}");
            var handlers = Initialized;
            if (handlers is null) return;
            // Handlers are called one by one, because invoking the whole delegate would stop at
            // the first exception and leave later subscribers without their configuration.
            foreach (var d in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<AdMediationConfiguration>)d)(config);
                }
                catch (Exception e)
                {
                    Log.Error($"ad simulator: start handler failed: {e}");
                }
            }
        });
    }

    public void SetHasUserConsent(bool hasConsent) => HasUserConsent = hasConsent;

    // ------------------------------------------------------------------ interstitial and rewarded

    public void LoadInterstitial(string adUnitId)
    {
        // Counted before any check, so ignored requests show up in the number too.
        InterstitialLoadRequests++;
        LoadFullScreen(interstitials, Interstitial, adUnitId, options.InterstitialRevenueUsd);
    }

    public bool IsInterstitialReady(string adUnitId) => interstitials.TryGetValue(adUnitId, out var u) && u.State == UnitState.Ready;

    public void ShowInterstitial(string adUnitId, string? placement = null) => ShowFullScreen(interstitials, Interstitial, adUnitId, placement, rewarded: false);

    public void LoadRewardedAd(string adUnitId)
    {
        RewardedLoadRequests++;
        LoadFullScreen(rewardeds, Rewarded, adUnitId, options.RewardedRevenueUsd);
    }

    public bool IsRewardedAdReady(string adUnitId) => rewardeds.TryGetValue(adUnitId, out var u) && u.State == UnitState.Ready;

    public void ShowRewardedAd(string adUnitId, string? placement = null) => ShowFullScreen(rewardeds, Rewarded, adUnitId, placement, rewarded: true);

    /// <summary>
    /// Starts a load for either full-screen format and returns at once; the result comes later
    /// through events, from a timer run by Tick. The callback keeps hold of the unit object, so it
    /// updates the same state that the show and ready checks read.
    /// </summary>
    private void LoadFullScreen(Dictionary<string, FullScreenUnit> units, AdFormatEvents events, string unit, double revenue)
    {
        if (string.IsNullOrEmpty(unit))
        {
            Log.Warning($"ad simulator: {events.Format} load ignored: no ad unit id");
            return;
        }
        if (!units.TryGetValue(unit, out var u)) units[unit] = u = new FullScreenUnit();
        // A unit that is loading, loaded or on screen ignores further loads, as hosted clients do.
        if (u.State != UnitState.None) return;
        u.State = UnitState.Loading;
        u.LoadCount++;
        EnsureRoot();
        After(options.LoadDelaySeconds, () =>
        {
            if (u.State != UnitState.Loading) return;
            // The start is checked when the delay ends, not when the load is requested. With a
            // start delay of 1 s and a load delay of 2 s, a load requested right after Initialize
            // passes; with the two swapped, it fails as not initialized.
            if (!IsInitialized)
            {
                // Reset before the event, so that a failure handler can request the next load at
                // once; in state Loading that request would be ignored.
                u.State = UnitState.None;
                events.RaiseLoadFailed(unit, new AdErrorInfo(AdErrorInfo.NotInitialized, "the ad client is not started"));
                return;
            }
            if (!Fills())
            {
                u.State = UnitState.None;
                events.RaiseLoadFailed(unit, new AdErrorInfo(AdErrorInfo.NoFill, "No Fill"));
                return;
            }
            // Set before the event, so that a loaded handler can show the ad straight away.
            u.State = UnitState.Ready;
            events.RaiseLoaded(unit, new AdInfo(unit, events.Format, options.NetworkName, "", revenue));
        });
    }

    /// <summary>
    /// Shows a ready unit or reports why it cannot; refusals go out as a display-failed event, not
    /// an exception. On success the displayed event comes before the paid revenue, and both carry
    /// the same AdInfo.
    /// </summary>
    private void ShowFullScreen(Dictionary<string, FullScreenUnit> units, AdFormatEvents events, string unit, string? placement, bool rewarded)
    {
        var info = new AdInfo(unit, events.Format, options.NetworkName, placement ?? "", rewarded ? options.RewardedRevenueUsd : options.InterstitialRevenueUsd);
        if (!units.TryGetValue(unit, out var u) || u.State != UnitState.Ready)
        {
            events.RaiseDisplayFailed(unit, new AdErrorInfo(AdErrorInfo.NotReady, "the ad is not ready"), info);
            return;
        }
        // The refused unit stays Ready, so it can be shown without a new load once the other ad is
        // closed.
        if (showing is not null)
        {
            events.RaiseDisplayFailed(unit, new AdErrorInfo(AdErrorInfo.NotReady, "another full-screen ad is on screen"), info);
            return;
        }
        u.State = UnitState.Showing;
        showing = BuildFullScreen(unit, info, rewarded, u, events);
        events.RaiseDisplayed(unit, info);
        events.RaiseRevenuePaid(unit, info);
    }

    /// <summary>
    /// Builds the screen and returns the record that ShowFullScreen puts into showing. The buttons
    /// only raise events or close; the countdown and the reward are driven by UpdateCountdown.
    /// </summary>
    private ActiveAd BuildFullScreen(string unit, AdInfo info, bool rewarded, FullScreenUnit u, AdFormatEvents events)
    {
        var canvas = UiBuilder.Canvas(EnsureRoot(), rewarded ? "TestRewardedAd" : "TestInterstitialAd", AdSimulatorUi.FullScreenSortOrder);
        UiBuilder.Panel(canvas, "Backdrop", UiLayout.Fill, AdSimulatorUi.Backdrop(new Color(0.08f, 0.09f, 0.13f, 1f)));
        // The button callbacks need the record, but the record needs the finished buttons. The
        // variable is therefore captured while null and filled in below, and the callbacks check
        // it.
        ActiveAd? ad = null;
        var body = UiBuilder.Button(canvas, "AdBody", UiLayout.At(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 1100)), AdSimulatorUi.ButtonFace(rewarded ? new Color(0.2f, 0.45f, 0.3f) : new Color(0.25f, 0.3f, 0.55f)), () =>
        {
            if (ad is not null) events.RaiseClicked(unit, ad.Info);
        });
        UiBuilder.Label(body, "AdBodyLabel", UiLayout.Fill, "", AdSimulatorUi.Caption(1100));
        UiBuilder.Label(body, "Title", UiLayout.At(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(860, 120)), rewarded ? "<b>Test rewarded ad</b>" : "<b>Test interstitial</b>", AdSimulatorUi.Text(72, Color.White));
        UiBuilder.Label(body, "Details", UiLayout.At(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(860, 300)), $"{info.NetworkName}\nunit {unit}\nplacement {(info.Placement.Length == 0 ? "(none)" : info.Placement)}", AdSimulatorUi.Text(40, new Color(0.9f, 0.9f, 0.95f)));
        var countdown = UiBuilder.Label(canvas, "Countdown", UiLayout.At(new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(900, 80)), "", AdSimulatorUi.Text(44, Color.White));
        var close = UiBuilder.Button(canvas, "Close", UiLayout.At(new Vector2(0.88f, 0.94f), Vector2.Zero, new Vector2(200, 100)), AdSimulatorUi.ButtonFace(new Color(0.35f, 0.35f, 0.4f)), () =>
        {
            if (ad is not null) CloseFullScreen(ad, u, events);
        });
        UiBuilder.Label(close, "CloseLabel", UiLayout.Fill, rewarded ? "Skip" : "Close", AdSimulatorUi.Caption(100));
        // A rewarded ad can be skipped from the start, at the cost of the reward; an
        // interstitial's button stays locked until UpdateCountdown enables it.
        close.Interactable = rewarded;
        ad = new ActiveAd { Unit = unit, Rewarded = rewarded, Info = info, Screen = canvas.SceneObject, Countdown = countdown, Close = close, ShownAt = engine.UnscaledTime };
        // Fills in the countdown text now, as the label was created empty and Tick may not run
        // before it is drawn.
        UpdateCountdown(ad);
        return ad;
    }

    /// <summary>
    /// Works out the remaining time afresh on each call, so a long frame delays the text but does
    /// not lengthen the ad. It runs once when the ad is built and then every frame from Tick.
    /// </summary>
    private void UpdateCountdown(ActiveAd ad)
    {
        double elapsed = engine.UnscaledTime - ad.ShownAt;
        if (ad.Rewarded)
        {
            // With a length of 5 s and 1.2 s elapsed, 3.8 s are left and the label rounds up to
            // "Reward in 4 s", so it does not show 0 while time remains.
            double left = options.RewardedLengthSeconds - elapsed;
            if (left <= 0 && !ad.RewardGranted)
            {
                // Set before the reward event, so the reward is given once per showing even though
                // this method keeps running until the ad is closed.
                ad.RewardGranted = true;
                ad.Countdown.Text = $"Reward granted: {options.RewardAmount} {options.RewardLabel}";
                SetButtonText(ad.Close, "Close");
                Rewarded.RaiseReceivedReward(ad.Unit, new AdReward(options.RewardLabel, options.RewardAmount), ad.Info);
            }
            else if (!ad.RewardGranted)
            {
                ad.Countdown.Text = $"Reward in {Math.Ceiling(left).ToString(CultureInfo.InvariantCulture)} s";
            }
            return;
        }
        // The close button's Interactable flag doubles as the marker that the wait is over, so the
        // final text is written only once.
        double wait = options.InterstitialCloseAfterSeconds - elapsed;
        if (wait <= 0)
        {
            if (!ad.Close.Interactable)
            {
                ad.Close.Interactable = true;
                ad.Countdown.Text = "You can close the ad now";
            }
        }
        else
        {
            ad.Countdown.Text = $"Close in {Math.Ceiling(wait).ToString(CultureInfo.InvariantCulture)} s";
        }
    }

    /// <summary>
    /// Changes the first text found under the button, which for the close button is its only label;
    /// a button without text is left alone.
    /// </summary>
    private static void SetButtonText(UiButton button, string text)
    {
        var label = button.GetComponentInChildren<UiText>();
        if (label is not null) label.Text = text;
    }

    /// <summary>
    /// Ends the showing and reports it as hidden. It gives no reward: UpdateCountdown has already
    /// raised that if the ad ran to its end, so a skipped ad produces only the hidden event.
    /// </summary>
    private void CloseFullScreen(ActiveAd ad, FullScreenUnit u, AdFormatEvents events)
    {
        // Ignores a second press on the same button, or a press on an ad that is no longer the
        // current one. The slot and the unit state are then cleared before the event, so a hidden
        // handler can load this unit again or show another that is ready.
        if (!ReferenceEquals(showing, ad)) return;
        showing = null;
        u.State = UnitState.None;
        SceneObject.Destroy(ad.Screen);
        events.RaiseHidden(ad.Unit, ad.Info);
    }

    // ------------------------------------------------------------------ banner and MREC

    public void CreateBanner(string adUnitId, AdPosition position) => CreateView(banners, Banner, adUnitId, position);

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        if (!banners.TryGetValue(adUnitId, out var b))
        {
            Log.Warning($"ad simulator: extra parameter '{key}' ignored: no banner '{adUnitId}' was created");
            return;
        }
        // Kept for every later build of the view. A banner on screen is rebuilt at once through
        // Rebuild rather than PutOnScreen, so changing a parameter does not count as another paid
        // impression.
        b.Extra[key] = value;
        if (b.View is { Exists: true }) Rebuild(b, Banner, adUnitId);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (!banners.TryGetValue(adUnitId, out var b))
        {
            Log.Warning($"ad simulator: background colour ignored: no banner '{adUnitId}' was created");
            return;
        }
        // The colour applies to the box around the ad body, and like an extra parameter it can be
        // set before the banner is loaded or shown.
        b.Background = color;
        if (b.View is { Exists: true }) Rebuild(b, Banner, adUnitId);
    }

    public void ShowBanner(string adUnitId) => ShowView(banners, Banner, adUnitId);

    public void HideBanner(string adUnitId) => HideView(banners, adUnitId);

    public void CreateMRec(string adUnitId, AdPosition position) => CreateView(mrecs, Mrec, adUnitId, position);

    public void ShowMRec(string adUnitId) => ShowView(mrecs, Mrec, adUnitId);

    public void HideMRec(string adUnitId) => HideView(mrecs, adUnitId);

    /// <summary>
    /// Registers the unit and starts its load without showing it. Calling it again for a known unit
    /// keeps its flags and extras and stores the new position, which takes effect when the view is
    /// next built.
    /// </summary>
    private void CreateView(Dictionary<string, ViewUnit> units, AdFormatEvents events, string unit, AdPosition position)
    {
        if (string.IsNullOrEmpty(unit))
        {
            Log.Warning($"ad simulator: {events.Format} not created: no ad unit id");
            return;
        }
        if (!units.TryGetValue(unit, out var v)) units[unit] = v = new ViewUnit();
        v.Position = position;
        LoadView(v, events, unit);
    }

    /// <summary>
    /// Loads once per unit: Loaded is never cleared, so hiding and showing a view again needs no
    /// new load. Unlike full-screen ads, a failed view tries again by itself until it succeeds.
    /// </summary>
    private void LoadView(ViewUnit v, AdFormatEvents events, string unit)
    {
        if (v.Loading || v.Loaded) return;
        v.Loading = true;
        EnsureRoot();
        After(options.LoadDelaySeconds, () =>
        {
            v.Loading = false;
            if (!IsInitialized || !Fills())
            {
                events.RaiseLoadFailed(unit, IsInitialized ? new AdErrorInfo(AdErrorInfo.NoFill, "No Fill") : new AdErrorInfo(AdErrorInfo.NotInitialized, "the ad client is not started"));
                // The retry waits out the load delay again: with a delay of 1 s, the next result
                // comes about 11 s after the failure.
                After(ViewRetrySeconds, () => LoadView(v, events, unit));
                return;
            }
            v.Loaded = true;
            var info = ViewInfo(events, unit);
            events.RaiseLoaded(unit, info);
            if (v.Visible) PutOnScreen(v, events, unit);
        });
    }

    /// <summary>
    /// Picks the revenue by comparing events with the Banner object; anything else is priced as an
    /// MREC, so callers must pass one of those two.
    /// </summary>
    private AdInfo ViewInfo(AdFormatEvents events, string unit) =>
        new(unit, events.Format, options.NetworkName, "", events == Banner ? options.BannerRevenueUsd : options.MrecRevenueUsd);

    /// <summary>
    /// Records the wish to be shown and acts on it only if the ad is loaded; otherwise LoadView
    /// puts it on screen later. Showing a view that is already marked visible does nothing, so it
    /// is not paid twice.
    /// </summary>
    private void ShowView(Dictionary<string, ViewUnit> units, AdFormatEvents events, string unit)
    {
        if (!units.TryGetValue(unit, out var v))
        {
            Log.Warning($"ad simulator: show ignored: no {events.Format} '{unit}' was created");
            return;
        }
        if (v.Visible) return;
        v.Visible = true;
        if (v.Loaded) PutOnScreen(v, events, unit);
    }

    /// <summary>
    /// Takes the view and any open advertiser page off the screen but leaves the load state alone.
    /// A hide during a load clears Visible, so the finished load stays off screen.
    /// </summary>
    private void HideView(Dictionary<string, ViewUnit> units, string unit)
    {
        if (!units.TryGetValue(unit, out var v)) return;
        v.Visible = false;
        if (v.View is not null) SceneObject.Destroy(v.View);
        if (v.Landing is not null) SceneObject.Destroy(v.Landing);
        v.View = null;
        v.Landing = null;
    }

    private void PutOnScreen(ViewUnit v, AdFormatEvents events, string unit)
    {
        // The only place that reports view revenue; changes to a view already on screen must call
        // Rebuild directly.
        Rebuild(v, events, unit);
        // Each time a view comes on screen counts as one paid impression.
        events.RaiseRevenuePaid(unit, ViewInfo(events, unit));
    }

    /// <summary>
    /// Replaces the whole canvas instead of editing it, so position, size, colour and extras are
    /// all read again from the unit. It reports nothing to listeners.
    /// </summary>
    private void Rebuild(ViewUnit v, AdFormatEvents events, string unit)
    {
        if (v.View is not null) SceneObject.Destroy(v.View);
        bool banner = events == Banner;
        var canvas = UiBuilder.Canvas(EnsureRoot(), banner ? "TestBanner" : "TestMrec", AdSimulatorUi.ViewSortOrder);
        var anchor = AdSimulatorUi.AnchorOf(v.Position);
        // Only the exact lower-case text "true" switches the larger banner on; a missing key or
        // any other value keeps the standard size.
        bool adaptive = v.Extra.TryGetValue("adaptive_banner", out var a) && a == "true";
        // 50 × 320 and 250 × 300 points on a phone, at three canvas units per point.
        var size = banner ? new Vector2(adaptive ? 1080 : 960, adaptive ? 180 : 150) : new Vector2(900, 750);
        // Using one point as both anchor and pivot keeps the box inside the screen edge: for
        // BottomCenter, (0.5, 0), the middle of the box's bottom edge sits on the middle of the
        // screen's bottom edge.
        var box = UiBuilder.Panel(canvas, "View", UiLayout.At(anchor, Vector2.Zero, size).WithPivot(anchor), AdSimulatorUi.Backdrop(banner ? v.Background : new Color(0.15f, 0.15f, 0.2f)));
        var info = ViewInfo(events, unit);
        // Leaves a rim of 6 units on every side where the box colour shows: a 960 × 150 banner
        // gets a 948 × 138 body.
        var bodySize = size - new Vector2(12, 12);
        var body = UiBuilder.Button(box, "AdBody", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, bodySize), AdSimulatorUi.ButtonFace(new Color(0.95f, 0.75f, 0.2f)), () => ClickView(v, events, unit, info));
        UiBuilder.Label(body, "AdBodyLabel", UiLayout.Fill, "", AdSimulatorUi.Caption(bodySize.Y));
        UiBuilder.Label(body, "Title", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(40, 20)), banner ? $"<b>Test banner</b>  {options.NetworkName}" : $"<b>Test MREC</b>\n{options.NetworkName}", AdSimulatorUi.Text(banner ? 44 : 60, Color.Black));
        v.View = canvas.SceneObject;
    }

    /// <summary>
    /// Every click is reported, but the expanded event and the page come only when no page is open,
    /// so each expansion can be paired with one collapse from the page's button.
    /// </summary>
    private void ClickView(ViewUnit v, AdFormatEvents events, string unit, AdInfo info)
    {
        events.RaiseClicked(unit, info);
        if (v.Landing is { Exists: true }) return;
        // A click opens the advertiser's page over the game; the view expands and collapses with it.
        events.RaiseExpanded(unit, info);
        var page = UiBuilder.Canvas(EnsureRoot(), "TestAdvertiserPage", AdSimulatorUi.FullScreenSortOrder);
        UiBuilder.Panel(page, "Backdrop", UiLayout.Fill, AdSimulatorUi.Backdrop(new Color(0.95f, 0.95f, 0.97f)));
        UiBuilder.Label(page, "Title", UiLayout.At(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1000, 200)), "<b>Advertiser page (test)</b>", AdSimulatorUi.Text(64, Color.Black));
        var back = UiBuilder.Button(page, "Close", UiLayout.At(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(600, 140)), AdSimulatorUi.ButtonFace(new Color(0.3f, 0.3f, 0.35f)), () =>
        {
            // The page may already have been closed by an earlier press or by HideView; without
            // this check, collapse would be reported again.
            if (v.Landing is null) return;
            SceneObject.Destroy(v.Landing);
            v.Landing = null;
            events.RaiseCollapsed(unit, info);
        });
        UiBuilder.Label(back, "CloseLabel", UiLayout.Fill, "Back to the game", AdSimulatorUi.Caption(140));
        v.Landing = page.SceneObject;
    }

    // ------------------------------------------------------------------ debugger

    public void ShowMediationDebugger()
    {
        // DebuggerScreen also checks that the object still exists, so a debugger destroyed from
        // elsewhere does not block a new one.
        if (DebuggerScreen is not null) return;
        var canvas = UiBuilder.Canvas(EnsureRoot(), "AdMediationDebugger", AdSimulatorUi.DebuggerSortOrder);
        UiBuilder.Panel(canvas, "Backdrop", UiLayout.Fill, AdSimulatorUi.Backdrop(new Color(0.05f, 0.05f, 0.08f, 0.96f)));
        UiBuilder.Label(canvas, "Title", UiLayout.At(new Vector2(0.5f, 0.92f), Vector2.Zero, new Vector2(1000, 120)), "<b>Ad mediation debugger</b>", AdSimulatorUi.Text(64, Color.White));
        // The text is taken once, when the screen opens; close and reopen it to see newer states.
        UiBuilder.Label(canvas, "State", UiLayout.At(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(1000, 1200)), DebuggerText(), AdSimulatorUi.Text(36, new Color(0.85f, 0.9f, 0.95f)));
        var close = UiBuilder.Button(canvas, "Close", UiLayout.At(new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(500, 130)), AdSimulatorUi.ButtonFace(new Color(0.3f, 0.3f, 0.4f)), () =>
        {
            if (debugger is not null) SceneObject.Destroy(debugger);
            debugger = null;
        });
        UiBuilder.Label(close, "CloseLabel", UiLayout.Fill, "Close", AdSimulatorUi.Caption(130));
        debugger = canvas.SceneObject;
    }

    /// <summary>What the debugger screen lists: start state, country, consent, options and every unit.</summary>
    public string DebuggerText()
    {
        // Numbers use the invariant culture, so a fill rate reads 0.5 and not 0,5 on any machine.
        var lines = new List<string>
        {
            $"started: {(IsInitialized ? "yes" : "no")}",
            $"country: {(options.CountryCode.Length == 0 ? "(unknown)" : options.CountryCode)}",
            $"user consent: {(HasUserConsent ? "given" : "not given")}",
            $"fill rate: {options.FillRate.ToString(CultureInfo.InvariantCulture)}, load delay {options.LoadDelaySeconds.ToString(CultureInfo.InvariantCulture)} s",
            $"network: {options.NetworkName}",
        };
        foreach (var (unit, u) in interstitials) lines.Add($"interstitial {unit}: {u.State.ToString().ToLowerInvariant()} ({u.LoadCount} loads)");
        foreach (var (unit, u) in rewardeds) lines.Add($"rewarded {unit}: {u.State.ToString().ToLowerInvariant()} ({u.LoadCount} loads)");
        foreach (var (unit, b) in banners) lines.Add($"banner {unit}: {(b.Loaded ? "loaded" : "not loaded")}, {(b.Visible ? "shown" : "hidden")}, {b.Position}");
        foreach (var (unit, m) in mrecs) lines.Add($"MREC {unit}: {(m.Loaded ? "loaded" : "not loaded")}, {(m.Visible ? "shown" : "hidden")}, {m.Position}");
        return string.Join("\n", lines);
    }

    // ------------------------------------------------------------------ time

    /// <summary>Runs what is due; the driver calls it once per frame.</summary>
    internal void Tick()
    {
        // Read once, so all timers in this frame are judged against the same moment.
        double now = engine.UnscaledTime;
        if (showing is not null)
        {
            if (showing.Screen.Exists) UpdateCountdown(showing);
            else showing = null;
        }
        if (timers.Count == 0) return;
        // Due timers are taken out of the list before any of them runs, because their actions may
        // call After and change the list. A timer added that way waits for a later Tick, even with
        // no delay.
        var due = new List<Action>();
        for (int i = 0; i < timers.Count; i++)
        {
            // The small tolerance lets a timer run in its own frame when floating-point rounding
            // puts its time a hair above now.
            if (timers[i].At <= now + 1e-9)
            {
                due.Add(timers[i].Action);
                timers.RemoveAt(i);
                i--;
            }
        }
        // Due actions run in the order they were queued, not by due time, and an exception in one
        // is logged without holding up the others.
        foreach (var action in due)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"ad simulator: {e}");
            }
        }
    }

    /// <summary>
    /// Queues an action for a later Tick and never runs it directly, so callers always return
    /// before their result arrives; a negative delay counts as zero.
    /// </summary>
    private void After(double seconds, Action action) => timers.Add((engine.UnscaledTime + Math.Max(0, seconds), action));

    /// <summary>
    /// Rates of 0 and 1 are settled without drawing a number, so they use up nothing of the seeded
    /// sequence. At a rate of 0.25, a draw of 0.1 fills and a draw of 0.6 does not.
    /// </summary>
    private bool Fills() => options.FillRate >= 1 || (options.FillRate > 0 && fill.NextDouble() < options.FillRate);

    /// <summary>
    /// Loads and starts call this before queuing a timer, because without a driver in the scene
    /// nothing would call Tick. The timers belong to the client, so they carry on if the root has
    /// to be replaced.
    /// </summary>
    private SceneObject EnsureRoot()
    {
        // A root marked for destruction may still exist for a moment, and a canvas added to it
        // would vanish with it, so it is replaced as well.
        if (root is { Exists: true } && !root.IsBeingDestroyed) return root;
        var obj = new SceneObject("AdSimulator") { SurvivesSceneLoad = true };
        obj.AddComponent(new AdSimulatorDriver { Client = this });
        root = engine.Add(obj);
        return root;
    }
}
