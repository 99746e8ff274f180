/*
 * Checks the ad adapter against a fake ad service: no service, loading and showing, switching ads
 * off, and a turned screen. The fakes only count calls and keep flags, and a load finishes when
 * the test calls Arrive, so the moments before and after it can both be examined. The service is
 * installed before the adapter is added to the scene, and a couple of frames then let it create
 * and request its ads.
 */
using Zantrel.Engine.Input;
using Zantrel.Engine.Scenes;
using Zantrel.Engine.Tests;
using Zantrel.Game.Interface.Bridges;

namespace Zantrel.Game.Tests.Bridges;

public sealed class AdAdapterTests
{
    private sealed class Banner(float height) : IBannerAd
    {
        public event Action? Loaded;
        public bool shown, destroyed;
        public int loads;

        public float HeightInPixels => height;

        public void Load(AdRequest request) => loads++;

        public void Show() => shown = true;

        public void Hide() => shown = false;

        public void Destroy() => destroyed = true;

        /// <summary>
        /// With no subscriber the event is null and nothing happens, which is how a banner that has
        /// been replaced can arrive unheard.
        /// </summary>
        public void Arrive() => Loaded?.Invoke();
    }

    private sealed class Interstitial : IInterstitialAd
    {
        public event Action? Loaded;
        public event Action? Closed;
        public bool IsLoaded { get; set; }
        public bool destroyed;
        public int shows, loads;

        public void Load(AdRequest request) => loads++;

        public void Show() => shows++;

        public void Destroy() => destroyed = true;

        public void Arrive()
        {
            // Set before the event is raised, so a handler that asks IsLoaded already sees true.
            IsLoaded = true;
            Loaded?.Invoke();
        }

        public void Close() => Closed?.Invoke();
    }

    private sealed class Service : IAdService
    {
        public readonly List<Banner> banners = [];
        /// <summary>
        /// One instance serves every CreateInterstitial call, so its load count runs on, while each
        /// banner request adds a new entry to the list.
        /// </summary>
        public readonly Interstitial interstitial = new();

        public void Initialize() { }

        public IBannerAd CreateBanner(string unitId, bool landscape)
        {
            banners.Add(new Banner(150));
            return banners[^1];
        }

        public IInterstitialAd CreateInterstitial(string unitId) => interstitial;
    }

    [Fact]
    public void Without_a_service_there_are_no_ads_and_the_banner_takes_no_room()
    {
        using var run = new TestRun();
        new SceneObject("Ads").Add<AdAdapter>();
        run.Frames(2);
        Assert.Equal(0f, AdAdapter.GetBannerHeightRatio(true));
        Assert.False(AdAdapter.ShowInterstitial());
    }

    [Fact]
    public void The_banner_takes_its_share_of_the_screen_once_loaded_and_ads_switched_off_take_everything_down_once()
    {
        using var run = new TestRun();
        var service = new Service();
        AdAdapter.InstallService(run.Runtime, service);
        AdAdapter.State.bottomInset = 50f;
        run.Runtime.Input.Enqueue(InputEvent.Screen(1000, 2000, 1f, 96f));
        new SceneObject("Ads").Add<AdAdapter>();
        run.Frames(2);
        // Requested but not yet loaded: the banner takes no room and there is no interstitial to
        // show.
        Assert.Equal(0f, AdAdapter.GetBannerHeightRatio(true));
        Assert.False(AdAdapter.ShowInterstitial());

        service.banners[0].Arrive();
        Assert.True(service.banners[0].shown);
        // The banner's 150 pixels and the inset of 50 make 200 of the 2000 pixel screen height,
        // which is 0.1.
        Assert.Equal(0.1f, AdAdapter.GetBannerHeightRatio(true), 0.0001f);
        service.interstitial.Arrive();
        Assert.True(AdAdapter.ShowInterstitial());
        service.interstitial.Close();
        // One load at the start and one more after closing, so the next interstitial is fetched in
        // advance.
        Assert.Equal(2, service.interstitial.loads);

        // Passing false is what takes the ads down; the same call further on finds the banner
        // already null and must still give 0.
        Assert.Equal(0f, AdAdapter.GetBannerHeightRatio(false));
        Assert.True(service.banners[0].destroyed && service.interstitial.destroyed);
        Assert.Null(AdAdapter.State.banner);
        Assert.Equal(0f, AdAdapter.GetBannerHeightRatio(false));
    }

    [Fact]
    public void Turning_the_screen_replaces_the_banner()
    {
        using var run = new TestRun();
        var service = new Service();
        AdAdapter.InstallService(run.Runtime, service);
        new SceneObject("Ads").Add<AdAdapter>();
        run.Frames(2);
        // A portrait size sent after the first banner exists; the adapter answers by destroying
        // that banner and creating and loading another.
        run.Runtime.Input.Enqueue(InputEvent.Screen(720, 1280, 1f, 96f));
        run.Frames(2);
        Assert.Equal(2, service.banners.Count);
        Assert.True(service.banners[0].destroyed);
        Assert.Equal(1, service.banners[1].loads);

        // The replaced banner's load, arriving late, is no longer heard: the new one waits for its own.
        service.banners[0].Arrive();
        Assert.False(service.banners[1].shown);
        Assert.Equal(0f, AdAdapter.GetBannerHeightRatio(true));
        service.banners[1].Arrive();
        Assert.True(service.banners[1].shown);
        Assert.True(AdAdapter.GetBannerHeightRatio(true) > 0f);
    }
}
