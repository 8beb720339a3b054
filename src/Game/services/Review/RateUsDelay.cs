/// <summary>The delay, in seconds of game time, from the start of play to the review request.</summary>
public static class RateUsDelay
{
    public const int DEFAULT_SECONDS = 40;

    /// <summary>Stands in for the remote value until the remote values are read here; tests set it.</summary>
    public static int? Override { get; set; }

    public static int Seconds() => Override ?? DEFAULT_SECONDS;
}
