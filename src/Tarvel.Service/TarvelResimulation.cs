using System.Buffers;

namespace Tarvel.Service;

/// <summary>What a re-simulated round really did; a stage proof also tells whether it took the stage's crystal.</summary>
public readonly record struct TarvelRoundOutcome(int Points, int Floor, int Combo, bool Completed, int Ticks, bool CrystalTaken = false);

/// <summary>
/// What a campaign stage is set up with besides its route: whether the stage's crystal is still
/// there, the floor through which earlier attempts already took the gold, and hard mode.
/// </summary>
public readonly record struct TarvelCampaignSetup(bool ShowCrystal, int GoldFloor, bool Hard)
{
    /// <summary>A first attempt on a standard stage.</summary>
    public static readonly TarvelCampaignSetup Fresh = new(true, 0, false);
}

/// <summary>
/// Replays an uploaded tape on a fresh run, set up exactly as the device set up the round it
/// recorded, and reads the result off the run. Nothing a client claims is taken: the points, floor
/// and combo are what the tape does. A character (or two-letter frame) the reader refuses stays in
/// the tape and steps nothing, as on the device, so one odd tick cannot void a whole round.
/// </summary>
public static class TarvelResimulation
{
    /// <summary>A two-letter tape: 1 to 108000 frames of the regular alphabet.</summary>
    public static bool IsRegularTape(string? tape) =>
        !string.IsNullOrEmpty(tape) && tape.Length % TarvelReplay.RegularFrameSize == 0 && tape.Length <= TarvelReplay.MaxRegularLength
        && !tape.AsSpan().ContainsAnyExcept(RegularLetters);

    // checked many characters at a time: a letter at a time, the check of a short round's tape
    // took as long as reading the request's whole body
    static readonly SearchValues<char> RegularLetters =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_");

    /// <summary>
    /// A ranked climb (seeded route) or a daily route (the date's route), as the round controller
    /// starts them: reset, the loadout's upgrades, the power, then the frames.
    /// </summary>
    public static TarvelRoundOutcome Regular(bool daily, string date, int seed, int rulesVersion,
        TarvelOnline.RankedLoadout loadout, string tape) => OnQuietRun(run =>
    {
        TarvelOnline.SetUpRegularRound(run, daily, date, seed, rulesVersion, loadout);
        run.Begin();
        int index = 0;
        while (index + TarvelReplay.RegularFrameSize <= tape.Length && run.Running && run.Ticks < TarvelReplay.MaxTicks)
            if (!TarvelReplay.StepRegular(run, tape, ref index))
                index += TarvelReplay.RegularFrameSize;
        return new TarvelRoundOutcome(run.Points, run.Floor, run.RoundBestCombo, false, run.Ticks);
    });

    /// <summary>A duel round: the date's route under the ticket's rules, every upgrade at 0, no power.</summary>
    public static TarvelRoundOutcome Duel(string date, int rulesVersion, string tape) => OnQuietRun(run =>
    {
        TarvelOnline.SetUpOnlineRound(run, date, rulesVersion);
        run.Begin();
        StepAll(run, tape, 0);
        return new TarvelRoundOutcome(run.Points, run.Floor, run.RoundBestCombo, false, run.Ticks);
    });

    /// <summary>
    /// A campaign stage proof, set up as the device set up the round: the stage's course under the
    /// rules version (its own seed and the hard goal in hard mode), the crystal only while the
    /// player has not taken it, the gold hidden through the floor earlier attempts reached, then the
    /// tape's own upgrade header and every mark and frame (power selection, wall-jump limit,
    /// resumes, the end mark). The floor is the stage's highest floor over every resume. Null when
    /// the tape's header is one the run refuses.
    /// </summary>
    public static TarvelRoundOutcome? Campaign(TarvelLocation location, int seed, int rulesVersion, string tape, TarvelCampaignSetup setup) =>
        OnQuietRun<TarvelRoundOutcome?>(run =>
    {
        run.ResetCampaign(location, setup.Hard ? location.Seed : seed, null, false, rulesVersion, setup.ShowCrystal, null, setup.Hard);
        bool crystalOffered = run.CampaignCrystalAvailable;
        if (!TarvelReplay.TryApplyCampaignUpgradeHeader(run, tape, out int start))
            return null;
        if (!setup.Hard)
            run.HideCampaignGoldCoinsThrough(setup.GoldFloor);
        run.Begin();
        for (int i = start; i < tape.Length && run.Ticks < TarvelReplay.MaxTicks; i++)
        {
            // a resume hides the gold below the floor reached, as the device does when it resumes
            if (TarvelReplay.Step(run, tape[i]) && TarvelReplay.IsCampaignResume(tape[i]) && !setup.Hard)
                run.HideCampaignGoldCoinsThrough(Math.Max(setup.GoldFloor, run.CampaignPeakFloor));
        }
        return new TarvelRoundOutcome(run.Points, Math.Max(run.Floor, run.CampaignPeakFloor), run.RoundBestCombo,
            run.CampaignCompleted, run.Ticks, crystalOffered && !run.CampaignCrystalAvailable);
    });

    /// <summary>A raid: the ticket's stage, seed and goal on course version 3 under the ticket's rules.</summary>
    public static TarvelRoundOutcome Raid(TarvelLocation location, int seed, int goalFloor, int rulesVersion, string tape) => OnQuietRun(run =>
    {
        TarvelOnline.SetUpRaidRound(run, location, seed, goalFloor, rulesVersion);
        run.Begin();
        StepAll(run, tape, 0);
        return new TarvelRoundOutcome(run.Points, Math.Max(run.Floor, run.CampaignPeakFloor), run.RoundBestCombo,
            run.CampaignCompleted, run.Ticks);
    });

    /// <summary>
    /// The replay on a run of this thread's, which every round's set-up resets in place: a reset
    /// lays out afresh everything a round reads (the game reuses its run across rounds the same
    /// way), so the replay is the one on a new run, without a run with its roof pool and buffers
    /// made and dropped per upload. A replay that throws leaves its run behind. The service draws
    /// nothing, so the run keeps no sparks, impact rings, magnet trails, dash traces or popups, nor
    /// the hazards built for a picture; they never feed back into the round.
    /// </summary>
    static T OnQuietRun<T>(Func<TarvelRun, T> replay)
    {
        var run = spare ?? new TarvelRun { ReducedMotion = true, Unwatched = true };
        spare = null;
        var result = replay(run);
        spare = run;
        return result;
    }

    [ThreadStatic]
    static TarvelRun? spare;

    static void StepAll(TarvelRun run, string tape, int start)
    {
        for (int i = start; i < tape.Length && run.Ticks < TarvelReplay.MaxTicks; i++)
            TarvelReplay.Step(run, tape[i]);
    }
}
