namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void TickOnlineRewards() { }
    internal void ResetOnlineRewards() { }

    /// <summary>Podium prizes claimed and not yet shown; the home screen shows and removes them one by one.</summary>
    internal readonly Queue<TarvelOnline.RewardGrant> podiumRewardNotices = new();
}
