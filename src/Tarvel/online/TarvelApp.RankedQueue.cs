namespace Tarvel;

public sealed partial class TarvelApp
{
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
        public RankedLoadout? loadout;

        public string Scope => level > 0 ? "campaign" : string.IsNullOrEmpty(date) ? "endless" : "daily";
    }

    internal string? rankedResultId, rankedResultNotice;

    internal void TickRankedResults() { }
    internal void QueueRankedDraft(RankedDraft draft) { }
    internal string RankedQueueKey => "tarvel.ranking.pending.v1." + profile.PlayerSaveName;
}
