using System.Collections;
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;

namespace Zantrel.Game.Interface.Bridges;

/// <summary>
/// Runs a bottom banner and an interstitial through the installed advertising service and tells
/// the screens how much of the screen the banner takes. Without a service (as in this build) it
/// does nothing and the banner takes no room.
/// </summary>
public sealed class AdAdapter : Component
{
    public bool bannerOnBottom = true;
    public string adBannerUnitId = "";
    public string adInterstitialUnitId = "";
    /// <summary>Devices that are served test ads.</summary>
    public List<string> testDevices = [];
    /// <summary>Real seconds between banner refreshes.</summary>
    public float refreshSeconds = 60f;

    private bool? landscape;
    private Routine? refresh;

    /// <summary>The run's ads: shared by every adapter, as the service is.</summary>
    public sealed class AdState
    {
        public IAdService? service;
        /// <summary>Banner height plus the bottom inset, as a share of the screen height.</summary>
        public float adHeightRatio = 0.15f;
        public AdRequest? builder;
        public IBannerAd? banner;
        public IInterstitialAd? interstitial;
        public bool bannerLoaded;
        /// <summary>Screen pixels at the bottom the system keeps for itself.</summary>
        public float bottomInset;
        /// <summary>
        /// What the ads' events are heard by, kept so that taking an ad down stops hearing it: a
        /// replaced banner that loads late must not show its successor before that has loaded.
        /// </summary>
        public Action? onBannerLoaded, onInterstitialLoaded, onInterstitialClosed;
    }

    public static AdState State => Runtime.Current.Single<AdState>();

    public static void InstallService(Runtime runtime, IAdService? service) => runtime.Single<AdState>().service = service;

    protected override void Start()
    {
        var s = State;
        if (s.service is not { } service) return;
        Runtime.Log.Info("Ads: initialising");
        service.Initialize();
        landscape = Controls.Screen.IsLandscape;
        NewBanner(service, landscape.Value);
        s.interstitial = service.CreateInterstitial(adInterstitialUnitId);
        s.interstitial.Loaded += s.onInterstitialLoaded = OnInterstitialLoaded;
        s.interstitial.Closed += s.onInterstitialClosed = OnInterstitialClosed;
        s.builder = new AdRequest([.. testDevices]);
        s.banner!.Load(s.builder);
        s.interstitial.Load(s.builder);
        refresh = StartRoutine(Refresh());
    }

    private void NewBanner(IAdService service, bool wide)
    {
        var s = State;
        s.banner = service.CreateBanner(adBannerUnitId, wide);
        s.banner.Loaded += s.onBannerLoaded = OnBannerLoaded;
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            yield return Wait.RealSeconds(refreshSeconds);
            RefreshBanner();
        }
    }

    public void RefreshBanner()
    {
        var s = State;
        Runtime.Log.Info("Ads: refreshing the banner");
        if (s.banner != null && s.builder != null) s.banner.Load(s.builder);
    }

    private void OnBannerLoaded()
    {
        var s = State;
        Runtime.Log.Info("Banner Loaded!\n");
        if (s.banner == null) return;
        s.banner.Show();
        s.bannerLoaded = true;
        float h = s.banner.HeightInPixels;
        if (h > 0f) s.adHeightRatio = (s.bottomInset + h) / Math.Max(1, Controls.Screen.Height);
    }

    private void OnInterstitialLoaded() => Runtime.Log.Info("Interstitial Loaded!\n");

    private void OnInterstitialClosed()
    {
        Runtime.Log.Info("Interstitial Closed!\n");
        if (State is { interstitial: { } i, builder: { } b }) i.Load(b);
    }

    protected override void Update()
    {
        if (landscape == null || Controls.Screen.IsLandscape == landscape) return;
        var s = State;
        landscape = Controls.Screen.IsLandscape;
        Runtime.Log.Info("Ads: the screen turned; a new banner");
        StopRoutine(refresh);
        if (s.banner != null && s.service != null)
        {
            DestroyBanner(s);
            NewBanner(s.service, landscape.Value);
            if (s.builder != null) s.banner!.Load(s.builder);
        }
        refresh = StartRoutine(Refresh());
    }

    public void OnDestroy()
    {
        StopRoutine(refresh);
        DoDestroy();
    }

    /// <summary>Shows the interstitial when one has loaded; false otherwise.</summary>
    public static bool ShowInterstitial()
    {
        if (State.interstitial is not { IsLoaded: true } i) return false;
        i.Show();
        return true;
    }

    /// <summary>
    /// The share of the screen height the banner takes at the bottom. With ads off it is 0, and a
    /// banner still showing is taken down with everything else.
    /// </summary>
    public static float GetBannerHeightRatio(bool showAds)
    {
        var s = State;
        float ratio = s.banner != null && s.bannerLoaded ? s.adHeightRatio : 0f;
        if (showAds) return ratio;
        if (ratio > 0f && s.banner != null)
        {
            Runtime.Current.Log.Info("Ads are off: the banner is taken down late");
            DoDestroy();
        }
        return 0f;
    }

    public static void DoDestroy()
    {
        var s = State;
        DestroyBanner(s);
        if (s.interstitial != null)
        {
            s.interstitial.Loaded -= s.onInterstitialLoaded;
            s.interstitial.Closed -= s.onInterstitialClosed;
            s.interstitial.Destroy();
            s.interstitial = null;
        }
    }

    private static void DestroyBanner(AdState s)
    {
        if (s.banner == null) return;
        s.banner.Loaded -= s.onBannerLoaded;
        s.banner.Hide();
        s.banner.Destroy();
        s.bannerLoaded = false;
        s.banner = null;
    }
}
