using System.Runtime.CompilerServices;

namespace Tarvel;

public sealed partial class TarvelRun
{
    /// <summary>The hero's body: a 24 by 30 box whose position is its top-left corner.</summary>
    public sealed class Runner
    {
        public float X, Y;
        public float Vx, Vy;
        /// <summary>+1 pressed against the left side, −1 against the right, 0 off the walls; also the kick direction.</summary>
        public int Wall;
        public int Facing;
        /// <summary>The wall of the last wall jump, 0 after a landing.</summary>
        public int LastWall;
        /// <summary>Visual spin ticks, signed, counting toward 0.</summary>
        public int Spin;
        /// <summary>Ticks of dash or knock-back left, during which steering does not control the speed.</summary>
        public int Dash;
        public bool Spring;
        public bool SpringFlight;
        public Platform? Ground;
        /// <summary>The wall a wall flip let go of; its contact is ignored until the next landing.</summary>
        public int ReleasedWall;
    }

    /// <summary>
    /// One roof. Roofs are recycled as they leave play, so every field added here must also be cleared
    /// in <see cref="Recycle"/>.
    /// </summary>
    /// <remarks>
    /// A swinging roof that nothing stands on, crumbles or widens is left to the run's swing clock
    /// instead of being moved every tick: its left edge, previous left edge and phase are brought up to
    /// date, the same sums in the same order, the moment anything reads or writes them. So every
    /// reader sees the values a roof moved tick by tick would hold, and a roof that leaves play
    /// unread never pays for its sines.
    /// </remarks>
    public sealed class Platform
    {
        internal float x;
        public float Y, W;
        public float BaseX;
        internal float travel;
        internal float previousX;
        /// <summary>Floor number; a risky or recovery roof shares the number of the roof it stands beside.</summary>
        public int Number;
        public bool SpringRoof;
        internal bool crumble;
        public bool Ice;
        public bool Crumbled;
        public bool Risky;
        public bool RecoveryRoof;
        public bool RiskRewardClaimed;
        internal bool powerWide;
        public bool PowerSpring;
        public bool CampaignResumeRoof;
        internal int? crumbleTick;
        public int? SpringContactTick;
        public BonusKind Bonus;
        internal Coin? coin, jumpCoin, crystal;
        public double RouteX, RouteY, RouteW, RouteTravel;
        internal double phase;
        public double SwingSpeed;
        public bool DroneBroken, DebrisBroken;
        public HazardKind Obstacle;
        public int ObstacleSide;
        public float ObstacleX, ObstaclePreviousY;

        // The clock of the run that made this roof, and its count when the roof was last brought up
        // to date; −1 while the run moves the roof itself.
        internal SwingClock? swingClock;
        internal int swingSince = -1;

        // The list that last took this roof, and whether the roof is still in it: the list keeps
        // track of where the roofs carrying something and the roofs that may move stand, so it is
        // told whenever a roof it holds takes something or starts to swing, crumble or widen (a
        // roof joining it so is seen as it joins).
        internal RoofList? roofList;
        internal bool inRoofList;

        /// <summary>How far the roof swings to either side of its planned place; 0 for a still roof.</summary>
        public float Travel
        {
            get => travel;
            set { bool was = inRoofList && MayMove; travel = value; if (inRoofList && !was && MayMove) roofList?.MoverChanged(); }
        }

        /// <summary>Crumbles away a while after the runner first lands on it.</summary>
        public bool Crumble
        {
            get => crumble;
            set { bool was = inRoofList && MayMove; crumble = value; if (inRoofList && !was && MayMove) roofList?.MoverChanged(); }
        }

        /// <summary>Widened by the wide-roofs power, until it narrows back.</summary>
        public bool PowerWide
        {
            get => powerWide;
            set { bool was = inRoofList && MayMove; powerWide = value; if (inRoofList && !was && MayMove) roofList?.MoverChanged(); }
        }

        /// <summary>The tick the runner first landed on a crumbling roof; it crumbles away a while after.</summary>
        public int? CrumbleTick
        {
            get => crumbleTick;
            set { bool was = inRoofList && MayMove; crumbleTick = value; if (inRoofList && !was && MayMove) roofList?.MoverChanged(); }
        }

        /// <summary>
        /// Whether the roof may have anything to do on a tick at full swing speed with no roof
        /// widening: a still roof that neither crumbles nor is widened has not. A crumbling roof
        /// counts from the start, so a landing on it changes nothing here.
        /// </summary>
        internal bool MayMove
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)] get => travel > 0f | crumble | crumbleTick.HasValue | powerWide;
        }

        public Coin? Coin
        {
            get => coin;
            set { bool had = inRoofList && CarriesItem; coin = value; if (inRoofList && !had && CarriesItem) roofList?.ItemPlaced(); }
        }

        public Coin? JumpCoin
        {
            get => jumpCoin;
            set { bool had = inRoofList && CarriesItem; jumpCoin = value; if (inRoofList && !had && CarriesItem) roofList?.ItemPlaced(); }
        }

        public Coin? Crystal
        {
            get => crystal;
            set { bool had = inRoofList && CarriesItem; crystal = value; if (inRoofList && !had && CarriesItem) roofList?.ItemPlaced(); }
        }

        /// <summary>Whether a coin, a jump coin or a crystal is on the roof (all three read, one branch for the caller).</summary>
        internal bool CarriesItem
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)] get => coin.HasValue | jumpCoin.HasValue | crystal.HasValue;
        }

        public float X
        {
            get { if (swingSince >= 0) CatchUp(); return x; }
            set { if (swingSince >= 0) CatchUp(); x = value; }
        }

        public float PreviousX
        {
            get { if (swingSince >= 0) CatchUp(); return previousX; }
            set { if (swingSince >= 0) CatchUp(); previousX = value; }
        }

        public double Phase
        {
            get { if (swingSince >= 0) CatchUp(); return phase; }
            set { if (swingSince >= 0) CatchUp(); phase = value; }
        }

        /// <summary>
        /// Replays the full-speed swing steps the clock counted since the roof was last up to date:
        /// the phase sums one by one, the left edge of the last two steps from their phases.
        /// </summary>
        void CatchUp()
        {
            int now = swingClock!.Steps;
            int steps = now - swingSince;
            swingSince = now;
            if (steps == 0) return;
            double p = phase;
            for (int i = 1; i < steps; i++) p += 1.0 * SwingSpeed;
            previousX = steps == 1 ? x : (float)(RouteX + TarvelMath.Sine(p) * RouteTravel);
            p += 1.0 * SwingSpeed;
            phase = p;
            x = (float)(RouteX + TarvelMath.Sine(p) * RouteTravel);
        }

        /// <summary>Brings the roof up to date; it stays with the clock.</summary>
        internal void CatchUpSwing()
        {
            if (swingSince >= 0) CatchUp();
        }

        /// <summary>Brings the roof up to date and hands its motion back to the run.</summary>
        internal void LeaveSwingClock()
        {
            if (swingSince < 0) return;
            CatchUp();
            swingSince = -1;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal void Recycle()
        {
            swingSince = -1;
            x = Y = W = BaseX = travel = previousX = 0f;
            Number = 0;
            SpringRoof = crumble = Ice = Crumbled = Risky = RecoveryRoof = false;
            RiskRewardClaimed = powerWide = PowerSpring = CampaignResumeRoof = false;
            crumbleTick = SpringContactTick = null;
            Bonus = BonusKind.None;
            coin = jumpCoin = crystal = null;
            RouteX = RouteY = RouteW = RouteTravel = phase = SwingSpeed = 0.0;
            DroneBroken = DebrisBroken = false;
            Obstacle = HazardKind.None;
            ObstacleSide = 0;
            ObstacleX = ObstaclePreviousY = 0f;
        }
    }

    /// <summary>
    /// The free roofs, a stack over a plain array: a store into a Platform[] needs no array type
    /// check, Platform being sealed, where the shared generic Stack pays for one on every push.
    /// A roof handed out or trimmed off is no longer held.
    /// </summary>
    internal sealed class RoofPool(int capacity)
    {
        Platform?[] items = new Platform?[capacity];

        internal int Count { get; private set; }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal void Push(Platform roof)
        {
            if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[Count++] = roof;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal Platform Pop()
        {
            Platform roof = items[--Count]!;
            items[Count] = null;
            return roof;
        }

        internal void TrimTo(int count)
        {
            while (Count > count) items[--Count] = null;
        }
    }

    /// <summary>Counts the ticks at full swing speed; roofs left to it catch up by its count.</summary>
    internal sealed class SwingClock
    {
        internal int Steps;
    }

    /// <summary>The centre of a gold coin, a purple jump coin or the campaign crystal.</summary>
    public readonly struct Coin(float x, float y)
    {
        public readonly float X = x;
        public readonly float Y = y;
    }

    /// <summary>An RGBA colour of four floats, as the renderer takes it.</summary>
    public readonly struct Color(float r, float g, float b, float a)
    {
        public readonly float R = r, G = g, B = b, A = a;

        /// <summary>An opaque colour from #RRGGBB.</summary>
        public static Color FromRgb(int rgb) =>
            new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
    }

    // Effect records are values kept in pre-sized lists so that a tick allocates nothing; the
    // renderer reads copies through the read-only views.
    public struct Particle
    {
        public float X, Y, Vx, Vy, Life;
        public Color Color;
    }

    public struct Popup
    {
        public float X, Y;
        /// <summary>Ticks left.</summary>
        public int Life;
        /// <summary>Tick of creation.</summary>
        public int Tick;
        public int Points;
        public int ScoreTier;
        internal RunText text;
        public Color Color;
        public PopupKind Kind;

        public string Text { readonly get => text.Spell(); set => text = value; }
    }

    public enum PopupKind
    {
        WorldStatus = 0,
        Points = 1,
        Coin = 2,
        JumpBonus = 3,
        Crystal = 4,
        DashReady = 5,
    }

    public struct Impact
    {
        public TarvelFeedback Kind;
        public float X, Y;
        public float Strength;
        public int Tick;
        public int Direction;
    }

    public struct DashTracePoint
    {
        public float X, Y;
        public int Tick;
    }

    public struct CoinPull
    {
        public float X, Y;
        public bool IsJumpCoin;
        public int Tick;
    }

    /// <summary>One hand-placed opening roof of a campaign stage.</summary>
    public readonly struct OpeningRoof(int x, int width, int rise, bool ice, int hoistSide)
    {
        public readonly int X = x;
        public readonly int Width = width;
        public readonly int Rise = rise;
        public readonly int HoistSide = hoistSide;
        public readonly bool Ice = ice;
    }

    public enum BonusKind
    {
        None = 0,
        Spring = 1,
        Clock = 2,
    }

    public enum AchievementSignal
    {
        RiskyLanding = 0,
        StormSurvived = 1,
        WallFlip = 2,
        MagnetCoin = 3,
    }

    public enum HazardKind
    {
        None = 0,
        Brick = 1,
        Pigeon = 2,
        Vent = 3,
        Sign = 4,
        Gutter = 5,
        Hoist = 6,
        Hatch = 7,
    }

    /// <summary>One hazard of this tick, rebuilt every tick; the hit test uses its box.</summary>
    public struct Hazard(
        Platform anchor, HazardKind kind, float anchorX, int direction, float x, float y, float w, float h,
        float visualPhase, bool isWarning, float warningProgress, bool isEncounter, float warningTargetX,
        float warningTargetY, bool isFocusedEncounter, bool isResting, float openProgress)
    {
        public HazardKind Kind = kind;
        public float X = x, Y = y, W = w, H = h;
        public float AnchorX = anchorX;
        public float AnchorY = anchor.Y;
        public float WarningTargetX = warningTargetX, WarningTargetY = warningTargetY;
        public int Direction = direction;
        public bool IsWarning = isWarning;
        public bool IsEncounter = isEncounter;
        public bool IsFocusedEncounter = isFocusedEncounter;
        public bool IsResting = isResting;
        public float WarningProgress = warningProgress;
        public float VisualPhase = visualPhase;
        public float OpenProgress = openProgress;
        public Platform Anchor = anchor;

        public const float HatchOpenThreshold = 0.55f;

        public readonly bool IsOpen => Kind == HazardKind.Hatch && OpenProgress >= HatchOpenThreshold;
    }

    /// <summary>The workshop levels and skin jump bonus a round is played with; a level not named is 0.</summary>
    public readonly record struct UpgradeLevels(int Jump = 0, int Speed = 0, int Dash = 0, int Magnet = 0, int DoubleJump = 0,
        int SkinBonus = 0, int Trampoline = 0, int Crumble = 0)
    {
        /// <summary>Every level 0: online rounds, and campaign stages until their tape's header says otherwise.</summary>
        public static UpgradeLevels None => default;
    }

    /// <summary>The seven workshop upgrade levels carried into a campaign run and its tape header.</summary>
    public readonly struct CampaignUpgrades(int jump, int speed, int dash, int magnet, int doubleJump, int trampoline, int crumble)
    {
        public readonly int Jump = jump;
        public readonly int Speed = speed;
        public readonly int Dash = dash;
        public readonly int Magnet = magnet;
        public readonly int DoubleJump = doubleJump;
        public readonly int Trampoline = trampoline;
        public readonly int Crumble = crumble;

        public bool IsLegal =>
            Jump >= 0 && Jump < UpgradePowerLevels
            && Speed >= 0 && Speed <= 8
            && Dash >= 0 && Dash <= 8
            && Magnet >= 0 && Magnet < MagnetRangeLevels
            && DoubleJump >= 0 && DoubleJump < DoubleJumpHeightLevels
            && Trampoline >= 0 && Trampoline <= RoofUpgradeMaxLevel
            && Crumble >= 0 && Crumble <= RoofUpgradeMaxLevel;

        public bool IsStandard =>
            Jump == 0 && Speed == 0 && Dash == 0 && Magnet == 0 && DoubleJump == 0 && Trampoline == 0 && Crumble == 0;
    }

    /// <summary>The weather of a zone band.</summary>
    public readonly struct ZoneRules
    {
        public readonly bool Wind, Drones, Ice, Debris;
        public readonly float Pressure;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public ZoneRules(int band)
        {
            Wind = band == 1 || band > 4;
            Drones = band == 2 || band > 4;
            Ice = band == 3 || band > 5;
            Debris = band == 4 || band > 6;
            Pressure = band < 5 ? 0f : (float)(band - 4) / (float)(band + 3);
        }
    }
}
