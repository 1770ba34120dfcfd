/*
 * Answers how far the player has got in the campaign from three sources: one stored number that
 * covers stages 1 to N, stored proofs of single stages, and the stages held in
 * verifiedCampaignStages. CampaignCompleted is the base that the other completion checks build on,
 * while hard stages are counted separately from reward claims. The proof and attempt readers go
 * through the preferences once per rules version, and the uninterrupted checks judge the replay
 * they return. Nothing is cached or written here, so each read reflects the store at that moment.
 */
using System.Globalization;

namespace Tarvel;

// The campaign facts the achievements read, in their smallest form until the campaign records
// land under the same names (then this file goes).
public sealed partial class TarvelApp
{
    /// <summary>
    /// The clamp keeps a damaged or outdated number within the catalog, since callers use values
    /// derived from it to index the stages.
    /// </summary>
    internal int CampaignCompleted =>
        Math.Clamp(platform.Preferences.GetInt(profile.CampaignProgressKey), 0, TarvelCampaignCatalog.Count);

    internal bool HasCompletedCampaignStage(int level) =>
        level <= CampaignCompleted || profile.HasCampaignProof(level) || verifiedCampaignStages.Contains(level);

    internal int CampaignUnlockedThrough =>
        Math.Min(TarvelCampaignCatalog.Count, profile.CampaignUnlockedThrough(CampaignCompleted, verifiedCampaignStages));

    /// <summary>
    /// The scan starts after the stored number, so no stage counts twice. With 4 stored, 7 unlocked
    /// and a proof only for stage 6, the result is 5.
    /// </summary>
    internal int CampaignCompletedCount
    {
        get
        {
            int stored = CampaignCompleted, through = CampaignUnlockedThrough, count = stored;
            for (int stage = stored + 1; stage <= through; stage++)
                if (profile.HasCampaignProof(stage) || verifiedCampaignStages.Contains(stage))
                    count++;
            return count;
        }
    }

    internal bool HasCampaignFinale
    {
        get
        {
            // Steps from one chapter's last stage to the next; a single completed one is enough.
            for (int stage = TarvelCampaignCatalog.ChapterSize; stage <= TarvelCampaignCatalog.Count; stage += TarvelCampaignCatalog.ChapterSize)
                if (HasCompletedCampaignStage(stage))
                    return true;
            return false;
        }
    }

    /// <summary>Consecutive hard completions from stage 1.</summary>
    internal int HardCampaignCompletedCount
    {
        get
        {
            // Stops at the first gap: claims for stages 1, 2 and 4 give 2.
            int count = 0;
            while (count < TarvelCampaignCatalog.Count
                && profile.HasRewardClaim("campaign-hard:" + (count + 1).ToString(CultureInfo.InvariantCulture)))
                count++;
            return count;
        }
    }

    internal bool TryReadCampaignProof(int level, out int rulesVersion, out int routeSeed, out string replay)
    {
        // Newest rules come first and the first readable proof wins; a malformed entry falls
        // through to older rules.
        for (int rules = TarvelCampaignCatalog.RulesVersion; rules >= TarvelCampaignCatalog.LegacyRulesVersion; rules--)
        {
            string? text = platform.Preferences.GetString(profile.CampaignProofKey(level, rules));
            if (string.IsNullOrEmpty(text))
                continue;
            // A legacy proof is the replay alone, so it reports seed 0, a value the newer form
            // below rejects.
            if (rules == TarvelCampaignCatalog.LegacyRulesVersion)
            {
                (rulesVersion, routeSeed, replay) = (rules, 0, text);
                return true;
            }
            // Newer proofs read "seed:replay": "12:abc" gives seed 12 and replay "abc", while
            // ":abc", "12:" and "0:abc" are skipped.
            int colon = text.IndexOf(':');
            if (colon >= 1 && colon < text.Length - 1
                && int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int seed) && seed >= 1)
            {
                (rulesVersion, routeSeed, replay) = (rules, seed, text[(colon + 1)..]);
                return true;
            }
        }
        (rulesVersion, routeSeed, replay) = (0, 0, "");
        return false;
    }

    internal TarvelProfile.CampaignBestAttempt? ReadCampaignBestAttempt(int level, out int rulesVersion)
    {
        TarvelProfile.CampaignBestAttempt? best = null;
        rulesVersion = TarvelCampaignCatalog.RulesVersion;
        for (int rules = TarvelCampaignCatalog.RulesVersion; rules >= TarvelCampaignCatalog.SoloCampaignRulesVersion; rules--)
        {
            string? json = platform.Preferences.GetString(profile.CampaignAttemptKey(level, rules));
            if (string.IsNullOrWhiteSpace(json))
                continue;
            var attempt = TarvelOnline.ReadJson<TarvelProfile.CampaignBestAttempt>(json);
            if (attempt is null || string.IsNullOrEmpty(attempt.replay))
                continue;
            // Strictly higher, so a tie keeps the attempt under the newer rules and an attempt at
            // floor 0 is not returned.
            if (attempt.floor > (best?.floor ?? 0))
            {
                best = attempt;
                rulesVersion = rules;
            }
        }
        return best;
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

    /// <summary>
    /// A stage completed only by the stored number, without a readable proof, does not qualify.
    /// </summary>
    internal bool HasUninterruptedCampaignStage(int level) =>
        HasCompletedCampaignStage(level) && TryReadCampaignProof(level, out _, out _, out string replay)
        && IsUninterruptedCampaignProof(replay);

    internal bool HasUninterruptedCampaignFinish
    {
        get
        {
            // The recorded achievement settles the answer without scanning proofs.
            if (profile.HasAchievement(TarvelAchievements.Find(TarvelAchievementKind.CampaignNoRevive)))
                return true;
            foreach (TarvelLocation location in TarvelCampaignCatalog.Locations)
            {
                if (!HasCompletedCampaignStage(location.Number)
                    || !TryReadCampaignProof(location.Number, out int rules, out _, out string replay))
                    continue;
                // The goal is taken under the proof's own rules; 175 must match NoReviveGoalFloor,
                // which decides the same achievement at a round's end.
                if (location.GoalFloorForRules(rules, false) >= 175 && IsUninterruptedCampaignProof(replay))
                    return true;
            }
            return false;
        }
    }
}
