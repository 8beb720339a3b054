namespace Slidefire.Platform;

/// <summary>What the mediation tells about an advertisement it loaded or showed.</summary>
public sealed class AdInfo
{
    public AdInfo(string adUnitIdentifier, string adFormat, string networkName, string placement, double revenue)
    {
        AdUnitIdentifier = adUnitIdentifier;
        AdFormat = adFormat;
        NetworkName = networkName;
        Placement = placement;
        Revenue = revenue;
    }

    public string AdUnitIdentifier { get; }
    public string AdFormat { get; }
    public string NetworkName { get; }
    public string Placement { get; }

    /// <summary>US dollars earned by the impression.</summary>
    public double Revenue { get; }
}

/// <summary>Why a load or display failed.</summary>
public sealed class AdErrorInfo(int code, string message)
{
    public const int NO_FILL = 204;
    public const int NOT_READY = -5201;
    public const int DISPLAY_FAILED = -5602;
    public const int NOT_STARTED = -5001;

    public int Code { get; } = code;
    public string Message { get; } = message;

    public override string ToString() => $"{Message} ({Code})";
}

/// <summary>The reward a rewarded advertisement grants.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>The mediation's configuration, handed over once it has started.</summary>
public sealed class SdkConfiguration(string sdkKey, string countryCode)
{
    public string SdkKey { get; } = sdkKey;
    public string CountryCode { get; } = countryCode;

    public override string ToString() => $"SdkConfiguration(country {CountryCode}, key {(SdkKey.Length == 0 ? "none" : "set")})";
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}
