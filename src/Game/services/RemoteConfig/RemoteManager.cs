using Slidefire.Engine;

/// <summary>
/// The three remote values the game reads, with their defaults. Found in the loaded scene, or
/// made anew (hidden) for each scene load by the first reader, which reads the store at that moment.
/// </summary>
public sealed class RemoteManager : Behaviour
{
    public const string RATE_US_REQUEST = "rate_us_request";
    public const string INTERSTITIAL_TIME = "interstitial_time";
    public const string INTERSTITIAL_ACTIVE = "interstitial_active";

    private static RemoteManager? instance;

    private int rateUsRequest;
    private int interstitialTime;
    private bool interstitialActive;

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

    public void Init()
    {
        var remote = KestrovaRemoteConfig.Instance;
        rateUsRequest = remote.GetInt(RATE_US_REQUEST, 40);
        interstitialTime = remote.GetInt(INTERSTITIAL_TIME, 60);
        interstitialActive = remote.GetBool(INTERSTITIAL_ACTIVE, true);
    }
}
