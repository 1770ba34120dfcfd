using System.Globalization;
using Tarvel.Engine;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Play.TarvelRoundScreen;

namespace Tarvel;

// The daily-route ghost: every daily round records the hero's path; the best recording of the day
// per save owner is shown on the next attempts of that day, with a split at each new floor. The
// recording and its saving go on with the ghost switched off; only showing it stops.
public sealed partial class TarvelApp
{
    public const string GhostEnabledPreferenceKey = "tarvel.ghost.enabled.v1";
    const int GhostSplitTicks = 180;

    static readonly CultureInfo GhostCulture = CultureInfo.GetCultureInfo("pl-PL");

    /// <summary>The path of the running daily round; none outside the daily route and once saved.</summary>
    internal TarvelGhost? ghostRecording;
    /// <summary>Today's stored best, shown as the ghost.</summary>
    internal TarvelGhost? dailyGhost;
    List<TarvelGhost.Sample>? ghostSamples;
    /// <summary>Highest floor of this round with a split computed.</summary>
    internal int ghostSplitFloor;
    /// <summary>The split text shows while the run's tick is below this.</summary>
    internal int ghostSplitUntil;
    // the split is written into its own buffer at each new floor, not made as a string in the round's frame
    readonly TarvelTextSlot ghostSplitText = new();
    bool ghostSplitShown;

    /// <summary>The split as it is drawn; none before the first one of the round.</summary>
    internal string? ghostSplit => ghostSplitShown ? ghostSplitText.Text.ToString() : null;

    /// <summary>Seconds behind (+) or ahead of (-) the ghost, written the Polish way whatever the language.</summary>
    readonly struct GhostSplitSeconds(double seconds) : ISpanFormattable
    {
        const string Format = "+0.0;-0.0;0.0";

        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
            seconds.TryFormat(destination, out charsWritten, Format, GhostCulture);

        public string ToString(string? format, IFormatProvider? provider) => seconds.ToString(Format, GhostCulture);
    }

    internal bool GhostEnabled => platform.Preferences.GetInt(GhostEnabledPreferenceKey, 1) != 0;

    internal string GhostSaveKey => profile.GhostProgressKey;

    /// <summary>The view shows a run: playing, paused, or the campaign victory scene.</summary>
    internal bool ShowingRun => view is View.Playing or View.Paused || CampaignVictoryScene;

    /// <summary>Loads today's stored ghost and starts recording this round from its first tick.</summary>
    internal void BeginGhostRecording()
    {
        var store = platform.Preferences;
        dailyGhost = TarvelGhost.Load(key => store.GetString(key), GhostSaveKey, routeDate);
        // the path goes into one list kept from round to round with room for the longest round, so no
        // frame of a round grows it; the recording of the round before was written out or dropped
        ghostSamples ??= new List<TarvelGhost.Sample>(TarvelGhost.MaxSamples);
        ghostSamples.Clear();
        ghostRecording = new TarvelGhost { date = routeDate, rulesVersion = run.RulesVersion, samples = ghostSamples };
        ghostRecording.Capture(run);
        ghostSplitFloor = 0;
        ghostSplitUntil = 0;
        ghostSplitShown = false;
    }

    /// <summary>After every unrecorded tick: samples the path, and at each new floor the split against the stored ghost.</summary>
    internal void ObserveGhost()
    {
        ghostRecording?.Capture(run);
        if (dailyGhost is null || !GhostEnabled)
            return;
        if (run.Floor <= ghostSplitFloor)
            return;
        ghostSplitFloor = run.Floor;
        if (dailyGhost.TickAtFloor(run.Floor) is not int t)
            return; // the previous split simply runs out
        // Positive: behind the ghost. The division is in seconds, not whole seconds.
        double seconds = (run.Ticks - t) / 60.0;
        ghostSplitText.Format(BitConverter.DoubleToInt64Bits(seconds), GhostSplitText, new GhostSplitSeconds(seconds));
        ghostSplitShown = true;
        ghostSplitUntil = run.Ticks + GhostSplitTicks;
    }

    /// <summary>At the end of a climb or daily round: stores the recording when it beats the stored ghost.</summary>
    internal void SaveGhost()
    {
        TarvelGhost? recording = ghostRecording;
        if (recording is null || recording.samples.Count <= 1)
            return;
        recording.points = run.Points;
        recording.highFloor = run.Floor;
        if (recording.Beats(dailyGhost))
        {
            platform.Preferences.SetString(GhostSaveKey, recording.ToJson());
            TarvelProfile.SaveProgressChanges(platform.Preferences);
        }
        ghostRecording = null;
    }

    /// <summary>Where the stored ghost runs at this moment of the round, or none when it is not shown.</summary>
    internal TarvelGhost.Sample? GhostFrame(float interpolation)
    {
        if (!daily || onlineRound || !ShowingRun || !GhostEnabled || dailyGhost is null)
            return null;
        return dailyGhost.At(run.Ticks - 1 + interpolation);
    }

    /// <summary>The ghost switch of the pause menu and the home play panel.</summary>
    internal void DrawGhostToggle(Rect rect)
    {
        bool enabled = GhostEnabled;
        string label = enabled ? "Duch rekordu włączony" : "Duch rekordu wyłączony";
        if (Button(rect, label, enabled ? ButtonTint.Selected : ButtonTint.Standard, 13))
        {
            platform.Preferences.SetInt(GhostEnabledPreferenceKey, enabled ? 0 : 1);
            platform.Preferences.Save();
        }
    }
}
