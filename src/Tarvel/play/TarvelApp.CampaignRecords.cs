using System.Globalization;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel;

// What the campaign's stored records mean: which stages count as completed and which are open,
// the stage proofs and best attempts, the saved checkpoint a stage resumes from, the gold floor,
// the claims a stage leaves behind and the ranking draft of a session. The keys, validators and
// balances themselves are the profile's.
public sealed partial class TarvelApp
{
    public const int NoReviveCampaignRoofs = 175;
    /// <summary>A session tape this long takes no resume mark any more.</summary>
    public const int CampaignContinueLimit = MaxRecordedTape - 1;
    /// <summary>A saved checkpoint's tape must leave room for the resume mark and at least one tick.</summary>
    const int SavedCheckpointTapeLimit = 107998;
    const int OldestAttemptRulesVersion = TarvelCampaignCatalog.SoloCampaignRulesVersion;

    internal TarvelProfile? verifiedCampaignProfile;
    internal bool campaignOverviewLoaded;

    // The saved checkpoint of one stage, cached for one profile object and progress generation.
    internal TarvelProfile? checkpointProfile;
    internal int checkpointStage;
    internal int checkpointGeneration;
    internal (TarvelProfile.CampaignBestAttempt Attempt, int RulesVersion, int Floor)? savedCheckpoint;
    internal string? campaignCheckpointError;

    // ---- completion and unlocking -----------------------------------------------------------

    internal int CampaignCompleted => Math.Clamp(platform.Preferences.GetInt(CampaignProgressKey), 0, TarvelCampaignCatalog.Count);

    internal string CampaignProgressKey => profile.CampaignProgressKey;
    internal string CampaignProofKey(int level, int rulesVersion) => profile.CampaignProofKey(level, rulesVersion);
    internal string CampaignAttemptKey(int level, int rulesVersion) => profile.CampaignAttemptKey(level, rulesVersion);

    /// <summary>Stages the service accepted beyond a gap, for the active profile object only.</summary>
    internal HashSet<int> VerifiedCampaignStages
    {
        get
        {
            if (!ReferenceEquals(verifiedCampaignProfile, profile))
            {
                verifiedCampaignProfile = profile;
                verifiedCampaignStages.Clear();
                campaignOverviewLoaded = false;
            }
            return verifiedCampaignStages;
        }
    }

    internal bool HasCompletedCampaignStage(int level) =>
        level <= CampaignCompleted || profile.HasCampaignProof(level) || VerifiedCampaignStages.Contains(level);

    internal int CampaignUnlockedThrough =>
        Math.Min(TarvelCampaignCatalog.Count, profile.CampaignUnlockedThrough(CampaignCompleted, VerifiedCampaignStages));

    internal int CampaignCompletedCount
    {
        get
        {
            int stored = CampaignCompleted, through = CampaignUnlockedThrough, count = stored;
            var verified = VerifiedCampaignStages;
            for (int stage = stored + 1; stage <= through; stage++)
                if (profile.HasCampaignProof(stage) || verified.Contains(stage))
                    count++;
            return count;
        }
    }

    /// <summary>Consecutive hard completions from stage 1.</summary>
    internal int HardCampaignCompletedCount
    {
        get
        {
            int count = 0;
            while (count < TarvelCampaignCatalog.Count && profile.HasRewardClaim(HardCampaignRewardKey(count + 1)))
                count++;
            return count;
        }
    }

    // The hard map asks for these keys on every GUI event: the catalogue's are written once.
    static readonly string[] hardCampaignRewardKeys = Enumerable.Range(1, TarvelCampaignCatalog.Count).Select(WriteHardCampaignRewardKey).ToArray();

    internal static string HardCampaignRewardKey(int level) =>
        level >= 1 && level <= hardCampaignRewardKeys.Length ? hardCampaignRewardKeys[level - 1] : WriteHardCampaignRewardKey(level);

    static string WriteHardCampaignRewardKey(int level) => "campaign-hard:" + level.ToString(CultureInfo.InvariantCulture);

    internal int CampaignMapUnlockedThrough => CampaignMapHard ? HardCampaignCompletedCount : CampaignUnlockedThrough;

    internal bool HasCompletedCampaignMapStage(int level) =>
        CampaignMapHard ? profile.HasRewardClaim(HardCampaignRewardKey(level)) : HasCompletedCampaignStage(level);

    internal bool IsCampaignLocationUnlocked(TarvelLocation? location) =>
        location is not null && location.Number >= 1 && location.Number <= TarvelCampaignCatalog.Count
        && location.Number <= CampaignMapUnlockedThrough + 1;

    internal bool HasCampaignFinale
    {
        get
        {
            for (int stage = TarvelCampaignCatalog.ChapterSize; stage <= TarvelCampaignCatalog.Count; stage += TarvelCampaignCatalog.ChapterSize)
                if (HasCompletedCampaignStage(stage))
                    return true;
            return false;
        }
    }

    // ---- proofs and attempts ----------------------------------------------------------------

    /// <summary>The newest readable proof of a stage, rules 18 down to 2; unreadable texts are passed over.</summary>
    internal bool TryReadCampaignProof(int level, out int rulesVersion, out int routeSeed, out string replay)
    {
        for (int rules = TarvelCampaignCatalog.RulesVersion; rules >= TarvelCampaignCatalog.LegacyRulesVersion; rules--)
        {
            string? text = platform.Preferences.GetString(CampaignProofKey(level, rules));
            if (string.IsNullOrEmpty(text))
                continue;
            if (rules == TarvelCampaignCatalog.LegacyRulesVersion)
            {
                (rulesVersion, routeSeed, replay) = (rules, 0, text);
                return true;
            }
            if (TryParseSeededProof(text, out routeSeed, out replay))
            {
                rulesVersion = rules;
                return true;
            }
        }
        (rulesVersion, routeSeed, replay) = (0, 0, "");
        return false;
    }

    internal static bool TryParseSeededProof(string text, out int routeSeed, out string replay)
    {
        routeSeed = 0;
        replay = "";
        int colon = text.IndexOf(':');
        if (colon < 1 || colon == text.Length - 1)
            return false;
        if (!int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int seed) || seed < 1)
            return false;
        routeSeed = seed;
        replay = text[(colon + 1)..];
        return true;
    }

    /// <summary>The stored attempt with the highest floor, rules 18 down to 4; the newer rules win a tie.</summary>
    internal TarvelProfile.CampaignBestAttempt? ReadCampaignBestAttempt(int level, out int rulesVersion)
    {
        TarvelProfile.CampaignBestAttempt? best = null;
        rulesVersion = TarvelCampaignCatalog.RulesVersion;
        for (int rules = TarvelCampaignCatalog.RulesVersion; rules >= OldestAttemptRulesVersion; rules--)
        {
            string? json = platform.Preferences.GetString(CampaignAttemptKey(level, rules));
            if (string.IsNullOrWhiteSpace(json))
                continue;
            var attempt = TarvelOnline.ReadJson<TarvelProfile.CampaignBestAttempt>(json);
            if (attempt is null || string.IsNullOrEmpty(attempt.replay))
                continue;
            if (attempt.floor > (best?.floor ?? 0))
            {
                best = attempt;
                rulesVersion = rules;
            }
        }
        return best;
    }

    internal void RecordCampaignBestAttempt(int level, int rulesVersion, int routeSeed, int floor, string replay)
    {
        if (HasCompletedCampaignStage(level) || string.IsNullOrEmpty(replay))
            return;
        if ((ReadCampaignBestAttempt(level, out _)?.floor ?? 0) >= floor)
            return;
        var attempt = new TarvelProfile.CampaignBestAttempt { seed = routeSeed, floor = floor, replay = replay };
        TarvelProfile.WriteSave(platform.Preferences, CampaignAttemptKey(level, rulesVersion), attempt);
    }

    /// <summary>Not empty, no resume of any kind and no end mark: the stage was climbed in one go.</summary>
    internal static bool IsUninterruptedCampaignProof(string? replay)
    {
        if (string.IsNullOrEmpty(replay))
            return false;
        foreach (char c in replay)
            if (c == TarvelReplay.EndCampaign || TarvelReplay.IsCampaignResume(c))
                return false;
        return true;
    }

    internal bool HasUninterruptedCampaignStage(int level) =>
        HasCompletedCampaignStage(level) && TryReadCampaignProof(level, out _, out _, out string replay)
        && IsUninterruptedCampaignProof(replay);

    internal bool HasUninterruptedCampaignFinish
    {
        get
        {
            if (profile.HasAchievement(TarvelAchievements.Find(TarvelAchievementKind.CampaignNoRevive)))
                return true;
            foreach (TarvelLocation location in TarvelCampaignCatalog.Locations)
            {
                if (!HasCompletedCampaignStage(location.Number)
                    || !TryReadCampaignProof(location.Number, out int rules, out _, out string replay))
                    continue;
                if (location.GoalFloorForRules(rules, false) >= NoReviveCampaignRoofs && IsUninterruptedCampaignProof(replay))
                    return true;
            }
            return false;
        }
    }

    // ---- the saved checkpoint ---------------------------------------------------------------

    internal int SavedCampaignCheckpointFloor(TarvelLocation? location)
    {
        if (location is null || HasCompletedCampaignStage(location.Number))
            return 0;
        int generation = TarvelProfile.ProgressGeneration(platform.Preferences);
        bool sameOwner = ReferenceEquals(checkpointProfile, profile) && checkpointStage == location.Number;
        if (sameOwner && checkpointGeneration == generation)
            return savedCheckpoint?.Floor ?? 0;
        if (!sameOwner)
            campaignCheckpointError = null;
        checkpointProfile = profile;
        checkpointStage = location.Number;
        checkpointGeneration = generation;
        savedCheckpoint = null;

        var attempt = ReadCampaignBestAttempt(location.Number, out int rules);
        if (attempt is not null && attempt.seed >= 1 && attempt.floor >= TarvelRun.CampaignCheckpointInterval
            && attempt.floor < location.GoalFloorForRules(rules, false)
            && attempt.replay!.Length <= SavedCheckpointTapeLimit)
        {
            int floor = attempt.floor / TarvelRun.CampaignCheckpointInterval * TarvelRun.CampaignCheckpointInterval;
            savedCheckpoint = (attempt, rules, floor);
        }
        return savedCheckpoint?.Floor ?? 0;
    }

    internal bool CanContinueCampaign => onlineReplay.Length < CampaignContinueLimit;

    // ---- gold, the crystal, the online floor ------------------------------------------------

    internal int CampaignGoldThrough(TarvelLocation? location)
    {
        if (location is null)
            return 0;
        int through = HasCompletedCampaignStage(location.Number)
            ? location.GoalFloorForRules(TarvelCampaignCatalog.RulesVersion, false)
            : ReadCampaignBestAttempt(location.Number, out _)?.floor ?? 0;
        return Math.Max(through, profile.CampaignGoldThrough(location.Number));
    }

    internal void SaveCampaignGoldFloor()
    {
        if (campaignLocation is null || campaignRaid || run.CampaignHard)
            return;
        profile.TrackCampaignGoldFloor(campaignLocation.Number, run.CampaignPeakFloor);
    }

    /// <summary>The run's coin handler: a stage's gold pays once and raises its gold floor; elsewhere a coin is a coin.</summary>
    internal void AwardRunGoldCoin(int roofFloor)
    {
        if (campaignLocation is null || campaignRaid)
            profile.EarnCoin();
        else
            profile.EarnCampaignCoin(campaignLocation.Number, Math.Max(run.CampaignPeakFloor, roofFloor));
    }

    internal void ClaimCampaignCrystal()
    {
        if (campaignLocation is not null && !campaignRaid)
            profile.TryClaimCampaignCrystal(campaignLocation.Number);
    }

    internal int KnownCampaignRankingFloor(TarvelOnline.CampaignStanding? standing, int level)
    {
        if (standing is not null)
        {
            if (level == standing.reachedLevel && standing.reachedFloor > 0)
                return standing.reachedFloor;
            if (level == standing.completedLevel + 1)
                return standing.nextFloor;
        }
        return campaignLevelBoards.TryGetValue(level, out var board) ? board.bestFloor : 0;
    }

    // ---- writers ----------------------------------------------------------------------------

    /// <summary>Moves the stored progress on when the stage is the next in order; the caller flushes.</summary>
    internal void RecordCampaignCompletion(TarvelLocation location)
    {
        int completed = CampaignCompleted;
        if (location.Number != completed + 1)
            return;
        int through = location.Number;
        var verified = VerifiedCampaignStages;
        while (through < TarvelCampaignCatalog.Count)
        {
            int next = through + 1;
            if (profile.IsCampaignLevelPassed(next) || !(profile.HasCampaignProof(next) || verified.Contains(next)))
                break;
            through = next;
        }
        platform.Preferences.SetInt(CampaignProgressKey, through);
    }

    internal void ApplyCampaignStanding(TarvelOnline.CampaignStanding standing)
    {
        int completed = Math.Clamp(standing.completedLevel, 0, TarvelCampaignCatalog.Count);
        if (CampaignCompleted < completed)
        {
            platform.Preferences.SetInt(CampaignProgressKey, completed);
            TarvelProfile.SaveProgressChanges(platform.Preferences);
        }
        // The set belongs to this profile object from now on, so the next read keeps it.
        var verified = VerifiedCampaignStages;
        verified.Clear();
        if (standing.completedAfterGap is { } gap)
            verified.UnionWith(gap);
        campaignOverviewLoaded = true;
        ApplyCampaignSkippedLevels(standing.skippedLevels);
        profile.RecordCampaignAchievements(CampaignCompletedCount, HasCampaignFinale, false);
        RecoverRankedAchievement(standing.raid?.rows?.ToArray());
    }

    /// <summary>Files the session's result in the ranked queue under the campaign scope.</summary>
    internal void QueueCampaignRanking(string replay)
    {
        if (campaignLocation is null || run.CampaignPeakFloor < 1 || replay.Length < 1 || replay.Length > TarvelReplay.MaxTicks)
            return;
        QueueRankedDraft(new RankedDraft
        {
            id = Guid.NewGuid().ToString("N"),
            replay = replay,
            level = campaignLocation.Number,
            seed = campaignRouteSeed,
            rules = campaignRulesVersion,
            floor = run.CampaignPeakFloor,
            points = run.Points,
            combo = run.RoundBestCombo,
            completed = run.CampaignCompleted,
        });
    }

    /// <summary>Leaving a running stage: its tape ends with the end mark and is stored like a finished one.</summary>
    internal void ArchiveCampaignRunOnExit()
    {
        if (campaignLocation is null || campaignRaid || !run.Running)
            return;
        if (onlineReplay.Length > CampaignContinueLimit || !TarvelReplay.Step(run, TarvelReplay.EndCampaign))
        {
            SaveCampaignGoldFloor();
            return;
        }
        onlineReplay.Append(TarvelReplay.EndCampaign);
        FinishCampaignSession();
    }

    /// <summary>The writes at the end of a session: records, proof, rewards and the ranking draft.</summary>
    internal void FinishCampaignSession()
    {
        if (campaignLocation is not { } location)
            return;
        ObserveRunAchievements(false);
        if (campaignRaid)
        {
            SubmitOnlineRound(onlineReplay.ToString());
            return;
        }
        int stage = location.Number;
        if (run.CampaignHard)
        {
            if (run.CampaignCompleted && profile.ClaimReward(HardCampaignRewardKey(stage),
                    TarvelCampaignCatalog.HardRewardCoins, TarvelCampaignCatalog.HardRewardCrystals))
            {
                campaignAward = TarvelCampaignCatalog.HardRewardCoins;
                profile.RecordHardCampaignAchievements(HardCampaignCompletedCount);
            }
            return;
        }

        string tape = onlineReplay.ToString();
        SaveCampaignGoldFloor();
        RecordCampaignBestAttempt(stage, campaignRulesVersion, campaignRouteSeed, run.CampaignPeakFloor, tape);
        if (run.CampaignCompleted)
        {
            WriteCampaignProof(stage, tape);
            if (profile.ClaimReward(TarvelProfile.CampaignClaimPrefix + stage.ToString(CultureInfo.InvariantCulture), location.RewardCoins, 0))
                campaignAward = location.RewardCoins;
            RecordCampaignCompletion(location);
            TarvelProfile.SaveProgressChanges(platform.Preferences);
            profile.RecordCampaignAchievements(CampaignCompletedCount, location.IsSpecial, true);
        }
        QueueCampaignRanking(tape);
    }

    /// <summary>
    /// Stores the proof of a completed stage. A climb with resumes does not replace a stored climb
    /// of the same stage and rules made in one go: that proof is the rarer one, and the no-revive
    /// achievement is recovered from it.
    /// </summary>
    void WriteCampaignProof(int stage, string tape)
    {
        string key = CampaignProofKey(stage, campaignRulesVersion);
        if (!IsUninterruptedCampaignProof(tape))
        {
            string? stored = platform.Preferences.GetString(key);
            if (!string.IsNullOrEmpty(stored) && TryParseSeededProof(stored, out _, out string storedTape)
                && IsUninterruptedCampaignProof(storedTape))
                return;
        }
        platform.Preferences.SetString(key, campaignRouteSeed.ToString(CultureInfo.InvariantCulture) + ":" + tape);
    }
}
