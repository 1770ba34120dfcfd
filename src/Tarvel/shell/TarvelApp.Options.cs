using Tarvel.Engine;
using Tarvel.Online;
using Tarvel.Shell;

namespace Tarvel;

public sealed partial class TarvelApp
{
    readonly Func<Platform, TarvelOnline> makeOnline = platform => TarvelOnline.ForPlatform(platform);

    /// <summary>The app with what the options hand it in place of its own online client and seed generators.</summary>
    public TarvelApp(TarvelAppOptions options) : this()
    {
        if (options.Online is { } online)
            makeOnline = online;
        climbSeeds = options.ClimbSeeds ?? climbSeeds;
        campaignSeeds = options.CampaignSeeds ?? campaignSeeds;
    }
}
