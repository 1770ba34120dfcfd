using System.Runtime.CompilerServices;
using System.Text;

namespace Tarvel;

/// <summary>
/// The text form of a round's input, one tick at a time. The round steps its live run through
/// these same readers from the characters it writes, so a later re-simulation (here or on the
/// online service) walks the very same path. Two layouts: one character per tick with tick-free
/// marks for online rounds and the campaign, two letters per tick for the ranked climb and the
/// daily route. The codec holds no state; a refused character or frame changes nothing.
/// </summary>
public static class TarvelReplay
{
    public const int DirectionMask = 3;
    public const int JumpHeld = 4;
    public const int JumpPressed = 8;
    public const int DashPressed = 16;
    public const int DoubleTapAllowed = 32;
    public const int PowerPressed = 64;
    public const int ClearControls = 128;
    public const int RegularOneFingerJump = 256;
    public const int RegularInputMask = 511;

    public const int MaxTicks = 108000;
    public const int RegularFrameSize = 2;
    public const int MaxRegularLength = 216000;
    public const int RegularRulesVersion = 18;
    public const int EndlessRulesVersion = 18;
    public const int CampaignUpgradeHeaderLength = 8;

    public const string Frames = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef";
    public const string CampaignPowerFrames = "ghijklmnopqrstuvwxyz-_=/?()*%&@$";
    public const string RegularAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
    public const char OneFingerFrameStart = '\uE000';
    public const int OneFingerPowerBit = 32;
    public const char CampaignDoubleJumpFrameStart = '\uE100';

    public const char EndCampaign = '!';
    public const char ResumeCheckpoint = '.';
    public const char ResumeCheckpointWithoutClock = ',';
    public const char ResumeCheckpointWithWideFinish = ';';
    public const char ResumeCheckpointWithWallRelease = '~';
    public const char ResumeCheckpointWithWallJumpLimit = '[';
    public const char ResumeCrystal = '+';
    public const char ResumeCrystalWithWallJumpLimit = ']';
    public const char WallJumpLimitAtCampaignStart = '{';
    public const char SteerResumeLeft = 'D';
    public const char SteerResumeStill = 'H';
    public const char SteerResumeRight = 'L';
    public const char CampaignUpgradeMarker = '|';

    const int LastTick = MaxTicks - 1;
    const char OneFingerFrameEnd = '\uE03F';
    const char CampaignDoubleJumpFrameEnd = '\uE2FF';

    // Index of an ASCII character in the plain frames, in the power frames and in the regular
    // alphabet; -1 where it is none.
    static readonly sbyte[] plainIndex = IndexTable(Frames);
    static readonly sbyte[] powerIndex = IndexTable(CampaignPowerFrames);
    static readonly sbyte[] regularIndex = IndexTable(RegularAlphabet);

    static sbyte[] IndexTable(string alphabet)
    {
        var table = new sbyte[128];
        Array.Fill(table, (sbyte)-1);
        for (int i = 0; i < alphabet.Length; i++) table[alphabet[i]] = (sbyte)i;
        return table;
    }

    static int IndexIn(sbyte[] table, char c) => c < 128 ? table[c] : -1;

    static bool ValidDirection(int frame) => (frame & DirectionMask) != DirectionMask;

    // ---- writers ------------------------------------------------------------------------------

    /// <summary>
    /// One tick's latched input as a one-character frame. The direction is taken by its sign, as
    /// the tick itself takes it, and a double-tap permission without a press is dropped: neither
    /// may ever produce a character the reader refuses.
    /// </summary>
    public static char Encode(int direction, bool jumpHeld, bool jumpPressed, bool dashPressed, bool powerPressed,
        bool oneFingerJump, bool allowDoubleTap, bool clearControls)
    {
        allowDoubleTap &= jumpPressed;
        int b = (Math.Sign(direction) + 1) | (jumpHeld ? JumpHeld : 0) | (jumpPressed ? JumpPressed : 0)
            | (dashPressed ? DashPressed : 0);
        if (allowDoubleTap || clearControls)
        {
            int f = b | (allowDoubleTap ? DoubleTapAllowed : 0) | (clearControls ? ClearControls : 0)
                | (powerPressed ? PowerPressed : 0) | (oneFingerJump ? RegularOneFingerJump : 0);
            return (char)(CampaignDoubleJumpFrameStart + f);
        }
        if (oneFingerJump) return (char)(OneFingerFrameStart + b + (powerPressed ? OneFingerPowerBit : 0));
        return powerPressed ? CampaignPowerFrames[b] : Frames[b];
    }

    /// <summary>The 9-bit frame of one tick in the two-letter layout.</summary>
    internal static int RegularFrame(int direction, bool hold, bool jump, bool allowDoubleTap, bool dash, bool power,
        bool clear, bool oneFingerJump) =>
        (Math.Sign(direction) + 1) | (hold ? JumpHeld : 0) | (jump ? (allowDoubleTap ? JumpPressed | DoubleTapAllowed : JumpPressed) : 0)
        | (dash ? DashPressed : 0) | (power ? PowerPressed : 0) | (clear ? ClearControls : 0)
        | (oneFingerJump ? RegularOneFingerJump : 0);

    /// <summary>
    /// Appends one tick to a two-letter tape (while it has room for 108000 ticks) and steps the
    /// run by it. A tick past the cap still steps the run; the round freezes its result there.
    /// </summary>
    public static void RecordRegularStep(TarvelRun run, StringBuilder tape, int direction, bool hold, bool jump,
        bool allowDoubleTap, bool dash, bool power, bool clear, bool oneFingerJump)
    {
        ArgumentNullException.ThrowIfNull(tape);
        int f = RegularFrame(direction, hold, jump, allowDoubleTap, dash, power, clear, oneFingerJump);
        if (tape.Length <= MaxRegularLength - 1)
        {
            tape.Append(RegularAlphabet[f & 63]);
            tape.Append(RegularAlphabet[f >> 6]);
        }
        ApplyRegularFrame(run, f);
    }

    public static char EncodeCampaignPower(TarvelPower power) => (char)('0' + (int)power);

    // Only an exact -1 or +1 steers; anything else is written as standing still.
    public static char EncodeCampaignResumeSteering(int direction) =>
        direction == -1 ? SteerResumeLeft : direction == 1 ? SteerResumeRight : SteerResumeStill;

    public static string EncodeCampaignUpgrades(TarvelRun.CampaignUpgrades upgrades) =>
        string.Create(CampaignUpgradeHeaderLength, upgrades, static (span, u) =>
        {
            span[0] = CampaignUpgradeMarker;
            span[1] = (char)('A' + u.Jump);
            span[2] = (char)('A' + u.Speed);
            span[3] = (char)('A' + u.Dash);
            span[4] = (char)('A' + u.Magnet);
            span[5] = (char)('A' + u.DoubleJump);
            span[6] = (char)('A' + u.Trampoline);
            span[7] = (char)('A' + u.Crumble);
        });

    // ---- readers ------------------------------------------------------------------------------

    /// <summary>Applies one character of a one-character-per-tick tape; false, changing nothing, when it does not fit.</summary>
    public static bool Step(TarvelRun run, char input)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.Ticks > LastTick) return false;

        switch (input)
        {
            case EndCampaign: return run.StopCampaignRun();
            case ResumeCrystal: return run.ResumeCampaign(true);
            case ResumeCheckpoint: return run.ResumeCampaign(false);
            case ResumeCheckpointWithoutClock: return run.ResumeCampaignWithoutClock();
            case ResumeCheckpointWithWideFinish: return run.ResumeCampaignWithWideFinish();
            case ResumeCheckpointWithWallRelease: return run.ResumeCampaignWithWallRelease();
            case ResumeCheckpointWithWallJumpLimit: return run.ResumeCampaignWithWallJumpLimit(false);
            case ResumeCrystalWithWallJumpLimit: return run.ResumeCampaignWithWallJumpLimit(true);
            case WallJumpLimitAtCampaignStart: return run.EnableWallJumpLimitAtCampaignStart();
            case SteerResumeLeft: return run.SteerCampaignResume(-1);
            case SteerResumeStill: return run.SteerCampaignResume(0);
            case SteerResumeRight: return run.SteerCampaignResume(1);
            case >= '1' and <= '5': return run.EquipCampaignReplayPower((TarvelPower)(input - '0'));
        }

        bool powerAllowed = run.CampaignPowerAllowed && run.EquippedPower != TarvelPower.None;
        int frame;
        bool power, oneFinger;
        if (IsExtendedFrameShape(input))
        {
            if (!run.CampaignDoubleJumpEnabled) return false;
            frame = input - CampaignDoubleJumpFrameStart;
            power = (frame & PowerPressed) != 0;
            oneFinger = (frame & RegularOneFingerJump) != 0;
        }
        else if (TryDecodeOneFingerFrame(input, out int low, out bool onePower))
        {
            frame = low;
            power = onePower;
            oneFinger = true;
        }
        else
        {
            frame = IndexIn(plainIndex, input);
            power = false;
            if (frame < 0 && powerAllowed)
            {
                frame = IndexIn(powerIndex, input);
                power = true;
            }
            if (frame < 0 || !ValidDirection(frame)) return false;
            oneFinger = false;
        }

        if (!run.Running || (power && !powerAllowed)) return false;

        if ((frame & ClearControls) != 0) run.ClearInputs();
        if ((frame & JumpPressed) != 0) run.QueueJump((frame & DoubleTapAllowed) != 0, run.Ticks / 60.0);
        int d = (frame & DirectionMask) - 1;
        if ((frame & DashPressed) != 0) run.ActivateDash(d);
        if (power) run.ActivatePower();
        run.Step(d, (frame & JumpHeld) != 0, oneFinger);
        return true;
    }

    /// <summary>Applies one 9-bit frame of a two-letter tape, without validation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ApplyRegularFrame(TarvelRun run, int frame)
    {
        ArgumentNullException.ThrowIfNull(run);
        if ((frame & ClearControls) != 0) run.ClearInputs();
        if ((frame & JumpPressed) != 0) run.QueueJump((frame & DoubleTapAllowed) != 0, run.Ticks / 60.0);
        int d = (frame & DirectionMask) - 1;
        if ((frame & DashPressed) != 0) run.ActivateDash(d);
        if ((frame & PowerPressed) != 0) run.ActivatePower();
        run.Step(d, (frame & JumpHeld) != 0, (frame & RegularOneFingerJump) != 0);
    }

    /// <summary>Reads, checks and applies the two letters at the index, moving it on by two; false, changing nothing, when they do not fit.</summary>
    public static bool StepRegular(TarvelRun run, string replay, ref int index)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (!run.Running || run.Ticks > LastTick || replay is null || index < 0 || replay.Length - index < RegularFrameSize)
            return false;
        int lo = IndexIn(regularIndex, replay[index]);
        int hi = IndexIn(regularIndex, replay[index + 1]);
        if (lo < 0 || hi < 0 || !ValidDirection(lo) || lo + 64 * hi > RegularInputMask) return false;
        if ((lo & DoubleTapAllowed) != 0 && (lo & JumpPressed) == 0) return false;
        index += RegularFrameSize;
        ApplyRegularFrame(run, lo + 64 * hi);
        return true;
    }

    /// <summary>
    /// Applies a tape's upgrade header, when it has one, to a reset run that has not begun; the
    /// frames start at <paramref name="start"/>. A header that does not read or that the run
    /// refuses fails the tape.
    /// </summary>
    public static bool TryApplyCampaignUpgradeHeader(TarvelRun run, string replay, out int start)
    {
        ArgumentNullException.ThrowIfNull(run);
        start = 0;
        if (!HasCampaignUpgradeHeader(replay, 0)) return true;
        if (!TryReadCampaignUpgrades(replay, 0, out TarvelRun.CampaignUpgrades upgrades)) return false;
        if (!run.ApplyCampaignUpgrades(upgrades)) return false;
        start = CampaignUpgradeHeaderLength;
        return true;
    }

    // ---- predicates ---------------------------------------------------------------------------

    public static bool HasCampaignUpgradeHeader(string? replay, int start) =>
        replay is not null && start >= 0 && start < replay.Length && replay[start] == CampaignUpgradeMarker;

    /// <summary>Reads an upgrade header; it needs at least one character after it, and legal levels not all zero.</summary>
    public static bool TryReadCampaignUpgrades(string? replay, int start, out TarvelRun.CampaignUpgrades upgrades)
    {
        upgrades = default;
        if (replay is null || start < 0 || replay.Length - start < CampaignUpgradeHeaderLength + 1
            || !HasCampaignUpgradeHeader(replay, start))
            return false;
        upgrades = new TarvelRun.CampaignUpgrades(
            replay[start + 1] - 'A', replay[start + 2] - 'A', replay[start + 3] - 'A', replay[start + 4] - 'A',
            replay[start + 5] - 'A', replay[start + 6] - 'A', replay[start + 7] - 'A');
        return upgrades.IsLegal && !upgrades.IsStandard;
    }

    public static bool IsCampaignResume(char c) =>
        c is ResumeCheckpoint or ResumeCheckpointWithoutClock or ResumeCheckpointWithWideFinish
            or ResumeCheckpointWithWallRelease or ResumeCheckpointWithWallJumpLimit or ResumeCrystal
            or ResumeCrystalWithWallJumpLimit;

    public static bool IsCampaignResumeSteering(char c) => c is SteerResumeLeft or SteerResumeStill or SteerResumeRight;

    public static bool IsCampaignPowerSelection(char c) => c is >= '1' and <= '5';

    public static bool IsCampaignPowerFrame(char c)
    {
        int index = IndexIn(powerIndex, c);
        return index >= 0 && ValidDirection(index);
    }

    public static bool IsOneFingerFrame(char c, bool powerAllowed) =>
        TryDecodeOneFingerFrame(c, out _, out bool power) && (powerAllowed || !power);

    public static bool TryDecodeOneFingerFrame(char c, out int frame, out bool powerPressed)
    {
        int v = c - OneFingerFrameStart;
        frame = v & 31;
        powerPressed = (v & OneFingerPowerBit) != 0;
        return c >= OneFingerFrameStart && c <= OneFingerFrameEnd && ValidDirection(frame);
    }

    public static bool IsCampaignDoubleJumpFrame(char c, bool powerAllowed) =>
        IsExtendedFrameShape(c) && (powerAllowed || (c & PowerPressed) == 0);

    public static bool TryDecodeCampaignDoubleJumpFrame(char c, out int frame)
    {
        frame = c - CampaignDoubleJumpFrameStart;
        return IsExtendedFrameShape(c);
    }

    // The low 8 bits of an extended character are those of its frame, so its bits read directly.
    static bool IsExtendedFrameShape(char c) =>
        c >= CampaignDoubleJumpFrameStart && c <= CampaignDoubleJumpFrameEnd
        && (c & (DoubleTapAllowed | ClearControls)) != 0
        && ((c & DoubleTapAllowed) == 0 || (c & JumpPressed) != 0)
        && ValidDirection(c);

    /// <summary>The rules versions under which a stored daily-route ghost is accepted.</summary>
    public static bool SupportsRegularRules(int version) => version is 11 or 12 or 14 or 15 or 17 or 18;
}
