using Orvanto;

namespace Popforge.Game;

/// <summary>
/// The ads of the game, shown through the SDK's facade: an interstitial between levels when NEXT is pressed on
/// the win screen (at most every N finished levels and T seconds, none before the tutorial is finished), the
/// rewarded "×3" on the win screen that triples the win's payout once the ad reports its reward (nothing when the
/// ad is closed early), and the banner under the game panel when remote configuration switches it on.
/// </summary>
public sealed class AdBreaks : Component
{
    // How often the win screen asks the SDK whether a rewarded ad is ready, in seconds of real time.
    private const double ReadyPollSeconds = 0.25;

    public static AdBreaks? Instance => RunningEngine.Instance<AdBreaks>();

    /// <summary>The "×3" button on the win screen, its face and its label; set in the scene.</summary>
    public UiButton? _tripleButton;

    public UiImage? _tripleImage;

    public UiText? _tripleLabel;

    /// <summary>NEXT's place: beside "×3" while it is offered, in the middle otherwise.</summary>
    public UiRect? _nextRect;

    public System.Numerics.Vector2 _nextBeside;

    public System.Numerics.Vector2 _nextAlone;

    /// <summary>The space the banner takes under the game panel: the panel is raised by it while the banner shows.</summary>
    public UiRect? _gamePanelRect;

    /// <summary>Height of the banner in canvas units.</summary>
    public float _bannerHeight = 150f;

    public Color _tripleReadyColor = Color.FromHex("#ff9500");

    public Color _tripleWaitingColor = Color.FromHex("#8e8e93");

    /// <summary>The defaults that remote configuration overrides.</summary>
    public AdPacing defaults = new();

    private int levelsSinceInterstitial;
    private double lastInterstitialAt;
    private bool awaitingReward;
    private int rewardFor;
    private bool tripled;
    private bool bannerShown;
    private double nextReadyPoll;

    /// <summary>Interstitials the game asked for, rewarded ads it showed, and the extra coins the rewards paid.</summary>
    public int InterstitialsShown { get; private set; }

    public int RewardedShown { get; private set; }

    public int RewardsPaid { get; private set; }

    /// <summary>Whether this win's payout was already tripled.</summary>
    public bool Tripled => tripled;

    public int EveryLevels => (int)Math.Clamp(OrvantoIntegration.GetRemoteConfigLong("interstitial_every_levels", defaults.interstitial_every_levels), 1, int.MaxValue);

    public double MinSeconds => Math.Max(0, OrvantoIntegration.GetRemoteConfigDouble("interstitial_min_seconds", defaults.interstitial_min_seconds));

    public bool BannerEnabled => OrvantoIntegration.GetRemoteConfigBool("banner_enabled", defaults.banner_enabled);

    protected override void OnCreate()
    {
        Only<AdBreaks>.Set(OwnEngine, this);
        OrvantoCallbacks.Rewarded.OnAdReceivedRewardEvent += OnReward;
        OrvantoCallbacks.Rewarded.OnAdHiddenEvent += OnRewardedClosed;
        OrvantoCallbacks.Rewarded.OnAdDisplayFailedEvent += OnRewardedFailed;
        OrvantoCallbacks.OnRemoteConfigRecived += OnRemoteConfig;
        OrvantoCallbacks.OnOrvantoInitialized += UpdateBanner;
    }

    protected override void OnFirstActivate()
    {
        lastInterstitialAt = OwnEngine.UnscaledTime;
        UpdateBanner();
    }

    protected override void OnDestroyed()
    {
        OrvantoCallbacks.Rewarded.OnAdReceivedRewardEvent -= OnReward;
        OrvantoCallbacks.Rewarded.OnAdHiddenEvent -= OnRewardedClosed;
        OrvantoCallbacks.Rewarded.OnAdDisplayFailedEvent -= OnRewardedFailed;
        OrvantoCallbacks.OnRemoteConfigRecived -= OnRemoteConfig;
        OrvantoCallbacks.OnOrvantoInitialized -= UpdateBanner;
        Only<AdBreaks>.Clear(OwnEngine, this);
    }

    protected override void OnFrame()
    {
        var game = GameManager.Instance;
        if (_tripleButton is null || game is null || !game.isFinished) return;
        double now = OwnEngine.UnscaledTime;
        if (now < nextReadyPoll) return;
        nextReadyPoll = now + ReadyPollSeconds;
        UpdateTripleButton();
    }

    /// <summary>Shows or greys the "×3" button: hidden during the tutorial and once used, grey while no rewarded ad is ready.</summary>
    public void UpdateTripleButton()
    {
        if (_tripleButton is null) return;
        bool offered = Tutorial.TutorFinished && !tripled;
        _tripleButton.SceneObject.SetActive(offered);
        if (_nextRect is not null) _nextRect.AnchoredPosition = offered ? _nextBeside : _nextAlone;
        if (!offered) return;
        bool ready = !awaitingReward && OrvantoIntegration.IsRewardedReady();
        _tripleButton.Interactable = ready;
        if (_tripleImage is null) return;
        var face = ready ? _tripleReadyColor : _tripleWaitingColor;
        _tripleImage.Color = face;
        // The button's darker bottom edge follows its face.
        if (_tripleImage.GetComponent<UiShadow>() is { } edge) edge.EffectColor = new Color(face.R * 0.6f, face.G * 0.6f, face.B * 0.6f, 1f);
    }

    /// <summary>The "×3" button: shows a rewarded ad; its reward triples the payout of the win on screen.</summary>
    public void TripleWinReward()
    {
        var game = GameManager.Instance;
        if (game is null || !game.isFinished || tripled || awaitingReward || !Tutorial.TutorFinished) return;
        if (!OrvantoIntegration.IsRewardedReady()) return;
        awaitingReward = true;
        rewardFor = game.LastWinPayout;
        RewardedShown++;
        OrvantoIntegration.ShowRewarded(AdRewardType.win_screen_coinsx2);
        UpdateTripleButton();
    }

    /// <summary>NEXT on the win screen: after the next level is loaded, an interstitial when the pacing allows one.</summary>
    public void AfterWinScreen()
    {
        tripled = false;
        awaitingReward = false;
        if (!Tutorial.TutorFinished) return;
        levelsSinceInterstitial++;
        double now = OwnEngine.UnscaledTime;
        if (levelsSinceInterstitial < EveryLevels || now - lastInterstitialAt < MinSeconds) return;
        // Not ready (no fill yet): the break waits for the next level instead of showing nothing now.
        if (!OrvantoIntegration.IsInterstitialReady()) return;
        OrvantoIntegration.ShowInterstitial(InterstitialTypes.game);
        InterstitialsShown++;
        levelsSinceInterstitial = 0;
        lastInterstitialAt = now;
    }

    private void OnReward(string unit, AdReward reward, AdInfo info, AdRewardType type)
    {
        if (!awaitingReward || type != AdRewardType.win_screen_coinsx2) return;
        awaitingReward = false;
        if (tripled) return;
        tripled = true;
        long extra = 2L * rewardFor;
        int paid = (int)Math.Min(int.MaxValue, extra);
        RewardsPaid++;
        Bank.Instance.AddCoins(paid, 1);
        GameManager.Instance?.ShowWinPayout((int)Math.Min(int.MaxValue, 3L * rewardFor));
        UpdateTripleButton();
    }

    // Closed before the end: no reward, the button is offered again when another ad is ready.
    private void OnRewardedClosed(string unit, AdInfo info) => awaitingReward = false;

    private void OnRewardedFailed(string unit, AdErrorInfo error, AdInfo info) => awaitingReward = false;

    private void OnRemoteConfig(string group, int test) => UpdateBanner();

    /// <summary>Shows or hides the banner as remote configuration asks, raising the game panel above it.</summary>
    public void UpdateBanner()
    {
        bool want = BannerEnabled;
        if (want == bannerShown) return;
        bannerShown = want;
        if (want) OrvantoIntegration.ShowBanner();
        else OrvantoIntegration.HideBanner();
        if (_gamePanelRect is null) return;
        // The panel stretches over the canvas: its bottom edge moves up by the banner's height.
        panelPlace ??= (_gamePanelRect.AnchoredPosition, _gamePanelRect.SizeDelta);
        var (position, size) = panelPlace.Value;
        _gamePanelRect.AnchoredPosition = want ? position + new System.Numerics.Vector2(0, _bannerHeight / 2f) : position;
        _gamePanelRect.SizeDelta = want ? size - new System.Numerics.Vector2(0, _bannerHeight) : size;
    }

    private (System.Numerics.Vector2 Position, System.Numerics.Vector2 Size)? panelPlace;
}
