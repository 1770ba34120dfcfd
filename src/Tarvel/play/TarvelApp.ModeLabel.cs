namespace Tarvel;

// The name of the current round's mode, shown by the run header, the round menus and the workshop.
public sealed partial class TarvelApp
{
    /// <summary>The scope of the last online round started: "duel" for a duel.</summary>
    internal string lastOnlineScope = "global";

    /// <summary>The mode of the current round, first that applies: raid, campaign stage, online round, daily route, else the climb.</summary>
    internal string ModeLabel =>
        campaignLocation != null && campaignRaid ? "Rajd dnia"
        : campaignLocation != null ? run.CampaignHard ? "Kampania Hard" : "Kampania"
        : onlineRound ? OnlineModeTitle
        : daily ? "Trasa dnia"
        : "Wspinaczka";

    /// <summary>The caption of an online round.</summary>
    internal string OnlineModeTitle => lastOnlineScope == TarvelProtocol.DuelScope ? "Pojedynek online" : "Ranking globalny";
}
