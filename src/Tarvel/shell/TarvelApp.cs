using System.Text;
using Tarvel.Engine;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.World;

namespace Tarvel;

/// <summary>
/// The one app object the host drives. It owns every other part of the game for the life of the
/// process: the screen stack (Home at its bottom, each screen a class of its own in its folder's
/// namespace, handed small host interfaces), and the services the screens share, each in its own
/// file of this partial class (shell/, play/, online/, rewards/).
/// <para>
/// This file holds the owned parts and the state that many screens share: the navigation fields,
/// the round's mode, tape and input latches, the campaign session and the online operation slot.
/// A screen's own fields live in its class.
/// </para>
/// Tests build the app over <see cref="Platform.Headless"/> and drive it through a
/// <see cref="HeadlessHost"/>; nothing here is static, so two apps never share state.
/// </summary>
public sealed partial class TarvelApp : IHostApp
{
    /// <summary>A recorded round's tape stops growing here (ticks past it are refused by the run).</summary>
    public const int MaxRecordedTape = TarvelReplay.MaxTicks;

    public const string OneFingerControlsPreferenceKey = "tarvel.controls.oneFinger.v1";
    public const string HapticsPreferenceKey = "tarvel.haptics.v1";
    public const string MotionPreferenceKey = "tarvel.motion.reduced.v1";

    // ---- owned parts --------------------------------------------------------------------------

    internal Platform platform = null!;
    /// <summary>The round's run; a resume from a saved checkpoint puts the replayed run in its place.</summary>
    internal TarvelRun run = new();
    internal TarvelDaily dailyChallenges = null!;
    /// <summary>The current round's tape: the replay tape of a recorded round or the ranked capture.</summary>
    // room for the longest tape from the start: a round's frames never grow it
    internal readonly StringBuilder onlineReplay = new(TarvelReplay.MaxRegularLength);
    internal TarvelGestures gestures = null!;
    internal TarvelProfile profile = null!;
    internal TarvelAudio audio = null!;
    internal TarvelWorld? world;

    // ---- frame driver -------------------------------------------------------------------------

    internal View view;
    /// <summary>Unstepped time of the Playing view; below one tick after every playing frame.</summary>
    internal double accumulator;
    internal float pausedInterpolation;
    /// <summary>Run tick at which the one-finger wall-kick steering window ends.</summary>
    internal int wallKickSteeringUntil;

    // ---- session ------------------------------------------------------------------------------

    /// <summary>Today's Warsaw calendar day, "yyyy-MM-dd".</summary>
    internal string todayDate = "";
    internal TarvelDailyChallenge? todayChallenge;
    /// <summary>Unscaled game-clock time of the next menu date check.</summary>
    internal double nextDateCheck;
    /// <summary>Realtime of the next online rewards refresh; 0 makes it due at the next tick.</summary>
    internal double nextRewardsRefresh;
    /// <summary>Realtime of the next daily-route entry refresh; 0 makes it due at the next tick.</summary>
    internal double nextDailyEntryRefresh;

    // ---- round state --------------------------------------------------------------------------

    /// <summary>The home screen is in daily-route mode.</summary>
    internal bool daily;
    /// <summary>Date of the prepared daily route, empty for the climb.</summary>
    internal string routeDate = "";
    /// <summary>What the current round is; set whole when a round is set up, never flag by flag.</summary>
    internal RoundMode roundMode;
    internal bool trainingRound => roundMode.Kind == RoundKind.Training;
    internal bool onlineRound => roundMode.Kind == RoundKind.Online;
    internal string onlineRouteDate = "";
    /// <summary>Ticket of the online round or raid waiting for its result.</summary>
    internal TarvelOnline.Ticket? onlineTicket;
    /// <summary>The ranked draft being captured; none outside the ranked climb and the daily route.</summary>
    internal RankedDraft? regularRun;

    // One-shot input latches: a press sets one, the next recorded tick turns it into a tape character.
    internal bool onlineJumpPressed;
    internal bool regularDoubleTap;
    internal bool onlineDashPressed;
    internal bool runPowerPressed;
    internal bool regularClearControls;

    // ---- campaign session ---------------------------------------------------------------------

    /// <summary>The stage of a campaign stage or a raid; none in every other round.</summary>
    internal TarvelLocation? campaignLocation => roundMode.Location;
    internal bool campaignRaid => roundMode.Kind == RoundKind.Raid;
    internal int campaignRouteSeed;
    internal int campaignRulesVersion;
    internal int campaignAward;
    /// <summary>Floor of the open crystal-resume confirmation; 0 when none is open.</summary>
    internal int campaignCrystalConfirmationFloor;
    /// <summary>Stages verified online in this session.</summary>
    internal readonly HashSet<int> verifiedCampaignStages = [];
    /// <summary>The campaign standing shown by the competition and online views; null until loaded.</summary>
    internal TarvelOnline.CampaignStanding? campaignStanding;
    /// <summary>Loaded stage rankings by stage number.</summary>
    internal readonly Dictionary<int, TarvelOnline.CampaignLevelStanding> campaignLevelBoards = [];

    // ---- online operation slot ----------------------------------------------------------------

    /// <summary>One online operation runs at a time; set while it holds the slot.</summary>
    internal bool onlineBusy;
    internal bool onlineRefreshQueued;
    internal bool campaignSyncQueued;
    /// <summary>Stage whose ranking waits for the slot; 0 for none.</summary>
    internal int queuedCampaignRanking;
    internal bool onlineAppearanceQueued;
    /// <summary>Raised on every page refresh and on leaving the online view: replies of an older visit are stale.</summary>
    internal int onlineVisit;
    internal string onlineMessage = "";

    /// <summary>The view now shown.</summary>
    public View CurrentView => view;
}
