namespace Tarvel;

public abstract partial class TarvelProtocol
{
    /// <summary>A reward the server granted the player, claimed once per profile under its id.</summary>
    public sealed class RewardGrant
    {
        public string? id;
        /// <summary>"coins", "crystals", "revives" or "pass".</summary>
        public string? kind;
        public string? scope;
        public string? period;
        public int amount;
        /// <summary>1 to 3 for a podium prize.</summary>
        public int place;
    }
}
