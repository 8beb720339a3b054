/// <summary>How a rewarded advertisement ended.</summary>
public enum RewardedAdResult
{
    Failed = 0,
    Skipped = 1,
    Succeeded = 2,
}
