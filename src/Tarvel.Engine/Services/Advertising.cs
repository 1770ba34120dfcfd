using System.Collections.Concurrent;

namespace Tarvel.Engine;

/// <summary>
/// The mobile advertising SDK with its consent module, as far as the game uses it: the consent
/// information and form, the privacy options form, one rewarded ad at a time, and the SDK's
/// main-thread dispatcher. Only a phone has one; no desktop does, so there
/// <see cref="Platform.Advertising"/> stays null, which is how the game learns that ads cannot be
/// shown. Every callback may come on one of the SDK's own threads: whoever receives it only hands
/// its work to <see cref="PostToMainThread"/>.
/// </summary>
public interface IAdvertisingSdk
{
    /// <summary>Updates the consent information with default request parameters; done gets the error, or none.</summary>
    void RequestConsentInfoUpdate(Action<string?> done);

    /// <summary>The consent the player gave (or none needed) allows ad requests.</summary>
    bool CanRequestAds { get; }

    bool IsConsentFormAvailable { get; }

    /// <summary>Loads the consent form; done gets the form or the error.</summary>
    void LoadConsentForm(Action<IConsentForm?, string?> done);

    /// <summary>The consent module says the privacy options must be reachable in the game.</summary>
    bool PrivacyOptionsRequired { get; }

    /// <summary>Shows the privacy options form; dismissed gets the form's error, or none.</summary>
    void ShowPrivacyOptionsForm(Action<string?> dismissed);

    /// <summary>Whether the SDK initialises its mediation partners as well (test ads turn this off).</summary>
    void SetMediationInitialization(bool enabled);

    /// <summary>Initialises the SDK; done gets its initialisation status, or none when it could not start.</summary>
    void Initialize(Action<object?> done);

    /// <summary>Loads one rewarded ad for the unit with an empty request; done gets the ad or the error.</summary>
    void LoadRewarded(string unitId, Action<IRewardedAd?, string?> done);

    /// <summary>Makes the dispatcher ready; called before the first request that will post through it.</summary>
    void PrepareMainThreadDispatcher();

    /// <summary>Runs the work on the main thread during the next frame.</summary>
    void PostToMainThread(Action work);
}

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; dismissed gets the form's error, or none.</summary>
    void Show(Action<string?> dismissed);
}

/// <summary>One loaded rewarded ad.</summary>
public interface IRewardedAd
{
    bool CanShowAd();

    /// <summary>The custom data the SDK's server-side verification callback carries to our service.</summary>
    void SetServerSideVerification(string customData);

    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToShow;

    /// <summary>Puts the ad on screen; rewardEarned may come before or after <see cref="Closed"/>.</summary>
    void Show(Action rewardEarned);

    void Destroy();

    /// <summary>The ad source name of the adapter that loaded the ad, for the log; none when unknown.</summary>
    string? LoadedAdSourceName { get; }

    /// <summary>The class name of the mediation adapter that loaded the ad, for the log; none when unknown.</summary>
    string? MediationAdapterClassName { get; }
}

/// <summary>
/// Work handed over from other threads to the main thread. The frame driver runs it at the start of
/// each frame, before the app's own frame; a port's <see cref="IAdvertisingSdk.PostToMainThread"/>
/// posts here. Work posted while the queue runs waits for the next frame, so a callback that posts
/// again cannot hold a frame up.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> work = new();

    public void Post(Action action) => work.Enqueue(action);

    public bool IsEmpty => work.IsEmpty;

    /// <summary>Runs what was posted before this call, in order.</summary>
    public void RunPending()
    {
        for (int count = work.Count; count > 0 && work.TryDequeue(out var action); count--)
            action();
    }
}
