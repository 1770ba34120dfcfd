using System.Globalization;

namespace Tarvel.Service;

/// <summary>
/// The service's check of an unpacked cloud copy, by the game's own rules for the parts the service
/// knows: the document's version, its nickname and owner, the campaign count, every stage proof
/// and best attempt (tapes checked as the device checks them) and the board rows. The shop, album
/// and ghost follow catalogues only the game holds; a device that restores the copy checks them
/// again and refuses the whole document when they fail.
/// </summary>
public static class TarvelBackupDocument
{
    /// <summary>The version of the progress document the game writes.</summary>
    public const int ProgressVersion = 1;

    const string AccountSavePrefix = "account-";

    // the members checked here, with the game's names; the rest of the document passes unread
    sealed class Document
    {
        public int version;
        public int campaignCompleted;
        public string? name;
        public string? owner;
        public List<Stage?>? campaign;
        public List<Record?>? records;
    }

    sealed class Stage
    {
        public int level;
        public int rulesVersion;
        public string? proof;
        public string? attempt;
    }

    sealed class Attempt
    {
        public int seed;
        public int floor;
        public string? replay;
    }

    sealed class Record
    {
        public string? date;
        public bool powered;
        public Score? score;
    }

    sealed class Score
    {
        public int points;
        public int floor;
    }

    public static bool IsProgress(string? json)
    {
        if (TarvelOnline.ReadJson<Document>(json) is not { version: ProgressVersion } document)
            return false;
        if (!IsExactName(document.name) || !(IsAccountOwner(document.owner) || IsExactName(document.owner)))
            return false;
        if (document.campaignCompleted is < 0 or > TarvelCampaignCatalog.Count || document.campaign is null || document.records is null)
            return false;

        var stages = new HashSet<(int, int)>();
        foreach (var stage in document.campaign)
        {
            if (stage is null || stage.level is < 1 or > TarvelCampaignCatalog.Count
                || stage.rulesVersion < TarvelCampaignCatalog.LegacyRulesVersion || stage.rulesVersion > TarvelCampaignCatalog.RulesVersion
                || !stages.Add((stage.level, stage.rulesVersion)))
                return false;
            if (!string.IsNullOrEmpty(stage.proof) && !IsProof(stage.proof, stage.rulesVersion))
                return false;
            if (!string.IsNullOrEmpty(stage.attempt)
                && !(TarvelOnline.ReadJson<Attempt>(stage.attempt) is { seed: > 0, floor: > 0 } attempt
                    && TarvelOnline.IsCampaignTape(attempt.replay, 0, stage.rulesVersion)))
                return false;
        }

        var boards = new HashSet<(bool, string, bool)>();
        foreach (var record in document.records)
        {
            if (record?.score is not { } score || score.points < 0 || score.floor < 0)
                return false;
            bool daily = !string.IsNullOrEmpty(record.date);
            if (daily && (record.powered || !DateTime.TryParseExact(record.date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)))
                return false;
            if (!boards.Add((daily, daily ? record.date! : "", !daily && record.powered)))
                return false;
        }
        return true;
    }

    static bool IsExactName(string? name) =>
        TarvelOnline.TryValidatePlayerName(name, out var normalized, out _) && string.Equals(normalized, name, StringComparison.Ordinal);

    static bool IsAccountOwner(string? owner) =>
        owner is not null && owner.Length == AccountSavePrefix.Length + 32 && owner.StartsWith(AccountSavePrefix, StringComparison.Ordinal)
        && Guid.TryParseExact(owner.AsSpan(AccountSavePrefix.Length), "N", out _);

    /// <summary>A stage proof: the tape alone under the oldest rules, else the route seed, a colon and the tape.</summary>
    static bool IsProof(string proof, int rulesVersion)
    {
        if (rulesVersion == TarvelCampaignCatalog.LegacyRulesVersion)
            return TarvelOnline.IsCampaignTape(proof, 0, rulesVersion);
        int colon = proof.IndexOf(':');
        if (colon is < 1 or > 10)
            return false;
        for (int i = 0; i < colon; i++)
            if (proof[i] is < '0' or > '9')
                return false;
        return int.TryParse(proof.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int seed) && seed > 0
            && TarvelOnline.IsCampaignTape(proof, colon + 1, rulesVersion);
    }
}
