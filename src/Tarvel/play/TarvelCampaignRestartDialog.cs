using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;
using static Tarvel.Play.TarvelRoundMenuScreen;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Play;

// The restart dialog: it asks before a stage starts again and so gives up its saved checkpoint. It
// shows over the campaign map and over the campaign's result (with the wallet there), and stays
// open under the workshop opened from that wallet. The back action of the screen it shows over (the
// map, the result) closes it; over the workshop, the back action leaves the workshop first.
internal sealed class TarvelCampaignRestartDialog(ITarvelWidgetKit kit, ITarvelCampaignRestartHost host)
{
    /// <summary>A restart waiting for the player to give up the saved checkpoint.</summary>
    internal TarvelLocation? campaignRestartLocation;
    internal int campaignRestartCheckpoint;
    internal (int Seed, int Rules)? campaignRestartRoute;

    public bool IsOpen => campaignRestartLocation is not null;

    /// <summary>Asks before the stage starts again on the route given (a new one when none).</summary>
    internal void Ask(TarvelLocation? location, int checkpointFloor, (int Seed, int Rules)? sameRoute)
    {
        campaignRestartLocation = location;
        campaignRestartCheckpoint = checkpointFloor;
        campaignRestartRoute = sameRoute;
    }

    internal void Close()
    {
        campaignRestartLocation = null;
        campaignRestartRoute = null;
    }

    /// <summary>The back action closes the dialog; false when it was not open.</summary>
    public bool Back()
    {
        if (!IsOpen) return false;
        Close();
        return true;
    }

    /// <summary>Confirms losing a saved checkpoint (also over the game screen's round menus).</summary>
    internal void DrawCampaignRestartConfirmation()
    {
        if (campaignRestartLocation is null) return;
        float h = kit.LayoutHeight;
        if (kit.IsRepaint) kit.Fill(new Rect(0f, 0f, CanvasWidth, h), TarvelCampaignMapScreen.CampaignDialogDim);
        bool overResult = host.OverRoundResult;
        float lower = overResult ? 28f : 0f;
        float height = 203f + lower;
        var card = new Rect(16f, (h - height) / 2f, 368f, height);
        kit.DrawRoundSheet(card, Gold);
        var c = RoundMenuContent(card);
        kit.Label(new Rect(c.X, c.Y, c.Width, 34f), "Zacząć etap od początku?", 22, Ink, Anchor.MiddleCenter, true, false);
        kit.LabelRaw(new Rect(c.X, c.Y + 35f, c.Width, 32f), host.CheckpointText(campaignRestartCheckpoint), 14, Muted,
            Anchor.MiddleCenter, false, true);
        if (overResult && host.DrawRoundWallet(new Rect(c.X, c.Y + 75f, c.Width, 24f)))
            return;
        if (kit.Button(new Rect(c.X, c.Y + 80f + lower, c.Width, 44f), "Wróć", ButtonTint.Mint, 16))
        {
            Close();
            return;
        }
        if (host.RoundMenuLink(new Rect(c.X, c.Y + 132f + lower, c.Width, 36f),
            campaignRestartRoute is not null ? "Powtórz ten sam układ" : "Zagraj od początku"))
        {
            var location = campaignRestartLocation;
            var route = campaignRestartRoute;
            Close();
            host.BeginCampaignRound(location, route);
        }
    }
}

/// <summary>What the restart dialog reads of the app: where it shows, the checkpoint's text, the wallet and the way into the stage.</summary>
internal interface ITarvelCampaignRestartHost
{
    /// <summary>The dialog shows over the result of a round that ended, where the wallet shows too.</summary>
    bool OverRoundResult { get; }
    string CheckpointText(int floor);
    /// <summary>The wallet row; true when a press opened the workshop.</summary>
    bool DrawRoundWallet(Rect bounds);
    bool RoundMenuLink(Rect rect, string value);
    void BeginCampaignRound(TarvelLocation? location, (int Seed, int Rules)? sameRoute);
}
