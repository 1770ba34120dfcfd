using System.Collections;
using System.Text.Json.Serialization;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel;

// The ranked result queue. Every ranked round ends as a draft (its tape, seed, rules version,
// result and loadout) stored per profile until the service accepts or refuses it, so a round
// played offline or during an outage still reaches the boards later. The queue is written and
// flushed before any upload starts: an app killed in between loses no draft. The service replays
// the tape itself; the points, floor and combo kept here only choose which draft of a kind to keep.
public sealed partial class TarvelApp
{
    public const string RankedResultWaiting = "Wynik czeka na synchronizację";
    public const string RankedResultLocal = "Wynik zapisany na urządzeniu";
    public const string RankedResultClosed = "Wynik zapisano na urządzeniu. Rozgrywka dnia jest rozliczona.";
    public const string RankedResultPlace = "Zapisano w rankingu · miejsce {0}";
    public const string RegularRankedResultPath = TarvelOnline.RegularRunFinishPath;

    /// <summary>Seconds before a draft that was not answered is tried again.</summary>
    const double RankedRetryDelay = 15;

    /// <summary>
    /// Days a daily draft waits for the service. A day is settled at its end and the service then
    /// refuses its results, so older drafts could only be refused; without the limit weeks offline
    /// would grow the one stored queue value (up to 216000 tape characters an attempt) without end.
    /// </summary>
    internal const int DailyDraftLifetimeDays = 7;

    /// <summary>One ranked result waiting for the service; its public fields, in this order, are the stored JSON.</summary>
    internal sealed class RankedDraft
    {
        /// <summary>Run id, 32 hexadecimal digits; for a daily route the reserved one.</summary>
        public string id = "";
        /// <summary>Route date of a daily route, empty otherwise.</summary>
        public string date = "";
        /// <summary>The round's tape: two letters a tick for the climb and the daily route.</summary>
        public string replay = "";
        /// <summary>Campaign stage 1 to 100; 0 for the climb and the daily route.</summary>
        public int level;
        /// <summary>The climbing seed, 0 for the daily route, the route seed of a stage.</summary>
        public int seed;
        public int rules;
        public int points;
        public int floor;
        public int combo;
        public bool completed;
        public TarvelOnline.RankedLoadout? loadout;
        /// <summary>Realtime of the next upload attempt; memory only, so after a restart every draft is due.</summary>
        [JsonIgnore]
        public double retryAt;

        public string Scope => level > 0 ? TarvelProtocol.CampaignScope : string.IsNullOrEmpty(date) ? TarvelProtocol.EndlessScope : TarvelProtocol.DailyScope;
    }

    /// <summary>The stored queue of one profile.</summary>
    internal sealed class RankedDrafts
    {
        public List<RankedDraft?> entries = [];
    }

    /// <summary>The loaded queue and the profile object it belongs to.</summary>
    internal RankedDrafts rankedQueue = new();
    internal TarvelProfile? rankedQueueOwner;
    /// <summary>The campaign ranking backfill is still to run.</summary>
    internal bool needsCampaignBackfill;
    /// <summary>Realtime at which the next upload may start; 0 = now.</summary>
    internal double nextRankedUpload;
    /// <summary>The draft whose fate the result screen shows, and the notice it shows.</summary>
    internal string? rankedResultId, rankedResultNotice;

    internal string RankedQueueKey => "tarvel.ranking.pending.v1." + profile.PlayerSaveName;

    /// <summary>The result screen's line about the last ranked round (translated); empty when there is none.</summary>
    internal string RankedResultStatus => TarvelLocale.Text(rankedResultNotice) ?? "";

    // ---- the queue -----------------------------------------------------------------------------

    /// <summary>Queues a finished draft: every daily attempt on its own, of any other kind only the best per stage and date.</summary>
    internal void QueueRankedDraft(RankedDraft draft)
    {
        if (!profile.HasProfile)
            return;
        LoadRankedQueue();
        var entries = rankedQueue.entries;
        var kept = draft;
        if (draft.Scope == TarvelProtocol.DailyScope)
        {
            entries.Add(draft);
        }
        else
        {
            foreach (var queued in entries)
                if (queued != null && SameRankedGroup(queued, draft) && BetterRankedDraft(queued, kept))
                    kept = queued;
            entries.RemoveAll(queued => queued != null && queued != kept && SameRankedGroup(queued, draft));
            if (kept == draft)
                entries.Add(draft);
        }
        rankedResultId = kept.id;
        rankedResultNotice = RankedResultWaiting;
        nextRankedUpload = 0;
        SaveRankedQueue();
    }

    static bool SameRankedGroup(RankedDraft a, RankedDraft b) =>
        a.Scope == b.Scope && a.level == b.level && (a.date ?? "") == (b.date ?? "");

    /// <summary>The candidate beats the current draft: completion, the scope's measure, points, floor, then combo (a tie keeps the candidate).</summary>
    internal static bool BetterRankedDraft(RankedDraft candidate, RankedDraft current)
    {
        if (candidate.completed != current.completed)
            return candidate.completed;
        if (candidate.Scope == TarvelProtocol.EndlessScope)
        {
            if (candidate.points != current.points)
                return candidate.points > current.points;
        }
        else if (candidate.floor != current.floor)
        {
            return candidate.floor > current.floor;
        }
        if (candidate.points != current.points)
            return candidate.points > current.points;
        if (candidate.floor != current.floor)
            return candidate.floor > current.floor;
        return candidate.combo >= current.combo;
    }

    /// <summary>Reads the current profile's queue once per profile object, dropping entries that cannot be ranked.</summary>
    internal void LoadRankedQueue()
    {
        if (rankedQueueOwner == profile)
            return;
        ReadRankedQueue();
    }

    // Apart from the check above: the filter's closure would otherwise be made on every call, every frame.
    void ReadRankedQueue()
    {
        rankedQueueOwner = profile;
        var stored = TarvelOnline.ReadJson<RankedDrafts>(platform.Preferences.GetString(RankedQueueKey)) ?? new RankedDrafts();
        stored.entries ??= [];
        string oldest = OldestKeptDailyDate();
        stored.entries.RemoveAll(d => d is null || string.IsNullOrEmpty(d.id) || string.IsNullOrEmpty(d.replay) || d.floor <= 0
            || (d.Scope == TarvelProtocol.DailyScope && string.CompareOrdinal(d.date, oldest) < 0));
        rankedQueue = stored;
        ReportInterruptedDailyAttempt();
        needsCampaignBackfill = CampaignHasRankingProgress();
        ClearRankedResultNotice();
        nextRankedUpload = 0;
    }

    /// <summary>The route date of the oldest daily draft still kept ("yyyy-MM-dd" compares in date order).</summary>
    static string OldestKeptDailyDate()
    {
        var today = DateOnly.ParseExact(TarvelProfile.TodayInWarsaw(), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        return today.AddDays(-DailyDraftLifetimeDays).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The campaign has a counted stage or a stored best attempt at stage 1.</summary>
    bool CampaignHasRankingProgress()
    {
        var store = platform.Preferences;
        int completed = Math.Clamp(store.GetInt(profile.CampaignProgressKey), 0, TarvelCampaignCatalog.Count);
        if (profile.CampaignUnlockedThrough(completed, verifiedCampaignStages) > 0)
            return true;
        for (int rules = TarvelCampaignCatalog.RulesVersion; rules >= TarvelProfile.OldestCampaignRulesVersion; rules--)
            if (TarvelOnline.ReadJson<TarvelProfile.CampaignBestAttempt>(store.GetString(profile.CampaignAttemptKey(1, rules)))
                is { floor: > 0, replay.Length: > 0 })
                return true;
        return false;
    }

    /// <summary>Writes the queue and flushes the store; an empty queue deletes its key.</summary>
    internal void SaveRankedQueue()
    {
        var store = platform.Preferences;
        rankedQueue.entries.RemoveAll(d => d is null);
        if (rankedQueue.entries.Count == 0)
            store.DeleteKey(RankedQueueKey);
        else
            store.SetString(RankedQueueKey, TarvelOnline.WriteJson(rankedQueue));
        store.Save();
    }

    internal void SetRankedResultNotice(RankedDraft draft, string notice)
    {
        if (draft.id == rankedResultId)
            rankedResultNotice = notice;
    }

    internal void ClearRankedResultNotice()
    {
        rankedResultNotice = null;
        rankedResultId = null;
    }

    // ---- upload --------------------------------------------------------------------------------

    /// <summary>Starts the next upload when drafts wait, outside the profile screen and a round.</summary>
    internal void TickRankedResults()
    {
        if (!profile.HasProfile || profileBusy || cloudBusy || onlineBusy || view is View.Profile or View.Playing)
            return;
        LoadRankedQueue();
        if (rankedQueue.entries.Count == 0 && !needsCampaignBackfill)
            return;
        if (Realtime < nextRankedUpload || !platform.Network.IsReachable)
            return;
        if (PrepareOnline().Endpoint.Length > 0)
            StartOnlineOperation(UploadRankedDraft());
    }

    /// <summary>Sends one due draft: the oldest daily first, then the backfill, the lowest stage, then the climb.</summary>
    internal IEnumerator UploadRankedDraft()
    {
        nextRankedUpload = Realtime + RankedRetryDelay;
        var owner = profile;
        yield return EnsureOnlineIdentity(false);
        var online = onlineClient;
        if (profile != owner || online?.Player is not { } player || !TarvelProfile.SamePlayer(player.name, owner.PlayerName))
            yield break;

        double now = Realtime;
        var draft = OldestDueDailyDraft(now);
        if (draft is null && needsCampaignBackfill)
        {
            yield return BackfillCampaignRanking(owner);
            if (profile != owner)
                yield break;
        }
        draft ??= LowestDueCampaignDraft(now) ?? rankedQueue.entries.Find(d => d != null && d.retryAt <= now);
        if (draft is null)
            yield break;

        var reply = new TarvelOnline.Reply<TarvelOnline.RunResult>();
        if (draft.Scope == TarvelProtocol.CampaignScope)
        {
            yield return UploadCampaignProof(draft.level, draft.rules, draft.seed, draft.replay, owner.PlayerName, reply);
        }
        else
        {
            var request = new TarvelOnline.RegularResultRequest
            {
                runId = draft.id,
                scope = draft.Scope,
                routeDate = draft.date ?? "",
                replay = draft.replay,
                rulesVersion = draft.rules,
                seed = draft.seed,
                loadout = draft.loadout ?? new TarvelOnline.RankedLoadout(),
            };
            yield return online.Request("POST", RegularRankedResultPath, request, reply, true, TarvelOnline.RankingUnavailable);
        }
        if (profile != owner)
            yield break;

        if (reply.Value is { } result)
        {
            if (result.rank > 0 && profile.AdvanceAchievement(TarvelAchievementKind.RankedResult, 1, true))
                profile.SaveShop();
            string notice = draft.Scope == TarvelProtocol.DailyScope ? DailyPlaceNotice(result)
                : result.rank <= 0 ? RankedResultLocal
                : TarvelLocale.Format(RankedResultPlace, result.rank);
            SetRankedResultNotice(draft, notice);
            if (view is View.Online or View.Competition)
                onlineRefreshQueued = true;
            if (draft.Scope == TarvelProtocol.CampaignScope)
                campaignLevelBoards.Remove(draft.level);
            rankedQueue.entries.Remove(draft);
            SaveRankedQueue();
        }
        else if (RankedResultRejected(draft, reply))
        {
            // refused for good: the result stays only on the device's own boards
            SetRankedResultNotice(draft, reply.ErrorCode == TarvelOnline.DailyClosedCode ? RankedResultClosed : RankedResultLocal);
            rankedQueue.entries.Remove(draft);
            SaveRankedQueue();
        }
        else
        {
            draft.retryAt = Realtime + RankedRetryDelay;
            if (draft.Scope == TarvelProtocol.CampaignScope && reply.Status == 409)
                needsCampaignBackfill = true;
        }
        nextRankedUpload = 0;
    }

    RankedDraft? OldestDueDailyDraft(double now)
    {
        RankedDraft? oldest = null;
        foreach (var d in rankedQueue.entries)
            if (d is { retryAt: var at } && at <= now && d.Scope == TarvelProtocol.DailyScope
                && (oldest is null || string.CompareOrdinal(d.date, oldest.date) < 0))
                oldest = d;
        return oldest;
    }

    RankedDraft? LowestDueCampaignDraft(double now)
    {
        RankedDraft? lowest = null;
        foreach (var d in rankedQueue.entries)
            if (d is { retryAt: var at } && at <= now && d.level > 0 && (lowest is null || d.level < lowest.level))
                lowest = d;
        return lowest;
    }

    /// <summary>
    /// A refusal that no retry can change: the service's own 400, 410, 422, and 409 except for a
    /// campaign stage (whose conflict the backfill settles). Everything else, 404 included, is tried
    /// again: unlike a verified round's ticket, a regular run id cannot become unknown to the
    /// service for good. A status without the service's code, or a deletion the player's own read
    /// did not confirm, is a stray answer and never drops a result.
    /// </summary>
    internal static bool RankedResultRejected(RankedDraft draft, TarvelOnline.Reply<TarvelOnline.RunResult> reply) =>
        reply.ServiceRefusal && reply.Status switch
        {
            400 or 410 or 422 => true,
            409 => draft.Scope != TarvelProtocol.CampaignScope,
            _ => false,
        };

    /// <summary>No answer, 401, 429, a server fault or a stray answer: the campaign sync may try again.</summary>
    internal static bool CanRetryRankingRequest<T>(TarvelOnline.Reply<T> reply) where T : class =>
        reply.Status is 0 or 401 or 429 or >= 500 || (reply.Status is >= 400 and < 500 && !reply.ServiceRefusal);
}
