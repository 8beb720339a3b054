/*
 * Builds three root objects, each named after the type of the single component it carries.
 */
using Slidefire.Engine;

/// <summary>The game scene's advertising and impression-analytics objects.</summary>
public static class AdvertisingScene
{
    /// <summary>
    /// Each call creates a fresh set, without looking for an existing one.
    /// </summary>
    public static void Add()
    {
        new SceneObject(nameof(AdvertisementManager)).Add<AdvertisementManager>();
        new SceneObject(nameof(InterstitialListener)).Add<InterstitialListener>();
        new SceneObject(nameof(ControllerFirebase)).Add<ControllerFirebase>();
    }
}
