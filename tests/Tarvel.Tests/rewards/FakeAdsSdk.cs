using Tarvel.Engine;

namespace Tarvel.Tests;

/// <summary>
/// A scripted advertising SDK. Every answer comes from a worker thread, as the real SDK's do, and
/// reaches the client only through the main-thread queue; with <see cref="Hold"/> an answer is
/// parked until the test releases it with <see cref="Release"/>.
/// </summary>
sealed class FakeAdsSdk : IAdvertisingSdk
{
    public enum Ending { EarnedThenClosed, Closed, ClosedThenEarned, FailedThenEarned, ClosedTwice, StaysOpen }

    public readonly MainThreadQueue MainThread;
    /// <summary>What the client asked for, in order: "consent", "form", "form-show", "privacy", "mediation-off", "initialize", "load", "show".</summary>
    public readonly List<string> Calls = [];
    readonly Queue<(string Call, Action Answer)> held = new();

    public FakeAdsSdk(MainThreadQueue? mainThread = null) => MainThread = mainThread ?? new MainThreadQueue();

    // the script
    public string? ConsentUpdateError;
    public bool CanRequestAds { get; set; } = true;
    public bool IsConsentFormAvailable { get; set; }
    public string? FormLoadError;
    public bool FormMissing;
    /// <summary>What the player chooses in the consent form.</summary>
    public bool ConsentInForm = true;
    public bool PrivacyOptionsRequired { get; set; }
    public string? PrivacyFormError;
    public object? InitializationStatus = "ready";
    /// <summary>A load error ("no fill"), or none for an ad.</summary>
    public string? LoadError;
    public bool CanShow = true;
    public Ending AdEnding = Ending.EarnedThenClosed;
    /// <summary>Calls whose answers wait for <see cref="Release"/>.</summary>
    public readonly HashSet<string> Hold = [];

    public FakeAd? LastAd;
    public readonly List<FakeAd> Destroyed = [];

    /// <summary>Answers the oldest parked call (it must be the named one).</summary>
    public void Release(string call)
    {
        var (name, answer) = held.Dequeue();
        Assert.Equal(call, name);
        FromWorker(answer);
    }

    public int HeldCount => held.Count;

    /// <summary>Runs the posted work, as the frame does.</summary>
    public void Drain() => MainThread.RunPending();

    void Answer(string call, Action answer)
    {
        Calls.Add(call);
        if (Hold.Contains(call))
            held.Enqueue((call, answer));
        else
            FromWorker(answer);
    }

    static void FromWorker(Action answer)
    {
        var worker = new Thread(() => answer());
        worker.Start();
        worker.Join();
    }

    /// <summary>The consent a successful update finds (none leaves it as it is).</summary>
    public bool? ConsentAfterUpdate;

    public void RequestConsentInfoUpdate(Action<string?> done) => Answer("consent", () =>
    {
        if (ConsentUpdateError == null && ConsentAfterUpdate is { } consent)
            CanRequestAds = consent;
        done(ConsentUpdateError);
    });

    public void LoadConsentForm(Action<IConsentForm?, string?> done) =>
        Answer("form", () => done(FormMissing || FormLoadError != null ? null : new Form(this), FormLoadError));

    sealed class Form(FakeAdsSdk sdk) : IConsentForm
    {
        public void Show(Action<string?> dismissed) => sdk.Answer("form-show", () =>
        {
            sdk.CanRequestAds = sdk.ConsentInForm;
            dismissed(null);
        });
    }

    public void ShowPrivacyOptionsForm(Action<string?> dismissed) => Answer("privacy", () => dismissed(PrivacyFormError));

    public void SetMediationInitialization(bool enabled)
    {
        if (!enabled) Calls.Add("mediation-off");
    }

    public void Initialize(Action<object?> done) => Answer("initialize", () => done(InitializationStatus));

    public void LoadRewarded(string unitId, Action<IRewardedAd?, string?> done)
    {
        var ad = LoadError == null ? new FakeAd(this, unitId) : null;
        LastAd = ad ?? LastAd;
        Answer("load", () => done(ad, LoadError));
    }

    public int DispatcherPrepared;
    public void PrepareMainThreadDispatcher() => DispatcherPrepared++;

    public void PostToMainThread(Action work) => MainThread.Post(work);

    public sealed class FakeAd(FakeAdsSdk sdk, string unitId) : IRewardedAd
    {
        public readonly string UnitId = unitId;
        public string? CustomData;
        public bool CanShowAd() => sdk.CanShow;
        public void SetServerSideVerification(string customData) => CustomData = customData;
        public event Action? Opened;
        public event Action? Closed;
        public event Action<string>? FailedToShow;
        public string? LoadedAdSourceName => "Fake network";
        public string? MediationAdapterClassName => null;

        public void Show(Action rewardEarned) => sdk.Answer("show", () =>
        {
            switch (sdk.AdEnding)
            {
                case Ending.EarnedThenClosed:
                    Opened?.Invoke();
                    rewardEarned();
                    Closed?.Invoke();
                    break;
                case Ending.Closed:
                    Opened?.Invoke();
                    Closed?.Invoke();
                    break;
                case Ending.ClosedThenEarned:
                    Opened?.Invoke();
                    Closed?.Invoke();
                    rewardEarned();
                    break;
                case Ending.FailedThenEarned:
                    FailedToShow?.Invoke("internal error");
                    rewardEarned();
                    break;
                case Ending.ClosedTwice:
                    Opened?.Invoke();
                    Closed?.Invoke();
                    Closed?.Invoke();
                    FailedToShow?.Invoke("late");
                    break;
                case Ending.StaysOpen:
                    Opened?.Invoke();
                    break;
            }
        });

        public void Destroy() => sdk.Destroyed.Add(this);
    }
}
