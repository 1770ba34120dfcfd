/*
 * Holds one player's daily package state and draws the Home entry and card as immediate-mode GUI,
 * reading clock, profile, preferences and online state through the host and painting through the
 * kit. SetDailyPackage takes in a day's status, PrepareDailyPackageHome may open the card, and a
 * draw runs from BeginDailyPackageDraw through RequestDailyPackageDraw to FinishDailyPackageDraw.
 * The card's look follows from three facts: a draw is awaited, a reveal is running, or a prize is
 * known. Drawing methods also read the buttons, so they run on every GUI event, while the reveal
 * advances on repaint alone.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Shell;
using Tarvel.World;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Rewards;

// The daily package: once per Warsaw day the service draws a free prize for the player. Home shows
// an entry beside the wallet and, over its content, the package card: the box drops in once per day
// and device, the draw asks the service, and the prize is revealed by a short animation with its
// sounds (or at once with reduced motion). The odds shown are published; the draw is the server's.
// The card is an overlay of Home, not a screen of its own: Home draws it and hands it the back action.
internal sealed class TarvelDailyPackage(ITarvelWidgetKit kit, ITarvelDailyPackageHost host)
{
    public const string PackageNetworkRequired = "Połącz się z internetem i spróbuj ponownie.";
    /// <summary>Key of the daily package's "seen" mark; the deleted player's id follows.</summary>
    public const string PackageSeenKeyPrefix = "tarvel.package.seen.v1.";

    public static readonly Color32 PackagePanel = Color32.Hex(0x2A2A4C);
    public static readonly Color32 PackageFrame = Color32.Hex(0xFFC56C);
    public static readonly Color32 PackageFrameShadow = Color32.Hex(0x8B5437);
    public static readonly Color32 PackageStage = Color32.Hex(0x181F41);
    public static readonly Color32 PackageStageEdge = Color32.Hex(0x6F619D);
    public static readonly Color32 PackageChip = Color32.Hex(0x3E3664);
    public static readonly Color32 PackageShade = Color32.HexAlpha(0x060919D9);
    public static readonly Color32 PackageGem = Color32.Hex(0xCEF5FF);
    static readonly Color32 PackageBackdropShade = Color32.HexAlpha(0x070918F0);
    static readonly Color32 PackageTitleInk = Color32.Hex(0xFFEBBE);

    /// <summary>The fractions of the reveal at which a draw tick sounds.</summary>
    public static readonly float[] DailyPackageTickTimes = [0.18f, 0.34f, 0.49f, 0.61f];

    /// <summary>Where the reveal's sparks fly, from the prize at full travel.</summary>
    public static readonly Vector2[] PackageSparkTravel =
    [
        new(-86f, -29f), new(-64f, -63f), new(-28f, -78f), new(13f, -80f),
        new(47f, -67f), new(77f, -50f), new(87f, 2f), new(-74f, 7f),
    ];

    /// <summary>The published odds, label and share.</summary>
    public static readonly (string Label, string Share)[] PackageOdds =
    [
        ("3 monety", "48%"), ("7 monet", "22%"), ("12 monet", "8%"), ("25 monet", "2%"),
        ("1 kryształ", "5%"), ("2 kryształy", "1%"),
        ("1 wznowienie", "8%"), ("2 wznowienia", "4%"), ("3 wznowienia", "1%"),
        ("Przepustka", "1%"),
    ];

    public const string PackageDrawFailed = "Nie udało się otworzyć paczki. Spróbuj ponownie.";
    /// <summary>
    /// Length of the whole reveal. Tick times and the prize sound are fractions of it, so changing
    /// it rescales them together: the first tick at 0.18 falls about 0.30 s in, the prize sound at
    /// 0.72 about 1.18 s in.
    /// </summary>
    public const float DailyPackageRevealSeconds = 1.64f;
    const float PackageArrivalSeconds = 0.48f;
    const float PackagePrizeSoundAt = 0.72f;

    /// <summary>
    /// A null or empty kind means today's prize is not drawn yet. Day and player are set together
    /// by SetDailyPackage and cleared together by ResetDailyPackage.
    /// </summary>
    internal string? dailyPackageDay, dailyPackagePlayer, dailyPackageKind, dailyPackageError;
    internal int dailyPackageAmount;
    internal bool dailyPackageOpen, dailyPackageOddsOpen, dailyPackageAwaitingDraw, dailyPackagePrizeSoundPlayed;
    /// <summary>
    /// Number of tick times the running reveal has already passed, from 0 to the length of
    /// DailyPackageTickTimes; it goes back to 0 when a reveal starts.
    /// </summary>
    internal int dailyPackageSoundStep;
    /// <summary>
    /// Start times on the host's unscaled clock. Negative infinity means "not running", so no
    /// separate flags are needed and a clock value of zero remains a valid start.
    /// </summary>
    internal double dailyPackageArrivalStart = double.NegativeInfinity, dailyPackageAnimationStart = double.NegativeInfinity;
    internal int dailyPackageCoinsBeforeDraw, dailyPackageCrystalsBeforeDraw;
    /// <summary>
    /// One slot for a status that arrived while the card was busy; a later one replaces it, so the
    /// newest day wins.
    /// </summary>
    internal (string Day, string Player, string Kind, int Amount)? dailyPackageQueuedStatus;
    Texture? dailyPackageArt;

    internal bool DailyPackageBlocksHomeInput => dailyPackageOpen;
    internal bool DailyPackageIsRevealing => !double.IsNegativeInfinity(dailyPackageAnimationStart);
    /// <summary>
    /// True from the draw request to the end of the reveal, so that the wallet does not give the
    /// prize away before the animation shows it. With reduced motion no reveal starts, and it turns
    /// false as soon as the draw finishes.
    /// </summary>
    internal bool DailyPackageKeepsPreviousBalance => dailyPackageOpen && (dailyPackageAwaitingDraw || DailyPackageIsRevealing);
    /// <summary>
    /// The prize may come from a draw made here or from a status that already carries one; both
    /// count as drawn.
    /// </summary>
    bool DailyPackagePrizeKnown => !string.IsNullOrEmpty(dailyPackageKind);

    /// <summary>The stored key of the last package day that announced itself on this device for the player.</summary>
    internal static string DailyPackageSeenKey(string playerId) => PackageSeenKeyPrefix + playerId;

    // Home reads the seen day on every GUI event while today's package waits: the key is written once per player.
    (string? Player, string Key) dailyPackageSeenKey;

    string CurrentDailyPackageSeenKey(string playerId)
    {
        // The initial player is null, so the first call builds the key, and a change of player
        // rebuilds it.
        if (dailyPackageSeenKey.Player != playerId)
            dailyPackageSeenKey = (playerId, DailyPackageSeenKey(playerId));
        return dailyPackageSeenKey.Key;
    }

    // ---- state ---------------------------------------------------------------------------------

    /// <summary>Adopts the day's package status from the service.</summary>
    internal void SetDailyPackage(string dayKey, string playerId, string kind, int amount)
    {
        // A status without a day or a player cannot be stored or matched, so it leaves the present
        // state untouched.
        if (string.IsNullOrEmpty(dayKey) || string.IsNullOrEmpty(playerId))
            return;
        // The reset must come before the day comparison: it clears the day, so the new player's
        // status counts as a new day, and it clears the old player, so the status cannot land in
        // the waiting slot.
        if (playerId != dailyPackagePlayer)
            ResetDailyPackage();
        // Kind and amount are valid only as a pair. A kind with amount 0, or an amount without a
        // kind, becomes the undrawn state.
        if (string.IsNullOrEmpty(kind) || amount <= 0)
        {
            kind = "";
            amount = 0;
        }
        bool newDay = dayKey != dailyPackageDay;
        // a new day while the card is busy with this one waits until it closes
        if (dailyPackagePlayer == playerId && newDay && dailyPackageOpen && (dailyPackageAwaitingDraw || DailyPackagePrizeKnown))
        {
            // Replacing the day now would swap the prize under the player's eyes or mix a draw in
            // flight with another day. PrepareDailyPackageHome takes this up after the card
            // closes.
            dailyPackageQueuedStatus = (dayKey, playerId, kind, amount);
            return;
        }
        if (newDay)
        {
            // The card can be open here only on an undrawn package. Closing it lets
            // PrepareDailyPackageHome announce the new day, since that method does nothing while
            // the card is open.
            dailyPackageOpen = false;
            dailyPackageOddsOpen = false;
            dailyPackageError = null;
            dailyPackageAnimationStart = double.NegativeInfinity;
            dailyPackageArrivalStart = double.NegativeInfinity;
        }
        else if (DailyPackagePrizeKnown || dailyPackageAwaitingDraw)
        {
            // For the same day, a known prize or a draw in flight takes precedence. An "undrawn"
            // status arriving late would otherwise erase the prize and offer the draw again.
            return;
        }
        dailyPackageDay = dayKey;
        dailyPackagePlayer = playerId;
        dailyPackageKind = kind;
        dailyPackageAmount = kind.Length > 0 ? amount : 0;
    }

    /// <summary>Forgets the package altogether (another player or profile).</summary>
    internal void ResetDailyPackage()
    {
        // Clearing the awaiting flag also makes FinishDailyPackageDraw ignore an answer that comes
        // later, so a draw begun for one player does not put its prize on the next one.
        dailyPackageDay = null;
        dailyPackagePlayer = null;
        dailyPackageKind = null;
        dailyPackageAmount = 0;
        dailyPackageError = null;
        dailyPackageOpen = false;
        dailyPackageOddsOpen = false;
        dailyPackageAwaitingDraw = false;
        dailyPackagePrizeSoundPlayed = false;
        dailyPackageSoundStep = 0;
        dailyPackageArrivalStart = double.NegativeInfinity;
        dailyPackageAnimationStart = double.NegativeInfinity;
        dailyPackageQueuedStatus = null;
    }

    /// <summary>On each Home event without a play panel: a waiting status first, then the day's automatic opening.</summary>
    internal void PrepareDailyPackageHome()
    {
        if (dailyPackageOpen)
            return;
        if (dailyPackageQueuedStatus is { } queued)
        {
            // The slot is emptied before the status is applied, so each queued status is adopted
            // once. The card is closed at this point, so SetDailyPackage cannot queue it again.
            dailyPackageQueuedStatus = null;
            SetDailyPackage(queued.Day, queued.Player, queued.Kind, queued.Amount);
        }
        // Open settings only postpone the automatic opening: the seen mark stays unwritten, so a
        // later call can still open the card.
        if (host.HomeSettingsOpen || string.IsNullOrEmpty(dailyPackageDay) || string.IsNullOrEmpty(dailyPackagePlayer) || DailyPackagePrizeKnown)
            return;
        // The stored day is compared for equality, not order. OpenDailyPackage writes it, which
        // stops this from reopening the card on the next event after the player closes it.
        if (host.Preferences.GetString(CurrentDailyPackageSeenKey(dailyPackagePlayer)) != dailyPackageDay)
            OpenDailyPackage();
    }

    /// <summary>Opens the card; the first opening of a day on this device drops the box in with its sound.</summary>
    internal void OpenDailyPackage()
    {
        dailyPackageOpen = true;
        dailyPackageOddsOpen = false;
        dailyPackageError = null;
        // A drawn package opens straight on its prize, with no arrival and without touching the
        // seen mark.
        if (DailyPackagePrizeKnown || string.IsNullOrEmpty(dailyPackageDay) || string.IsNullOrEmpty(dailyPackagePlayer))
            return;
        string key = CurrentDailyPackageSeenKey(dailyPackagePlayer);
        var preferences = host.Preferences;
        if (preferences.GetString(key) == dailyPackageDay)
            return;
        // The mark is written on opening rather than on drawing, so choosing "Później" also counts
        // as seen. The entry on Home still opens the card by hand.
        preferences.SetString(key, dailyPackageDay);
        preferences.Save();
        // With reduced motion the start stays at negative infinity, which DrawDailyPackageArt
        // treats as a box already landed; the arrival sound plays either way.
        dailyPackageArrivalStart = host.ReducedMotion ? double.NegativeInfinity : host.UnscaledTime;
        host.PackageSound(TarvelPackageSound.Arrival);
    }

    /// <summary>Back or a card button: false with the card closed; never during a draw; a reveal jumps to its prize.</summary>
    internal bool TryDismissDailyPackage()
    {
        // The result tells the caller whether the back action was used up, not whether the card
        // closed.
        if (!dailyPackageOpen)
            return false;
        // Back is swallowed while the answer is awaited. Closing now would let the prize arrive
        // with the card shut, where FinishDailyPackageDraw skips the reveal.
        if (dailyPackageAwaitingDraw)
            return true;
        if (DailyPackageIsRevealing)
        {
            // Skipping must still give the prize its sound. The call is silent if the reveal had
            // already passed 0.72. The card stays open, so a second dismissal is needed to close
            // it.
            PlayDailyPackagePrizeSound();
            dailyPackageAnimationStart = double.NegativeInfinity;
            return true;
        }
        dailyPackageOpen = false;
        dailyPackageOddsOpen = false;
        return true;
    }

    /// <summary>The draw button: remembers the balances the wallet keeps showing, then asks for the draw.</summary>
    internal void BeginDailyPackageDraw()
    {
        dailyPackageOddsOpen = false;
        dailyPackageError = null;
        // Balances are taken before the request, because they have to predate any credit the draw
        // brings.
        dailyPackageCoinsBeforeDraw = host.Profile.Wallet;
        dailyPackageCrystalsBeforeDraw = host.Profile.PremiumWallet;
        // This must be set before the request: without a connection the request calls
        // FinishDailyPackageDraw at once, and that method drops any result when no draw is
        // awaited. The other order would lose the error and leave the button stuck on
        // "Losowanie…".
        dailyPackageAwaitingDraw = true;
        dailyPackagePrizeSoundPlayed = false;
        RequestDailyPackageDraw(dailyPackageDay ?? "");
    }

    /// <summary>Queues the draw for the rewards tick, which sends it as soon as the online slot is free.</summary>
    internal void RequestDailyPackageDraw(string dayKey)
    {
        // The online side is prepared before reachability is read, so the check sees the state
        // after preparation.
        host.PrepareOnline();
        if (string.IsNullOrEmpty(dayKey) || !host.OnlineServiceReachable)
        {
            // Failing through the common ending clears the awaiting flag, so the draw button
            // becomes usable again beside the message.
            FinishDailyPackageDraw("", 0, PackageNetworkRequired);
            return;
        }
        host.QueuePackageDraw(dayKey);
    }

    /// <summary>Ends a draw in flight: the error, or the prize and its reveal when the card still shows on Home.</summary>
    internal void FinishDailyPackageDraw(string kind, int amount, string error)
    {
        // Only the first answer to a draw counts; a repeated one, or one arriving after a reset,
        // changes nothing.
        if (!dailyPackageAwaitingDraw)
            return;
        dailyPackageAwaitingDraw = false;
        if (string.IsNullOrEmpty(kind) || amount <= 0)
        {
            // The kind stays unset after a failure, so the card keeps its draw button and the
            // player can retry. An empty error falls back to the general message.
            dailyPackageError = string.IsNullOrEmpty(error) ? PackageDrawFailed : error;
            return;
        }
        dailyPackageKind = kind;
        dailyPackageAmount = amount;
        dailyPackageError = null;
        // The prize is already stored at this point. If the player has left Home, there is no
        // animation or sound, and the next look at the card shows the collected prize.
        if (!dailyPackageOpen || host.View != View.Home)
            return;
        if (host.ReducedMotion)
        {
            PlayDailyPackagePrizeSound();
            return;
        }
        // The step is cleared with the start time, otherwise a second reveal would begin with its
        // ticks already counted as played.
        dailyPackageSoundStep = 0;
        dailyPackageAnimationStart = host.UnscaledTime;
        host.PackageSound(TarvelPackageSound.DrawStart);
    }

    /// <summary>The reveal's progress, 0 to 1.</summary>
    internal float DailyPackageRevealProgress =>
        DailyPackageIsRevealing ? Math.Clamp((float)((host.UnscaledTime - dailyPackageAnimationStart) / DailyPackageRevealSeconds), 0f, 1f) : 0f;

    /// <summary>The reveal's sounds at its progress: one tick per frame for the tick times passed, the prize at 0.72, the end at 1.</summary>
    internal void AdvanceDailyPackageReveal(float animation)
    {
        // Past this point any ticks not yet sounded are dropped, so a long frame does not play a
        // tick over the prize.
        if (animation >= PackagePrizeSoundAt)
        {
            PlayDailyPackagePrizeSound();
        }
        else
        {
            int step = dailyPackageSoundStep;
            // Several thresholds can pass in one frame: a jump from 0.10 to 0.50 moves the step
            // from 0 to 3 and sounds a single tick.
            while (step < DailyPackageTickTimes.Length && animation >= DailyPackageTickTimes[step])
                step++;
            if (step != dailyPackageSoundStep)
            {
                dailyPackageSoundStep = step;
                host.PackageSound(TarvelPackageSound.DrawTick);
            }
        }
        // Checked after the sounds, so even a reveal whose first painted frame is already at 1
        // plays the prize sound before it ends.
        if (animation >= 1f)
            dailyPackageAnimationStart = double.NegativeInfinity;
    }

    internal void PlayDailyPackagePrizeSound()
    {
        // The reveal reaches this on each repaint from 0.72 on, and skipping reaches it too; the
        // flag keeps it to one sound per draw. BeginDailyPackageDraw and ResetDailyPackage clear
        // it.
        if (dailyPackagePrizeSoundPlayed)
            return;
        dailyPackagePrizeSoundPlayed = true;
        host.PackageSound(TarvelPackageSound.Reveal);
    }

    // ---- texts ---------------------------------------------------------------------------------

    // The card draws its prize texts on every event: they are written again only when the prize,
    // the offer or the language changes.
    (string? Kind, int Amount, bool Bonus, int Language) packageTextsFor = (null, -1, false, -1);
    /// <summary>
    /// Both texts are written together under one key. The starting key has amount -1, which no
    /// stored prize has, so the first request always fills them.
    /// </summary>
    string packageTitleText = "", packageDescriptionText = "";

    /// <summary>The prize as its title, translated.</summary>
    internal string DailyPackagePrizeTitle()
    {
        // The title does not depend on the bonus, so it reuses the flag of the last key. Passing a
        // fixed value would make title and description overwrite each other's key on every event
        // while the offer shows.
        PreparePackageTexts(packageTextsFor.Bonus);
        return packageTitleText;
    }

    /// <summary>What the prize is for, translated; without the bonus offer it ends with the next package.</summary>
    internal string DailyPackagePrizeDescription(bool bonusAvailable)
    {
        PreparePackageTexts(bonusAvailable);
        return packageDescriptionText;
    }

    void PreparePackageTexts(bool bonus)
    {
        // The key holds everything the texts depend on; another input to the texts must be added
        // here too, or the old wording stays on screen.
        var key = (dailyPackageKind, dailyPackageAmount, bonus, TarvelLocale.Selected);
        if (key == packageTextsFor)
            return;
        packageTextsFor = key;
        int amount = dailyPackageAmount;
        // The singular and plural forms fit the amounts in PackageOdds, such as 3 "monety" but 7
        // "monet". A new amount needs its Polish form checked here. An unknown kind gets the
        // neutral title.
        packageTitleText = dailyPackageKind switch
        {
            "coins" => amount == 3 ? TarvelLocale.Text("+3 monety")! : TarvelLocale.Format("+{0} monet", amount),
            "crystals" => amount == 1 ? TarvelLocale.Text("+1 kryształ")! : TarvelLocale.Format("+{0} kryształy", amount),
            "revives" => amount == 1 ? TarvelLocale.Text("+1 darmowe wznowienie")! : TarvelLocale.Format("+{0} darmowe wznowienia", amount),
            "pass" => TarvelLocale.Text("Przepustka na etap")!,
            _ => TarvelLocale.Text("Nagroda odebrana")!,
        };
        string text = dailyPackageKind switch
        {
            "revives" => amount == 1 ? "Użyjesz go po upadku w kampanii." : "Użyjesz ich po upadku w kampanii.",
            "pass" => "Zaliczysz nią dostępny etap kampanii.",
            _ => "Dodano do portfela.",
        };
        // While a second package is on offer, the line about tomorrow is left out, as it would
        // contradict the button below it.
        packageDescriptionText = bonus ? TarvelLocale.Text(text)! : TarvelLocale.Text(text) + "\n" + TarvelLocale.Text("Kolejna paczka jutro.");
    }

    // ---- the home entry --------------------------------------------------------------------------

    /// <summary>The entry beside the wallet: opens the card, says whether today's package waits.</summary>
    internal void DrawDailyPackageEntry(float walletRight)
    {
        if (string.IsNullOrEmpty(dailyPackageDay))
            return;
        // The entry fills the room between the wallet and x = 328. A wallet ending at 189 or less
        // gives left 195 and width 133.
        float left = MathF.Max(195f, walletRight + 6f), top = 17f;
        float width = 328f - left;
        // With the wallet ending past 281, too little room is left, so the entry drops below at y
        // = 64 with width 46. It keeps the same right edge: 282 + 46 = 328.
        if (width < 41f)
        {
            left = 282f;
            top = 64f;
            width = 46f;
        }
        var r = new Rect(left, top, width, 44f);
        bool drawn = DailyPackagePrizeKnown;
        // The button has to run on every event to catch input; the picture and labels below are
        // needed on repaint only.
        if (kit.Button(r, string.Empty, drawn ? ButtonTint.Standard : ButtonTint.Selected, 16))
        {
            OpenDailyPackage();
            return;
        }
        if (!kit.IsRepaint)
            return;
        // Text fits while the wallet ends at 204 or less, since 328 - 210 = 118; beyond that only
        // the box is drawn.
        if (width >= 118f)
        {
            DrawPackageSprite(new Vector2(left + 17f, top + 22f), 30f, 18f);
            kit.Label(new Rect(left + 32f, top + 4f, width - 35f, 18f), "Paczka z dachu", 11, Ink, Anchor.MiddleLeft, true, false);
            if (drawn)
                kit.Label(new Rect(left + 32f, top + 22f, width - 35f, 17f), "Odebrana", 11, Muted, Anchor.MiddleLeft, true, false);
            else
                kit.Label(new Rect(left + 32f, top + 22f, width - 35f, 17f), "Otwórz", 11, Mint, Anchor.MiddleLeft, true, false);
        }
        else
        {
            DrawPackageSprite(new Vector2(r.CenterX, r.CenterY), 30f, 18f);
        }
    }

    // ---- the card --------------------------------------------------------------------------------

    /// <summary>The package card over Home, on every GUI event while it is open.</summary>
    internal void DrawDailyPackageModal()
    {
        if (!dailyPackageOpen)
            return;
        bool prize = DailyPackagePrizeKnown;
        // The second package belongs to today's date, so a card still showing yesterday's prize
        // after midnight does not offer it.
        bool bonus = prize && host.RewardedAdsAvailable && dailyPackageDay == host.TodayDate;
        // The offer needs 37 units more. The card stays centred, and its contents are placed from
        // its top edge.
        float h = bonus ? 461f : 424f;
        float y = (kit.LayoutHeight - h) / 2f;
        var card = new Rect(28f, y, 344f, h);
        kit.Fill(new Rect(0f, 0f, TarvelLayout.CanvasWidth, kit.LayoutHeight), PackageShade);
        if (kit.IsRepaint)
            DrawDailyPackageBackdrop(card);
        // the title keeps its size where it fits and shrinks where a face or a language runs wider;
        // its shadow stays on the title band
        string title = TarvelLocale.Text("PACZKA Z DACHU");
        int titleSize = host.FitTextSize(title, 310f, 36, false);
        kit.DrawRankingDisplay(new Rect(38f, y + 14f, 324f, 43f), title, titleSize, PackageFrameShadow, Anchor.MiddleCenter);
        kit.DrawRankingDisplay(new Rect(38f, y + 12f, 324f, 43f), title, titleSize, PackageTitleInk, Anchor.MiddleCenter);

        bool revealing = DailyPackageIsRevealing;
        float progress = DailyPackageRevealProgress;
        // An event pass that does not paint must not advance the sounds, or one frame could count
        // twice. The flag is read again because the advance may have just ended the reveal, and
        // the prize page should then appear in this same frame.
        if (revealing && kit.IsRepaint)
        {
            AdvanceDailyPackageReveal(progress);
            revealing = DailyPackageIsRevealing;
        }
        var stage = new Rect(43f, y + 61f, 314f, 148f);
        if (kit.IsRepaint)
        {
            kit.DrawWorkshopRounded(stage, PackageStageEdge, 12f);
            kit.DrawWorkshopRounded(new Rect(44f, y + 62f, 312f, 146f), PackageStage, 11f);
        }
        // Odds replace the picture only before the draw. The flag alone is not enough, because a
        // prize for the same day can arrive by status while the odds are open.
        if (dailyPackageOddsOpen && !prize && !dailyPackageAwaitingDraw)
        {
            DrawDailyPackageOdds(stage);
        }
        else
        {
            var gui = kit.Gui;
            // Inside the clip, coordinates start at the stage's corner, hence the picture's
            // rectangle at 0, 0. The finally block closes the clip even if drawing throws, so
            // later controls are not cut to the stage.
            gui.BeginClip(stage);
            try { DrawDailyPackageArt(new Rect(0f, 0f, stage.Width, stage.Height), progress, prize && !revealing); }
            finally { gui.EndClip(); }
        }

        if (revealing)
        {
            kit.Label(new Rect(40f, y + 228f, 320f, 55f), "Paczka się otwiera…", 17, Muted, Anchor.MiddleCenter, true, false);
            // Skipping shares the path of the back action, so both end the reveal with the same
            // sound and state.
            if (DrawDailyPackageButton(new Rect(43f, y + 317f, 314f, 48f), "Pomiń animację", false, true))
                TryDismissDailyPackage();
            return;
        }
        if (!prize)
        {
            kit.Label(new Rect(43f, y + 212f, 314f, 40f), "Raz dziennie czeka tu darmowa paczka. Za każdym razem losujesz jedną nagrodę.",
                14, Muted, Anchor.MiddleCenter, false, true);
            // The error and the category chips use the same strip under the description, so at
            // most one of them is drawn.
            if (!string.IsNullOrEmpty(dailyPackageError))
                kit.Label(new Rect(43f, y + 252f, 314f, 52f), dailyPackageError, 13, Danger, Anchor.MiddleCenter, false, true);
            else if (!dailyPackageOddsOpen)
                DrawDailyPackageCategories(card);
            // During a draw all three buttons are disabled but still drawn, which keeps the layout
            // still and prevents a second request.
            bool idle = !dailyPackageAwaitingDraw;
            if (DrawDailyPackageButton(new Rect(43f, y + 310f, 314f, 50f), idle ? "Losuj nagrodę" : "Losowanie…", true, idle))
            {
                BeginDailyPackageDraw();
                return;
            }
            if (DrawDailyPackageButton(new Rect(43f, y + 368f, 152f, 46f), "Później", false, idle))
            {
                TryDismissDailyPackage();
                return;
            }
            if (DrawDailyPackageButton(new Rect(205f, y + 368f, 152f, 46f), dailyPackageOddsOpen ? "Wróć do paczki" : "Szanse", false, idle))
                dailyPackageOddsOpen = !dailyPackageOddsOpen;
            return;
        }
        if (kit.IsRepaint)
            kit.DrawWorkshopRounded(new Rect(43f, y + 222f, 314f, 44f), PackageStage, 9f);
        string prizeTitle = DailyPackagePrizeTitle();
        // The prize title is already translated and is measured against 306 units, so a longer
        // translation shrinks instead of leaving its band.
        kit.LabelRaw(new Rect(40f, y + 222f, 320f, 44f), prizeTitle, host.FitTextSize(prizeTitle, 306f, 27, true), PackageGem, Anchor.MiddleCenter, true, false);
        kit.LabelRaw(new Rect(45f, y + 266f, 310f, 41f), DailyPackagePrizeDescription(bonus), 14, Muted, Anchor.MiddleCenter, false, true);
        if (bonus)
            DrawRewardedDailyPackage(card);
        // The 70-unit shift makes room for the offer's button and status line, which end at y +
        // 389, just above this button at y + 396.
        if (DrawDailyPackageButton(new Rect(43f, y + (bonus ? 396f : 326f), 314f, 50f), "Graj dalej", true, true))
            TryDismissDailyPackage();
    }

    internal void DrawDailyPackageBackdrop(Rect card)
    {
        // Only the card's top and height are used; the horizontal positions are fixed. Layers go
        // from back to front, and the panel's inset of 2 on each side leaves the frame visible as
        // a thin rim.
        float y = card.Y, h = card.Height;
        kit.DrawWorkshopRounded(new Rect(25f, y + 5f, 350f, h + 5f), PackageBackdropShade, 21f);
        kit.DrawWorkshopRounded(new Rect(28f, y + 4f, 344f, h), PackageFrameShadow, 19f);
        kit.DrawWorkshopRounded(new Rect(28f, y, 344f, h), PackageFrame, 19f);
        kit.DrawWorkshopRounded(new Rect(30f, y + 2f, 340f, h - 4f), PackagePanel, 17f);
        kit.DrawWorkshopRounded(new Rect(37f, y + 9f, 326f, 46f), PackageStage, 11f);
    }

    /// <summary>The published odds in two columns inside the stage.</summary>
    internal void DrawDailyPackageOdds(Rect rect)
    {
        float column = rect.Width / 2f;
        // Entries fill the rows left to right. Ten entries make five rows of 28, the last
        // underline ending 142 below the stage's top out of 148; an eleventh would run out of the
        // stage.
        for (int i = 0; i < PackageOdds.Length; i++)
        {
            // the left column keeps clear of the stage's rounded rim
            float ox = rect.X + i % 2 * column + 8f - i % 2 * 4f, oy = rect.Y + i / 2 * 28f + 3f;
            // The label takes what the 36-wide share leaves. With a column of 157 the left row
            // spans 8 to 150 and the right one 161 to 307.
            float w = column - 51f + i % 2 * 4f;
            kit.Label(new Rect(ox, oy, w, 26f), PackageOdds[i].Label, 13, Ink, Anchor.MiddleLeft, false, false);
            kit.LabelRaw(new Rect(ox + w, oy, 36f, 26f), PackageOdds[i].Share, 13, Gold, Anchor.MiddleRight, true, false);
            kit.Fill(new Rect(ox, oy + 26f, w + 36f, 1f), Edge);
        }
    }

    internal void DrawDailyPackageCategories(Rect card)
    {
        float x = card.X, y = card.Y;
        DrawDailyPackageCategory(new Rect(x + 17f, y + 258f, 145f, 22f), "Monety", "coins");
        DrawDailyPackageCategory(new Rect(x + 182f, y + 258f, 145f, 22f), "Kryształy", "crystals");
        DrawDailyPackageCategory(new Rect(x + 17f, y + 282f, 145f, 22f), "Wznowienia", "revives");
        DrawDailyPackageCategory(new Rect(x + 182f, y + 282f, 145f, 22f), "Przepustka", "pass");
    }

    /// <summary>
    /// The icon is handed the prize kind rather than the caption, so chips and revealed prize share
    /// one set of pictures.
    /// </summary>
    internal void DrawDailyPackageCategory(Rect rect, string caption, string kind)
    {
        if (kit.IsRepaint)
            kit.DrawWorkshopRounded(rect, PackageChip, 6f);
        DrawPackagePrizeIcon(new Vector2(rect.X + 17f, rect.CenterY), 14f, kind);
        kit.Label(new Rect(rect.X + 30f, rect.Y, rect.Width - 31f, rect.Height), caption, 12, Ink, Anchor.MiddleLeft, true, false);
    }

    /// <summary>The second package for watching an ad, or the note that it was taken.</summary>
    internal void DrawRewardedDailyPackage(Rect card)
    {
        float y = card.Y + 310f;
        // Once claimed, a label takes the button's place at the same size, so the status line
        // below does not move.
        if (host.RewardedDailyPackageClaimed)
        {
            kit.Label(new Rect(43f, y, 314f, 44f), host.RewardedTestAdDone ?? "Druga paczka odebrana · +15 monet",
                15, Mint, Anchor.MiddleCenter, true, false);
        }
        else if (DrawDailyPackageButton(new Rect(43f, y, 314f, 44f), "Reklama · druga paczka (+15 monet)", false,
            host.BonusPackageAdEnabled))
        {
            host.RequestRewardedDailyPackage();
            return;
        }
        // A current ad status takes precedence over the count of ads remaining; the two share one
        // line.
        string? status = host.RewardedAdStatus;
        if (!string.IsNullOrEmpty(status))
            kit.LabelRaw(new Rect(43f, card.Y + 360f, 314f, 29f), status, 12, Muted, Anchor.MiddleCenter, false, true);
        else
            kit.LabelRaw(new Rect(43f, card.Y + 360f, 314f, 29f), host.RewardedAdsRemainingLabel, 12, Muted, Anchor.MiddleCenter, false, true);
    }

    // ---- buttons -------------------------------------------------------------------------------

    internal bool DrawDailyPackageButton(Rect rect, string caption, bool primary, bool enabled)
    {
        // The caller's condition is joined with the GUI's own enabled state, so a disabled
        // surrounding also gives the grey look and blocks the press.
        bool available = enabled && kit.Gui.Enabled;
        bool pressed = kit.ReadPaintedButton(rect, available, out bool held, out bool focused, true);
        if (kit.IsRepaint)
            DrawDailyPackageButtonSurface(rect, caption, primary, available, held, focused);
        // The caller acts on the confirmed result, not on the raw press, and this runs on all
        // events rather than on repaint alone.
        return kit.ConfirmButtonPress(pressed, true);
    }

    static readonly Color32 PackageButtonPrimaryFace = Color32.Hex(0x9FEFCF), PackageButtonPrimaryHeld = Color32.Hex(0x82DBB8), PackageButtonPrimaryEdge = Color32.Hex(0xC7FFE4),
        PackageButtonPrimaryFocus = Color32.Hex(0xECFFF6), PackageButtonPrimaryDepth = Color32.Hex(0x356B60), PackageButtonPrimaryInk = Color32.Hex(0x112B2B);
    static readonly Color32 PackageButtonSecondaryFace = Color32.Hex(0x202444), PackageButtonSecondaryHeld = Color32.Hex(0x36375C), PackageButtonSecondaryEdge = Color32.Hex(0x837BB1),
        PackageButtonSecondaryFocus = Color32.Hex(0xC4B8F6), PackageButtonSecondaryDepth = Color32.Hex(0x151831), PackageButtonSecondaryInk = Color32.Hex(0xE7E7FF);
    /// <summary>
    /// Primary and secondary buttons share one disabled set, which needs no held or focus colour.
    /// </summary>
    static readonly Color32 PackageButtonDisabledFace = Color32.Hex(0x30364C), PackageButtonDisabledEdge = Color32.Hex(0x4F5674),
        PackageButtonDisabledDepth = Color32.Hex(0x1D2138), PackageButtonDisabledInk = Color32.Hex(0xA9B3CD);

    internal void DrawDailyPackageButtonSurface(Rect rect, string caption, bool primary, bool enabled, bool held, bool focused)
    {
        Color32 face, edge, depth, ink;
        // Disabled is tested first, so it overrides primary as well as held and focus. For enabled
        // buttons, holding changes the face and focus changes the edge.
        if (!enabled)
            (face, edge, depth, ink) = (PackageButtonDisabledFace, PackageButtonDisabledEdge, PackageButtonDisabledDepth, PackageButtonDisabledInk);
        else if (primary)
            (face, edge, depth, ink) = (held ? PackageButtonPrimaryHeld : PackageButtonPrimaryFace, focused ? PackageButtonPrimaryFocus : PackageButtonPrimaryEdge, PackageButtonPrimaryDepth, PackageButtonPrimaryInk);
        else
            (face, edge, depth, ink) = (held ? PackageButtonSecondaryHeld : PackageButtonSecondaryFace, focused ? PackageButtonSecondaryFocus : PackageButtonSecondaryEdge, PackageButtonSecondaryDepth, PackageButtonSecondaryInk);
        // The kit returns where the face really lies, and the caption is placed inside that, so
        // the two stay together.
        var faceRect = kit.DrawButtonFace(rect, face, edge, depth, held, focused);
        kit.DrawRankingText(new Rect(faceRect.X + 4f, faceRect.Y, faceRect.Width - 8f, faceRect.Height), TarvelLocale.Text(caption),
            primary ? 17 : 15, ink, Anchor.MiddleCenter, primary ? 800 : 700);
    }

    // ---- pictures ------------------------------------------------------------------------------

    /// <summary>The box, its lid, shadow and glow, and the prize rising out of it (repaint only).</summary>
    internal void DrawDailyPackageArt(Rect rect, float progress, bool collected)
    {
        if (!kit.IsRepaint)
            return;
        float p = progress;
        bool revealing = DailyPackageIsRevealing;
        float x = rect.X, y = rect.Y, w = rect.Width;
        float cx = x + w / 2f;
        // The lid opens over the last 38% of the reveal: closed up to 0.62, half open at 0.81,
        // gone at 1. A collected package has it gone from the start.
        float lid = collected ? 1f : Math.Clamp((p - 0.62f) / 0.38f, 0f, 1f);
        // A second, smaller movement runs from 0.40 to 0.70. Its sine is 0 at both ends and peaks
        // at 0.55, so it joins the rest pose without a jump.
        float c = Math.Clamp((p - 0.4f) / 0.3f, 0f, 1f);
        float d = MathF.Sin(c * MathF.PI);
        // Height of the hop: up to 29 at progress 0.2, back on the ground at 0.4, then up to 15 at
        // 0.55. Outside a reveal progress is 0 and the box stays still.
        float e = revealing && p < 0.4f ? 29f * MathF.Sin(p / 0.4f * MathF.PI) : 15f * d;
        float a = 1f;
        // Arrival applies only to a closed, waiting box. In the other states the fraction stays 1,
        // which removes the drop from the height below.
        if (!revealing && !collected && !double.IsNegativeInfinity(dailyPackageArrivalStart))
            a = Math.Clamp((float)((host.UnscaledTime - dailyPackageArrivalStart) / PackageArrivalSeconds), 0f, 1f);
        float r = 0f, k = 1f;
        if (revealing)
        {
            r = p < 0.4f ? -0.26f * e : 5f * d;
            // Landing squashes the box to 0.79 of its height at 0.40; it is at full height again
            // 0.12 before and after, at 0.28 and 0.52.
            k = 0.79f + 0.21f * MathF.Min(1f, MathF.Abs(p - 0.4f) / 0.12f);
        }
        // A short pulse around the landing, full at 0.42 and gone at 0.33 and 0.51; it flattens
        // and raises the shadow slightly.
        float m = Math.Clamp(1f - MathF.Abs(p - 0.42f) / 0.09f, 0f, 1f);

        DrawPackageTile(3, new Rect(cx - 104f, y - 7f, 208f, 155f), 0f, null);
        float shadowHeight = 77f - 4f * m;
        DrawPackageTile(2, new Rect(cx - 107f, y + 116f - (5f + 4f * m) - shadowHeight / 2f, 214f, shadowHeight), 0f, null);
        float boxHeight = 94f * k;
        // The drop starts 94 above the rest point and slows as it lands, because the remaining
        // distance is squared: halfway through the time 23.5 units remain.
        float b = y + 78f + (collected ? 3f : 0f) - e - 94f * (1f - a) * (1f - a);
        DrawPackageTile(0, new Rect(cx - 74f, b - boxHeight / 2f, 148f, boxHeight), r, null);
        if (lid < 1f)
        {
            float u = 1f - 0.36f * lid;
            // With the lid closed this equals the body's top, b - 47k, so both tiles lie on the
            // same rectangle and join up. As it opens, the lid rises, moves right, narrows and
            // turns.
            float top = b - 38f * MathF.Sin(lid * MathF.PI) - 11f * lid - 47f * k * u;
            // A smooth fade from 1 to 0 with no sudden start or end; at half open the alpha is
            // 0.5.
            float alpha = 1f - (3f * lid * lid - 2f * lid * lid * lid);
            DrawPackageTile(1, new Rect(cx + 47f * lid - 74f * u, top, 148f * u, 94f * k * u), 41f * lid + r, GuiColor.White.WithAlpha(alpha));
        }

        // The prize starts rising at 0.65, just after the lid starts to move, and is in place at
        // 0.93. Before that the value is negative and only the two idle sparks are drawn.
        float q = collected ? 1f : (p - 0.65f) / 0.28f;
        if (q <= 0f)
        {
            kit.DrawWorkshopSpark(new Vector2(x + 81f, y + 35f), 5f, Gold);
            kit.DrawWorkshopSpark(new Vector2(x + w - 79f, y + 53f), 6f, Mint);
            return;
        }
        // The value would reach 1.25 at the end of the reveal; capping it keeps the prize at its
        // final place and size.
        q = MathF.Min(q, 1f);
        float s = MathF.Sin(q * MathF.PI);
        // The prize climbs from y + 55 to y + 33 while growing from 21 to 56. The sine adds a
        // bounce midway: at half travel it is at y + 35 with size 46.5.
        DrawPackagePrizeIcon(new Vector2(cx, y + 55f - 22f * q - 9f * s), 21f + 35f * q + 8f * s, dailyPackageKind ?? "");
        if (revealing)
            DrawDailyPackageSparks(new Vector2(cx, y + 85f), q);
    }

    internal void DrawDailyPackageSparks(Vector2 origin, float progress)
    {
        // Sparks fade as they travel: alpha is 230/255 at the start, 115/255 halfway and 0 at full
        // travel, so they vanish without a cut.
        float alpha = MathF.Floor((1f - progress) * 230f) / 255f;
        for (int i = 0; i < PackageSparkTravel.Length; i++)
        {
            GuiColor tint = i % 3 == 0 ? Mint : Gold;
            kit.DrawWorkshopSpark(origin + PackageSparkTravel[i] * progress, 3f + i % 3, tint.WithAlpha(alpha));
        }
    }

    /// <summary>One quarter of the package atlas, rotated about the rectangle's centre (repaint only; nothing without the atlas).</summary>
    internal void DrawPackageTile(int tile, Rect rect, float rotation, GuiColor? tint)
    {
        if (!kit.IsRepaint)
            return;
        // The atlas is loaded on the first paint that needs it and kept. While loading yields
        // nothing, each call tries again and draws nothing.
        dailyPackageArt ??= kit.LoadResourceTexture("DailyPackageArt");
        if (dailyPackageArt is null)
            return;
        var gui = kit.Gui;
        // Tiles 0 and 1 take the half with v from 0.5, tiles 2 and 3 the half from 0; odd tiles
        // are in the right column. They hold body, lid, shadow and glow in that order.
        var uv = new Rect(0.5f * (tile % 2), tile < 2 ? 0.5f : 0f, 0.5f, 0.5f);
        // The transform is saved before rotating and restored even if drawing throws; otherwise
        // the turn would carry over to whatever is drawn next.
        var transform = gui.Transform;
        if (rotation != 0f)
            gui.RotateAroundPivot(rotation, rect.CenterX, rect.CenterY);
        try { gui.DrawTextureWithTexCoords(rect, dailyPackageArt, uv, true, tint ?? GuiColor.White); }
        finally { gui.Transform = transform; }
    }

    /// <summary>The closed box (body and lid) centred on a point.</summary>
    internal void DrawPackageSprite(Vector2 center, float width, float height)
    {
        var r = PackageRect(center, width, height);
        // Body first, then lid, on one rectangle: the two tiles are drawn to line up when closed.
        DrawPackageTile(0, r, 0f, null);
        DrawPackageTile(1, r, 0f, null);
    }

    internal static Rect PackageRect(Vector2 center, float width, float height) =>
        new(center.X - width / 2f, center.Y - height / 2f, width, height);

    /// <summary>The icon of a prize kind centred on a point.</summary>
    internal void DrawPackagePrizeIcon(Vector2 point, float size, string kind)
    {
        // An unknown or empty kind draws nothing.
        switch (kind)
        {
            case "coins":
                kit.DrawWorkshopCoin(point.X, point.Y, size);
                break;
            case "crystals":
                kit.DrawWorkshopCrystal(point.X, point.Y, size, false, 0f);
                break;
            case "revives":
                if (kit.IsRepaint)
                    host.DrawGameSymbol(PackageRect(point, 1.4f * size, 1.4f * size), TarvelWorld.GameSymbol.Checkpoint);
                break;
            case "pass":
                if (!kit.IsRepaint)
                    break;
                // The pass is built from proportions of the size, so it keeps its shape from the
                // 14-unit chip to the 56-unit prize, where it measures 56 by about 35. The dark
                // line and spark use the panel colour to look cut out.
                kit.DrawWorkshopRounded(PackageRect(point, size, 0.63f * size), Gold, 0.1f * size);
                kit.Fill(new Rect(point.X - 0.13f * size, point.Y - 0.25f * size, 0.055f * size, 0.5f * size), PackagePanel);
                kit.DrawWorkshopSpark(point + new Vector2(0.15f * size, 0f), 0.09f * size, PackagePanel);
                break;
        }
    }
}
