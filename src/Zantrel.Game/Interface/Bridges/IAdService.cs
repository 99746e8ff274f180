namespace Zantrel.Game.Interface.Bridges;

/// <summary>
/// What the ads adapter needs of an advertising service. None is connected in this build, so
/// ads are off; a platform that has one installs it with <see cref="AdAdapter.InstallService"/>.
/// </summary>
public interface IAdService
{
    void Initialize();

    /// <summary>A full-width banner along the bottom of the screen, sized for the orientation.</summary>
    IBannerAd CreateBanner(string unitId, bool landscape);

    IInterstitialAd CreateInterstitial(string unitId);
}

/// <summary>What every ad request carries: the devices that are served test ads.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices);

public interface IBannerAd
{
    event Action Loaded;

    void Load(AdRequest request);

    void Show();

    void Hide();

    void Destroy();

    /// <summary>The banner's height in screen pixels, 0 until it knows.</summary>
    float HeightInPixels { get; }
}

public interface IInterstitialAd
{
    event Action Loaded;

    event Action Closed;

    void Load(AdRequest request);

    bool IsLoaded { get; }

    void Show();

    void Destroy();
}
