/// <summary>
/// The advertisement keys and units, a shipped asset ("AdvertisementSystemSettings" in the
/// content). Only the first unit of each kind is used; each list must hold one at least.
/// </summary>
public sealed class AdvertisementSystemSettings
{
    public string sdk_KEY = "";
    public string[] _bannerAdUnits = [];
    public string[] _interstitialAdUnits = [];
    public string[] _rewardedVideoAdUnits = [];

    public string SDK_KEY => sdk_KEY;
    public string[] BannerAdUnits => _bannerAdUnits;
    public string[] InterstitialAdUnits => _interstitialAdUnits;
    public string[] RewardedVideoAdUnits => _rewardedVideoAdUnits;
}
