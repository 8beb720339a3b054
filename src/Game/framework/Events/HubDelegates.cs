using Slidefire.Engine;

// The six hub slots whose handlers take named parameters (and defaults) get callable types of their own.

/// <summary>Shows an interstitial; tells whether it could be shown, then when it has finished.</summary>
public delegate void ShowInterAdvertisement(Action<bool> onInterstitialComplete, Action onAdvertisementComplete);

/// <summary>Shows a rewarded advertisement; tells whether one was ready, then how it ended.</summary>
public delegate void ShowRWAdvertisement(Action<bool> advertisementReadyStatus, Action<RewardedAdResult> onAdvertisementComplete);

/// <summary>Asks something about one tutorial step.</summary>
public delegate bool TutorialAvailableDelegate(TutorialStepType tutorialStep);

/// <summary>Plays one tutorial step.</summary>
public delegate void TutorialPlayDelegate(
    TutorialStepType tutorialStep,
    bool completeIfPassed = true,
    Action? onStepPassed = null,
    Action<TutorialStepType>? onTutorialStepStarted = null,
    Action? onPlayProcessFailed = null);

/// <summary>Hands out a sound source for a sound type.</summary>
public delegate SoundSource? GetAudioDelegate(AudioType type, bool playOnAwake, Transform? parent, bool returnPoolOnComplete = true);

/// <summary>Plays a sound of a type and hands back the source that plays it.</summary>
public delegate SoundSource? PlayAudioDelegate(AudioType type, bool returnToPool = true, Transform? parent = null);
