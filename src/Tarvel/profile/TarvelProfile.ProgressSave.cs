namespace Tarvel.Profile;

public sealed partial class TarvelProfile
{
    /// <summary>
    /// The whole progress of one player as one document: what the cloud backup carries. The public
    /// fields, in this order, are its JSON keys. The album and the ghost travel as their own stored
    /// JSON texts, nested as strings, so they come back exactly as they were stored.
    /// </summary>
    public sealed class ProgressSave
    {
        public int version;
        public int campaignCompleted;
        public string? name;
        public string? owner;
        public string? album;
        public string? ghost;
        public bool trainingCompleted;
        public bool controlsLearned;
        public ShopSave? shop;
        public List<CampaignReplaySave?>? campaign;
        public List<RecordSave?>? records;
    }

    /// <summary>The stored proof and best attempt of one stage under one rules version; either may be empty.</summary>
    public sealed class CampaignReplaySave
    {
        public int level;
        public int rulesVersion;
        public string? proof;
        public string? attempt;
    }
}
