using Slidefire.Engine;

/// <summary>
/// The remote values the game reads, with their defaults. Found in the loaded scene, or
/// made anew (hidden) for each scene load by the first reader, which reads the store at that moment.
/// </summary>
public sealed class RemoteManager : Behaviour
{
    public const string RATE_US_REQUEST = "rate_us_request";
    public const string INTERSTITIAL_TIME = "interstitial_time";
    public const string INTERSTITIAL_ACTIVE = "interstitial_active";
    public const string REWARDED_UPGRADES_PER_LEVEL = "rewarded_upgrades_per_level";

    /// <summary>Upgrades a rewarded advertisement may pay for in one level, unless the remote value says otherwise.</summary>
    public const int REWARDED_UPGRADES_PER_LEVEL_DEFAULT = 1;

    private static RemoteManager? instance;

    private int rateUsRequest;
    private int interstitialTime;
    private bool interstitialActive;
    private int rewardedUpgradesPerLevel = REWARDED_UPGRADES_PER_LEVEL_DEFAULT;

    public static RemoteManager Instance
    {
        get
        {
            if (instance.IsAlive()) return instance!;
            // One placed in the scene keeps the values it was given.
            instance = World.FindFirst<RemoteManager>();
            if (instance is not null) return instance;
            var holder = new SceneObject(nameof(RemoteManager)) { Hidden = true };
            instance = holder.Add<RemoteManager>();
            instance.Init();
            return instance;
        }
    }

    public int RateUsRequest { get => rateUsRequest; set => rateUsRequest = value; }
    public int InterstitialTime { get => interstitialTime; set => interstitialTime = value; }
    public bool InterstitialActive { get => interstitialActive; set => interstitialActive = value; }

    /// <summary>How many upgrades rewarded advertisements may pay for in one level; 0 or less: none.</summary>
    public int RewardedUpgradesPerLevel { get => rewardedUpgradesPerLevel; set => rewardedUpgradesPerLevel = value; }

    public void Init()
    {
        var remote = KestrovaRemoteConfig.Instance;
        rateUsRequest = remote.GetInt(RATE_US_REQUEST, 40);
        interstitialTime = remote.GetInt(INTERSTITIAL_TIME, 60);
        interstitialActive = remote.GetBool(INTERSTITIAL_ACTIVE, true);
        rewardedUpgradesPerLevel = remote.GetInt(REWARDED_UPGRADES_PER_LEVEL, REWARDED_UPGRADES_PER_LEVEL_DEFAULT);
    }
}
