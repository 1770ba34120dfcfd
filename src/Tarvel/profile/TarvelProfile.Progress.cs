using Tarvel.Engine.Storage;

namespace Tarvel.Profile;

// The whole progress as one document: export, import with the same-owner merge, and the wipes.
// An import either takes the whole document or changes nothing; a merge never loses what the device
// holds of the data it covers (claims by union, progress and gold floors by maximum, ledgers and gold
// pickups by per-device maximum, album days by union).
public sealed partial class TarvelProfile
{
    /// <summary>
    /// The document of this profile, read from the store as it stands (the album is taken as stored,
    /// not as held in memory); none without a nickname. Every stored part that fails its own check is
    /// left out, so the document always passes <see cref="IsValidProgress"/>.
    /// </summary>
    public string? ExportProgress()
    {
        if (!HasProfile)
            return null;
        // a nickname or owner damaged in storage would make a document that no import takes
        if (!IsValidSaveName(PlayerSaveName) || !TryValidatePlayerName(PlayerName, out var normalized, out _)
            || !string.Equals(normalized, PlayerName, StringComparison.Ordinal))
            return null;

        int completed = Math.Clamp(store.GetInt(CampaignProgressKey), 0, TarvelCampaignCatalog.Count);
        var albumText = TarvelDaily.SaveKeyFor(PlayerSaveName) is { } albumKey ? store.GetString(albumKey) : "";
        var ghostText = store.GetString(GhostProgressKey);
        var document = new ProgressSave
        {
            version = ProgressVersion,
            campaignCompleted = completed,
            name = PlayerName,
            owner = PlayerSaveName,
            album = TarvelDaily.IsValidSave(albumText) ? albumText : null,
            ghost = IsGhostProgress(ghostText) ? ghostText : null,
            trainingCompleted = store.GetInt(TrainingPreferenceKey) != 0,
            controlsLearned = store.GetInt(ControlIntroPreferenceKey) != 0,
            shop = CaptureShop(),
            campaign = [],
            records = [],
        };

        int through = Math.Min(CampaignUnlockedThrough(completed) + 1, TarvelCampaignCatalog.Count);
        for (int stage = 1; stage <= through; stage++)
            for (int rules = OldestCampaignRulesVersion; rules <= TarvelCampaignCatalog.RulesVersion; rules++)
            {
                var proof = store.GetString(CampaignProofKey(stage, rules));
                if (!IsCampaignProof(proof, rules))
                    proof = null;
                string? attempt = null;
                // a completed stage, or one proven under this version, has no use for its best attempt
                if (stage > completed && proof is null)
                {
                    attempt = store.GetString(CampaignAttemptKey(stage, rules));
                    if (!IsCampaignAttempt(attempt, rules))
                        attempt = null;
                }
                if (proof is not null || attempt is not null)
                    document.campaign.Add(new CampaignReplaySave { level = stage, rulesVersion = rules, proof = proof, attempt = attempt });
            }

        AddRecord(document, null, false);
        AddRecord(document, null, true);
        // a date listed twice in the index would give the document a repeated board
        foreach (var date in ReadDailyBoardDates(store).Distinct(StringComparer.Ordinal))
            AddRecord(document, date, false);

        return TarvelProtocol.WriteJson(document);
    }

    public static bool TryImportProgress(PreferenceStore store, string? json) => TryImportProgress(store, json, out _);

    /// <summary>
    /// Replaces the stored progress with a document, after folding into it what this device holds for
    /// the same save owner. A document that fails validation changes nothing, and neither does an
    /// import that cannot be finished: it is refused with every key as it was. Nothing is flushed and
    /// the progress generation is left deleted: the caller records the cloud state, flushes, and
    /// rebuilds the profile and the album from the store. <paramref name="retainedProgress"/> tells
    /// the cloud sync that the stored result differs from the document it was given.
    /// </summary>
    public static bool TryImportProgress(PreferenceStore store, string? json, out bool retainedProgress)
    {
        retainedProgress = false;
        var document = TarvelProtocol.ReadJson<ProgressSave>(json);
        if (!IsValidProgress(document))
            return false;
        // The wipe comes before the writes: an import that stopped between them would leave the
        // player with neither the old progress nor the new, and the next flush would make that
        // final. So whatever stops it puts every key back as it was and refuses the document.
        var before = store.TakeSnapshot();
        try
        {
            retainedProgress = ImportProgress(store, document!);
            return true;
        }
        catch (Exception)
        {
            store.Restore(before);
            retainedProgress = false;
            return false;
        }
    }

    static bool ImportProgress(PreferenceStore store, ProgressSave document)
    {
        bool retainedProgress = false;
        var owner = document.owner!;
        var name = document.name!;

        var localOwner = ReadSaveName(store);
        if (localOwner.Length == 0)
            localOwner = NormalizeName(store.GetString(PlayerKey));
        bool sameOwner = string.Equals(owner, localOwner, StringComparison.OrdinalIgnoreCase);

        if (sameOwner)
        {
            // what the device holds but cannot read takes no part in the merge; the wipe must not take the only copy
            if (ReadSave<ShopSave>(store, ShopKey) is null)
                KeepUnreadable(store, ShopKey);
            var albumKey = TarvelDaily.SaveKeyFor(owner)!;
            if (TarvelProtocol.ReadJson<TarvelDaily.AlbumSave>(store.GetString(albumKey))?.days is null)
                KeepUnreadable(store, albumKey);

            // both merges always run: each keeps local data the other knows nothing about
            bool shopRetained = RetainProfileProgress(store, document.shop!);
            var album = document.album;
            bool albumRetained = TarvelDaily.RetainProgress(ref album, store.GetString(albumKey));
            document.album = album;
            retainedProgress = shopRetained || albumRetained;
        }

        ClearProgress(store, localOwner);
        if (!sameOwner)
            ClearOwnerProgress(store, owner);

        store.SetString(PlayerKey, name);
        store.SetString(PlayerSaveNameKey, owner);
        store.SetString(ShopKey, TarvelProtocol.WriteJson(document.shop));
        store.SetInt(CampaignProgressKeyFor(owner), document.campaignCompleted);
        store.SetInt(TrainingPreferenceKey, document.trainingCompleted ? 1 : 0);
        store.SetInt(ControlIntroPreferenceKey, document.controlsLearned ? 1 : 0);
        if (!string.IsNullOrEmpty(document.album))
            store.SetString(TarvelDaily.SaveKeyFor(owner)!, document.album);
        if (!string.IsNullOrEmpty(document.ghost))
            store.SetString(GhostProgressKeyFor(owner), document.ghost);

        foreach (var entry in document.campaign!)
        {
            if (!string.IsNullOrEmpty(entry!.proof))
                store.SetString(CampaignProofKeyFor(owner, entry.level, entry.rulesVersion), entry.proof);
            if (!string.IsNullOrEmpty(entry.attempt))
                store.SetString(CampaignAttemptKeyFor(owner, entry.level, entry.rulesVersion), entry.attempt);
        }

        var dates = ReadDailyBoardDates(store);
        foreach (var record in document.records!)
        {
            bool daily = !string.IsNullOrEmpty(record!.date);
            var key = BoardKey(daily, record.date, record.powered);
            var rows = ReadStoredBoard(store, key) ?? [];
            var score = record.score!;
            // the board reader ranks and bounds the rows; the stored board keeps them as they came
            rows.Add(new TarvelScore(name, score.Points, score.Floor, score.HighestFloor, owner));
            store.SetString(key, TarvelProtocol.WriteJson(new BoardSave { entries = rows }));
            if (daily && !dates.Contains(record.date!, StringComparer.Ordinal))
                dates.Add(record.date!);
        }
        StageDailyBoardDates(store, dates);
        return retainedProgress;
    }

    /// <summary>
    /// Folds the shop record stored on this device into an incoming one of the same owner, in memory:
    /// gold floors, achievement and milestone claims, the reward ledger, legendary purchases, skin
    /// variants and achievement progress. Without a readable local record nothing is merged. Whether
    /// the incoming record changed.
    /// </summary>
    public static bool RetainProfileProgress(PreferenceStore store, ShopSave incoming)
    {
        var local = ReadSave<ShopSave>(store, ShopKey);
        if (local is null)
            return false;
        bool changed = RetainCampaignGoldFloors(incoming, local.campaignGoldFloors);
        changed |= RetainAchievementRewards(incoming, local);
        changed |= RetainLegendaryTrails(incoming, local.legendaryTrails);
        changed |= RetainSkinVariants(incoming, local.rewardClaims);
        changed |= RetainOnlineClaims(incoming, local.rewardClaims);
        if (local.achievements is not null && IsValidAchievementSave(local.achievements))
        {
            var state = new AchievementState();
            state.Merge(incoming.achievements);
            if (state.Merge(local.achievements))
            {
                incoming.achievements = state.Capture();
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>Per stage the higher floor; a missing incoming array counts as all 0 and is made when the device has more.</summary>
    public static bool RetainCampaignGoldFloors(ShopSave incoming, int[]? local)
    {
        if (local is not { Length: > 0 } || !IsValidCampaignGoldFloors(local))
            return false;
        var floors = incoming.campaignGoldFloors is { Length: > 0 } own ? own : null;
        bool changed = false;
        for (int i = 0; i < local.Length; i++)
            if (local[i] > (floors?[i] ?? 0))
            {
                floors ??= new int[TarvelCampaignCatalog.Count];
                floors[i] = local[i];
                changed = true;
            }
        if (changed)
            incoming.campaignGoldFloors = floors;
        return changed;
    }

    /// <summary>
    /// The device's achievement and milestone claims join the incoming ones, so a reward paid here is
    /// never paid again; the ledger merges by per-device maximum, so a spend made here is never forgotten.
    /// </summary>
    public static bool RetainAchievementRewards(ShopSave incoming, ShopSave local)
    {
        bool changed = false;
        if (local.rewardClaims is { } claims)
            changed |= AppendClaims(incoming, claims,
                TarvelAchievements.All.Select(a => AchievementRewardPrefix + a.Id).Concat(PostcardMilestones.Select(m => m.ClaimId)));
        if (local.achievementSpending is { Length: > 0 } spending && IsValidAchievementSpending(spending))
        {
            var ledger = new AchievementRewardLedger();
            ledger.Merge(incoming.achievementSpending);
            if (ledger.Merge(spending))
            {
                incoming.achievementSpending = ledger.Capture();
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>
    /// Accents bought on this device join the incoming purchases, each at the lower of the two prices;
    /// the incoming equipped accent stays. With no incoming purchases the device's record is taken whole.
    /// </summary>
    public static bool RetainLegendaryTrails(ShopSave incoming, LegendaryTrailSave? local)
    {
        if (local?.purchases is not { Length: > 0 } purchases || !IsValidLegendaryTrails(local))
            return false;
        if (incoming.legendaryTrails?.purchases is not { Length: > 0 } own)
        {
            incoming.legendaryTrails = local;
            return true;
        }
        var merged = own.ToList();
        bool changed = false;
        foreach (var purchase in purchases)
        {
            int at = merged.FindIndex(p => p.id == purchase.id);
            if (at < 0)
                merged.Add(new LegendaryTrailPurchase { id = purchase.id, crystals = purchase.crystals });
            else if (purchase.crystals < merged[at].crystals)
                merged[at] = new LegendaryTrailPurchase { id = purchase.id, crystals = purchase.crystals };
            else
                continue;
            changed = true;
        }
        if (changed)
            incoming.legendaryTrails.purchases = [.. merged];
        return changed;
    }

    /// <summary>Dusk and dawn variants bought on this device join the incoming claims.</summary>
    public static bool RetainSkinVariants(ShopSave incoming, string[]? local) =>
        local is not null && AppendClaims(incoming, local,
            Skins.SelectMany(s => new[] { SkinVariantClaim(s, TarvelSkinVariant.Dusk), SkinVariantClaim(s, TarvelSkinVariant.Dawn) }));

    /// <summary>
    /// The grants this device took from the service join the incoming claims. The service hands a
    /// grant out again for weeks, so a copy made before it was taken would otherwise take it twice.
    /// Only the claim travels, not the grant's amount: what the older copy lacks stays lacking.
    /// </summary>
    public static bool RetainOnlineClaims(ShopSave incoming, string[]? local) =>
        local is not null && AppendClaims(incoming, local, local.Where(IsOnlineClaim));

    static bool IsOnlineClaim(string? claim) =>
        claim is not null && (claim.StartsWith(OnlineRewardClaimPrefix, StringComparison.Ordinal)
            || claim.StartsWith(RaidRewardClaimPrefix, StringComparison.Ordinal));

    // the incoming claims keep their order; the added ones follow in the order of the candidates
    static bool AppendClaims(ShopSave incoming, string[] local, IEnumerable<string> candidates)
    {
        var own = incoming.rewardClaims ?? [];
        var present = new HashSet<string>(own.Where(c => c is not null), StringComparer.Ordinal);
        var held = new HashSet<string>(local.Where(c => c is not null), StringComparer.Ordinal);
        var added = candidates.Where(c => held.Contains(c) && present.Add(c)).ToArray();
        if (added.Length == 0)
            return false;
        incoming.rewardClaims = [.. own, .. added];
        return true;
    }

    /// <summary>
    /// Deletes what one save owner keeps under keys of its own: the album, the ghost, the campaign count,
    /// every proof and best attempt, and its rows on the boards. Nothing for an empty owner. Plain writes.
    /// </summary>
    public static void ClearOwnerProgress(PreferenceStore store, string? owner)
    {
        if (string.IsNullOrEmpty(owner))
            return;
        store.DeleteKey(TarvelDaily.SaveKeyFor(owner)!);
        store.DeleteKey(GhostProgressKeyFor(owner));
        store.DeleteKey(CampaignProgressKeyFor(owner));
        for (int stage = 1; stage <= TarvelCampaignCatalog.Count; stage++)
            for (int rules = OldestCampaignRulesVersion; rules <= TarvelCampaignCatalog.RulesVersion; rules++)
            {
                store.DeleteKey(CampaignProofKeyFor(owner, stage, rules));
                store.DeleteKey(CampaignAttemptKeyFor(owner, stage, rules));
            }
        ClearRecord(store, BoardKey(false, null, false), owner);
        ClearRecord(store, BoardKey(false, null, true), owner);
        foreach (var date in ReadDailyBoardDates(store))
            ClearRecord(store, BoardKey(true, date, false), owner);
    }

    /// <summary>
    /// The owner's progress and the device's profile keys: the shop record, both device flags, the
    /// progress generation, the nickname and the save owner. Plain writes.
    /// </summary>
    public static void ClearProgress(PreferenceStore store, string? owner)
    {
        ClearOwnerProgress(store, owner);
        store.DeleteKey(ShopKey);
        store.DeleteKey(TrainingPreferenceKey);
        store.DeleteKey(ControlIntroPreferenceKey);
        store.DeleteKey(ProgressGenerationKey);
        store.DeleteKey(PlayerKey);
        store.DeleteKey(PlayerSaveNameKey);
    }

    /// <summary>
    /// Clears this profile's stored progress and its attempt reservations; with an account deletion also
    /// the device id, so reward funds spent from here on are charged to a new device. The caller flushes
    /// and rebuilds the profile: this object is stale afterwards.
    /// </summary>
    public void ResetProgress(bool deleteAccount)
    {
        ClearProgress(store, PlayerSaveName);
        store.DeleteKey(DailyAttemptKey(TarvelProtocol.DailyScope));
        store.DeleteKey(DailyAttemptKey(TarvelProtocol.RaidScope));
        if (deleteAccount)
            store.DeleteKey(AchievementDeviceKey);
    }
}
