using System.Text.Json;
using Tarvel.Engine;

namespace Tarvel.Rewards;

/// <summary>
/// The rewarded ad unit ids, read from the "ZimbleAds" text resource: one JSON object with
/// <c>androidRewardedUnitId</c> and <c>iosRewardedUnitId</c>. An empty id means no ads on that platform.
/// </summary>
public sealed class TarvelAdsConfiguration
{
    public const string ResourceName = "ZimbleAds";

    public string androidRewardedUnitId = "";
    public string iosRewardedUnitId = "";

    /// <summary>Test ads: the SDK's sample units, no consent step, no reward. Off in every build we ship.</summary>
    public static readonly bool TestAds = false;

    /// <summary>The unit the game shows ads from on the platform: the sample unit with test ads, else the live one.</summary>
    public static string RewardedUnitId(Resources resources, bool ios) =>
        TestAds ? (ios ? TarvelAds.SampleRewardedUnitIos : TarvelAds.SampleRewardedUnit) : LiveUnitId(resources, ios);

    /// <summary>The configured unit id for the platform, trimmed; empty when the resource, the JSON or the field is missing.</summary>
    public static string LiveUnitId(Resources resources, bool ios)
    {
        var text = resources.LoadText(ResourceName);
        if (string.IsNullOrWhiteSpace(text))
            return "";
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty(ios ? "iosRewardedUnitId" : "androidRewardedUnitId", out var field)
                || field.ValueKind != JsonValueKind.String)
                return "";
            return field.GetString()!.Trim();
        }
        catch (JsonException)
        {
            return "";
        }
    }
}

/// <summary>
/// One rewarded ad at a time over the advertising SDK: the consent the player gave decides whether
/// an ad may be requested, the online service's reservation id rides along as the server-side
/// verification data, and the caller hears whether a reward was earned and how the ad ended.
/// The SDK answers on its own threads; every answer is handed to its main-thread dispatcher, so
/// all state here changes on the main thread during a frame.
/// </summary>
public sealed class TarvelAds : IDisposable
{
    public const string Unavailable = "Reklama jest teraz niedostępna.";
    public const string PrivacyUnavailable = "Opcje prywatności reklam są teraz niedostępne.";
    public const string Busy = "Trwa obsługa reklamy.";
    public const string ConsentUnavailable = "Reklama jest niedostępna przy bieżących ustawieniach prywatności.";

    // The SDK's published sample units. They never earn anything, so outside test ads a unit of the
    // sample publisher counts as not configured. The values belong to the SDK the phone builds link.
    public const string SamplePublisher = "sample-ads-publisher/";
    public const string SampleRewardedUnit = SamplePublisher + "rewarded-android";
    public const string SampleRewardedUnitIos = SamplePublisher + "rewarded-ios";

    const string LogPrefix = "Zimble Ads: ";
    const string UnknownSource = "nieznane";

    readonly IAdvertisingSdk sdk;
    readonly Log log;

    internal readonly string adUnitId;
    internal readonly bool testAds;
    internal readonly bool configured;
    internal bool disposed;
    internal bool consentUpdateStarted;
    internal bool updatingConsent;
    internal bool consentUpdateFailed;
    internal bool initialized;
    internal string? verificationId;
    internal IRewardedAd? showingAd;
    internal Action? continueAfterConsentUpdate;

    /// <summary>What one <see cref="Show"/> was given; the handlers of its stages keep it.</summary>
    sealed class Watch(Func<bool>? canPresent, Action earned, Action<string?> finished)
    {
        public readonly Func<bool>? CanPresent = canPresent;
        public readonly Action Earned = earned;
        public readonly Action<string?> Finished = finished;
        public bool ShowFailed;
        public bool RewardDelivered;
    }

    public TarvelAds(IAdvertisingSdk sdk, Log log, string adUnitId, bool testAds)
    {
        this.sdk = sdk;
        this.log = log;
        this.adUnitId = (adUnitId ?? "").Trim();
        this.testAds = testAds;
        // With test ads only the sample units can serve; live, a sample unit would serve unpaid ads.
        configured = testAds
            ? this.adUnitId is SampleRewardedUnit or SampleRewardedUnitIos
            : this.adUnitId.Length > 0 && !this.adUnitId.StartsWith(SamplePublisher, StringComparison.Ordinal);
    }

    public bool TestAds => testAds;

    /// <summary>An ad or the privacy options form is in progress; the game disables its ad buttons meanwhile.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The consent module asks for a way back to the privacy options (known once a consent update ended).</summary>
    public bool PrivacyOptionsRequired =>
        configured && !testAds && !disposed && consentUpdateStarted && !updatingConsent && sdk.PrivacyOptionsRequired;

    /// <summary>Starts the consent information update once, so that the first ad does not wait for it.</summary>
    public void WarmUp()
    {
        if (configured && !testAds && !disposed && !consentUpdateStarted)
            UpdateConsent();
    }

    /// <summary>
    /// Shows one rewarded ad. <paramref name="finished"/> is called exactly once (none after a normal
    /// close or when <paramref name="canPresent"/> turned false, else the text for the player), except
    /// after <see cref="Dispose"/>; <paramref name="earned"/> at most once, possibly just after finished.
    /// </summary>
    public void Show(string? verificationId, Func<bool>? canPresent, Action earned, Action<string?> finished)
    {
        if (!configured || disposed || (!testAds && string.IsNullOrEmpty(verificationId)))
        {
            finished(Unavailable);
            return;
        }
        if (IsBusy)
        {
            finished(Busy);
            return;
        }
        IsBusy = true;
        var watch = new Watch(canPresent, earned, finished);
        if (!ContinueWatch(watch))
            return;
        this.verificationId = verificationId;
        if (testAds)
        {
            InitializeAndLoad(watch);
            return;
        }
        WarmUp();
        // A failed update leaves nothing to decide the consent with; while ads stay refused, ask again.
        if (!updatingConsent && consentUpdateFailed && !sdk.CanRequestAds)
            UpdateConsent();
        if (!updatingConsent)
            RequestConsentThenLoad(watch);
        else
            continueAfterConsentUpdate = () => RequestConsentThenLoad(watch);
    }

    /// <summary>Shows the consent module's privacy options form; finished gets none, or the text for the player.</summary>
    public void ShowPrivacyOptions(Action<string?> finished)
    {
        if (!PrivacyOptionsRequired)
        {
            finished(PrivacyUnavailable);
            return;
        }
        if (IsBusy)
        {
            finished(Busy);
            return;
        }
        IsBusy = true;
        sdk.ShowPrivacyOptionsForm(error => sdk.PostToMainThread(() =>
        {
            if (error != null)
                log.Warning(LogPrefix + error);
            if (disposed)
                return;
            IsBusy = false;
            finished(error != null ? PrivacyUnavailable : null);
        }));
    }

    /// <summary>Ends the client: nothing more is reported, a parked step is dropped and an ad on screen destroyed.</summary>
    public void Dispose()
    {
        disposed = true;
        IsBusy = false;
        continueAfterConsentUpdate = null;
        var ad = showingAd;
        showingAd = null;
        ad?.Destroy();
    }

    // ---- the stages of one ad ------------------------------------------------------------------

    /// <summary>False when the watch must stop: silently once disposed, with finished(none) when the offer is gone.</summary>
    bool ContinueWatch(Watch watch)
    {
        if (disposed)
            return false;
        if (watch.CanPresent == null || watch.CanPresent())
            return true;
        IsBusy = false;
        watch.Finished(null);
        return false;
    }

    void Finish(Watch watch, string? text)
    {
        if (disposed)
            return;
        IsBusy = false;
        watch.Finished(text);
    }

    void UpdateConsent()
    {
        sdk.PrepareMainThreadDispatcher();
        consentUpdateStarted = true;
        updatingConsent = true;
        sdk.RequestConsentInfoUpdate(error => sdk.PostToMainThread(() => OnConsentUpdated(error)));
    }

    void OnConsentUpdated(string? error)
    {
        if (disposed)
            return;
        updatingConsent = false;
        consentUpdateFailed = error != null;
        if (error != null)
            log.Warning(LogPrefix + error);
        var next = continueAfterConsentUpdate;
        continueAfterConsentUpdate = null;
        next?.Invoke();
    }

    void RequestConsentThenLoad(Watch watch)
    {
        if (!ContinueWatch(watch))
            return;
        if (consentUpdateFailed && !sdk.CanRequestAds)
            Finish(watch, Unavailable);
        else if (sdk.CanRequestAds)
            InitializeAndLoad(watch);
        else if (sdk.IsConsentFormAvailable)
            sdk.LoadConsentForm((form, error) => sdk.PostToMainThread(() => OnConsentFormLoaded(watch, form, error)));
        else
            Finish(watch, ConsentUnavailable);
    }

    void OnConsentFormLoaded(Watch watch, IConsentForm? form, string? error)
    {
        if (!ContinueWatch(watch))
            return;
        if (error != null)
        {
            log.Warning(LogPrefix + error);
            Finish(watch, ConsentUnavailable);
            return;
        }
        if (form == null)
        {
            Finish(watch, ConsentUnavailable);
            return;
        }
        form.Show(showError => sdk.PostToMainThread(() => OnConsentFormDismissed(watch, showError)));
    }

    void OnConsentFormDismissed(Watch watch, string? error)
    {
        if (!ContinueWatch(watch))
            return;
        if (error != null)
            log.Warning(LogPrefix + error);
        if (sdk.CanRequestAds)
            InitializeAndLoad(watch);
        else
            Finish(watch, ConsentUnavailable);
    }

    void InitializeAndLoad(Watch watch)
    {
        if (initialized)
        {
            Load(watch);
            return;
        }
        if (testAds)
            sdk.SetMediationInitialization(false);
        sdk.PrepareMainThreadDispatcher();
        sdk.Initialize(status => sdk.PostToMainThread(() =>
        {
            if (disposed)
                return;
            if (status == null)
            {
                Finish(watch, Unavailable);
                return;
            }
            initialized = true;
            Load(watch);
        }));
    }

    void Load(Watch watch)
    {
        if (!ContinueWatch(watch))
            return;
        if (!testAds && !sdk.CanRequestAds)
        {
            Finish(watch, ConsentUnavailable);
            return;
        }
        sdk.LoadRewarded(adUnitId, (ad, error) => sdk.PostToMainThread(() => OnLoaded(watch, ad, error)));
    }

    void OnLoaded(Watch watch, IRewardedAd? ad, string? error)
    {
        if (disposed || !(watch.CanPresent == null || watch.CanPresent()))
        {
            // the player left the offer while it loaded: the ad is never seen
            ad?.Destroy();
            Finish(watch, null);
            return;
        }
        if (ad != null && error == null && ad.CanShowAd())
        {
            Present(watch, ad);
            return;
        }
        if (error != null)
            log.Warning(LogPrefix + error);
        ad?.Destroy();
        Finish(watch, Unavailable);
    }

    void Present(Watch watch, IRewardedAd ad)
    {
        showingAd = ad;
        if (!testAds)
            ad.SetServerSideVerification(verificationId ?? "");
        string source = !string.IsNullOrEmpty(ad.LoadedAdSourceName) ? ad.LoadedAdSourceName
            : !string.IsNullOrEmpty(ad.MediationAdapterClassName) ? ad.MediationAdapterClassName
            : UnknownSource;
        ad.Opened += () => sdk.PostToMainThread(() =>
        {
            if (!disposed)
                log.Info(LogPrefix + "wyświetlono reklamę nagradzaną (" + source + ").");
        });
        ad.Closed += () => sdk.PostToMainThread(() => FinishAd(watch, ad, null));
        ad.FailedToShow += message => sdk.PostToMainThread(() =>
        {
            watch.ShowFailed = true;
            log.Warning(LogPrefix + message);
            FinishAd(watch, ad, Unavailable);
        });
        ad.Show(() => sdk.PostToMainThread(() =>
        {
            if (watch.ShowFailed || watch.RewardDelivered || disposed)
                return;
            watch.RewardDelivered = true;
            watch.Earned();
        }));
    }

    /// <summary>Ends the ad on screen; a second close or failure of the same ad finds it gone and does nothing.</summary>
    void FinishAd(Watch watch, IRewardedAd ad, string? error)
    {
        if (!ReferenceEquals(showingAd, ad))
            return;
        showingAd = null;
        ad.Destroy();
        Finish(watch, error);
    }
}
