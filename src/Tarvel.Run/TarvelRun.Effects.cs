using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarvel;

// Tricks, the combo, the dash charge, the floor counter and the effect records the renderer draws.
// Points and floors are simulation state; the effect records and the reports (tones, feedback)
// never feed back into it.
public sealed partial class TarvelRun
{
    public const int DashReadyPopupTicks = 91;
    public const int AltitudeAnnouncementTicks = 175;
    const int ScorePopupTicks = 101;
    const float ParticleGravity = 0.16f;
    const float PopupDrift = 0.65f;
    const float ComboToneBase = 350f;
    const float ComboToneDuration = 0.15f;
    const int ComboToneSteps = 16;

    // 1.095^m for m = 0..16, each step a float product, so the tone needs no power function.
    static readonly float[] comboToneFactors = BuildComboToneFactors();

    static float[] BuildComboToneFactors()
    {
        var factors = new float[ComboToneSteps + 1];
        factors[0] = 1f;
        for (int m = 1; m <= ComboToneSteps; m++) factors[m] = factors[m - 1] * 1.095f;
        return factors;
    }

    /// <summary>
    /// Every tone a round can ask for, as its frequency and duration exactly as it is asked: the
    /// combo's rising steps, the encounter's warning and the storm's, so a player can make them all
    /// before the round's first frame.
    /// </summary>
    public static IReadOnlyList<(float Frequency, float Duration)> Tones { get; } = BuildTones();

    static (float, float)[] BuildTones()
    {
        var tones = new (float, float)[ComboToneSteps + 3];
        for (int m = 0; m <= ComboToneSteps; m++) tones[m] = (comboToneFactors[m] * ComboToneBase, ComboToneDuration);
        tones[ComboToneSteps + 1] = (EncounterToneFrequency, EncounterToneDuration);
        tones[ComboToneSteps + 2] = (StormToneFrequency, StormToneDuration);
        return tones;
    }

    /// <summary>The combo tier of a multiplier: 3 from 8, 2 from 4, 1 from 2, else 0.</summary>
    public static int ComboTierFor(int multiplier) => multiplier >= 8 ? 3 : multiplier >= 4 ? 2 : multiplier >= 2 ? 1 : 0;

    /// <summary>The tier of the running combo; under the legacy combo rules a multiplier above 5 is already the top tier.</summary>
    public int ComboTier => legacyComboRules && ComboMultiplier > 5 ? 3 : ComboTierFor(ComboMultiplier);

    public bool DashTraceActive => Ticks < dashTraceUntil && Player.Dash > 0;

    internal void ClearCombo()
    {
        ComboTime = 0;
        ComboMultiplier = legacyComboRules ? 0 : 1;
        comboText = default;
    }

    internal void Announce(string text, int duration)
    {
        Announcement = text;
        announcementTicks = duration;
    }

    // ---- aging --------------------------------------------------------------------------------

    // The living records move down over the dead ones in one pass, keeping their order. A record
    // is moved as it was and aged in its new place: copying it whole right after writing its
    // fields would stall on every move.
    void UpdateEffects()
    {
        Span<Particle> sparks = CollectionsMarshal.AsSpan(particles);
        int kept = 0;
        for (int i = 0; i < sparks.Length; i++)
        {
            ref Particle s = ref sparks[i];
            if (!(s.Life - 1f > 0f)) continue;
            if (kept == i)
            {
                // nothing has died below it yet: aged where it stands
                s.X += s.Vx;
                s.Y += s.Vy;
                s.Vy += ParticleGravity;
                s.Life -= 1f;
                kept++;
                continue;
            }
            // moved in a copy and written back whole: reading fields back out of a spark just
            // moved down the list would wait on that wide store
            Particle p = s;
            p.X += p.Vx;
            p.Y += p.Vy;
            p.Vy += ParticleGravity;
            p.Life -= 1f;
            sparks[kept++] = p;
        }
        if (kept < sparks.Length) particles.RemoveRange(kept, sparks.Length - kept);

        Span<Popup> shown = CollectionsMarshal.AsSpan(popups);
        kept = 0;
        for (int i = 0; i < shown.Length; i++)
        {
            if (!(shown[i].Life - 1 > 0)) continue;
            if (kept != i) shown[kept] = shown[i];
            ref Popup p = ref shown[kept++];
            if (!ReducedMotion) p.Y -= PopupDrift;
            p.Life -= 1;
        }
        if (kept < shown.Length) popups.RemoveRange(kept, shown.Length - kept);

        for (int i = coinPulls.Count - 1; i >= 0; i--)
            if (Ticks - coinPulls[i].Tick > CoinPullDuration - 1) coinPulls.RemoveAt(i);

        while (impacts.Count > 0 && Ticks - impacts[0].Tick >= ImpactDuration) impacts.RemoveAt(0);
        while (dashTrace.Count > 0 && Ticks - dashTrace[0].Tick >= DashTraceDuration) dashTrace.RemoveAt(0);
    }

    // ---- effect records -----------------------------------------------------------------------

    internal void RecordDashTrace()
    {
        if (ReducedMotion) return;
        dashTrace.Add(new DashTracePoint { X = Player.X + 12f, Y = Player.Y + 17f, Tick = Ticks });
    }

    internal void AddImpact(TarvelFeedback kind, float x, float y, int direction, float strength)
    {
        if (!ReducedMotion)
            impacts.Add(new Impact { Kind = kind, X = x, Y = y, Tick = Ticks, Direction = direction, Strength = strength });
        RaiseFeedback(kind);
    }

    internal void AddPopup(float x, float y, RunText text, int life, Color color, PopupKind kind, int points, int scoreTier)
    {
        if (Unwatched) return;
        popups.Add(new Popup
        {
            X = x, Y = y, text = text, Life = life, Color = color, Kind = kind,
            Points = points, ScoreTier = scoreTier, Tick = Ticks,
        });
    }

    internal void AddScorePopup(int points, int tier) =>
        AddPopup(Player.X + 12f, Player.Y - 5f, "", ScorePopupTicks, Gold, PopupKind.Points, points, tier);

    internal void Burst(float x, float y, Color color, int count, float maxLife = float.PositiveInfinity)
    {
        if (ReducedMotion) return;
        for (int i = 0; i < count; i++)
        {
            double r1 = effectsRandom.NextDouble();
            double r2 = effectsRandom.NextDouble();
            double r3 = effectsRandom.NextDouble();
            particles.Add(new Particle
            {
                X = x, Y = y,
                Vx = (float)(r1 - 0.5) * 5f,
                Vy = (float)r2 * -4f,
                Life = Math.Min(maxLife, (float)r3 * 16f + 18f),
                Color = color,
            });
        }
    }

    // ---- coins --------------------------------------------------------------------------------

    internal void CollectCoins(float fromX, float fromY)
    {
        float reach = magnetRanges[Daily ? 0 : magnetLevel];
        Runner player = Player;
        float stepX = player.X - fromX;
        float stepY = player.Y - fromY;
        float distanceSquared = stepX * stepX + stepY * stepY;

        // A coin, jump coin or crystal further than this above or below the whole of this tick's
        // move is out of every pickup (29 up or down) and magnet reach (at most 64), whatever the
        // rounding (a few units even a million floors up): the roof is passed over without a test
        // that could only fail. It keeps the coins left on the roofs stored below the screen out
        // of the pass, too.
        const float FarAway = 128f;
        float nearTop = Math.Min(fromY, player.Y) + 15f - FarAway;
        float nearBottom = Math.Max(fromY, player.Y) + 15f + FarAway;

        // A pickup only takes a coin off its roof and reports it; no roof joins or leaves the list
        // and nothing is put on a roof, so the slots stay valid through the pass. A roof that
        // carries nothing has nothing to take: only the roofs that carry something are visited,
        // in the order of the list.
        int lowest = platforms.FirstSlot + FirstRoofReaching(nearBottom, storedItemTop);
        foreach (int slot in platforms.ItemSlots())
        {
            if (slot < lowest) continue;
            Platform roof = platforms.AtSlot(slot);
            if (!CarriesNear(roof, nearTop, nearBottom)) continue;
            if (!Daily && roof.Coin is Coin coin
                && CollectCoin(roof.Number, coin, false, fromX, fromY, stepX, stepY, distanceSquared, reach))
            {
                roof.Coin = null;
                if (Training && roof.Number == 3) TrainingCoinCollected = true;
            }
            if (roof.JumpCoin is Coin jumpCoin
                && CollectCoin(roof.Number, jumpCoin, true, fromX, fromY, stepX, stepY, distanceSquared, reach))
            {
                roof.JumpCoin = null;
            }
            CollectCampaignCrystal(roof, fromX, fromY, stepX, stepY, distanceSquared);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool CarriesNear(Platform roof, float top, float bottom) =>
        (roof.Coin is Coin coin && coin.Y > top && coin.Y < bottom)
        || (roof.JumpCoin is Coin jump && jump.Y > top && jump.Y < bottom)
        || (roof.Crystal is Coin crystal && crystal.Y > top && crystal.Y < bottom);

    // The contact test is inlined into the coin pass; taking the coin, the rare part, is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool CollectCoin(int roofFloor, Coin coin, bool isJumpCoin, float fromX, float fromY,
        float stepX, float stepY, float distanceSquared, float reach)
    {
        // Everything from the centre of the runner's box before the tick.
        float offsetX = coin.X - (fromX + 12f);
        float offsetY = coin.Y - (fromY + 15f);
        float t = distanceSquared == 0f ? 0f : Clamp((offsetX * stepX + offsetY * stepY) / distanceSquared, 0f, 1f);
        float closestX = offsetX - t * stepX;
        float closestY = offsetY - t * stepY;

        bool contact = sweptCoinPickup
            ? CrossesCoinPickup(offsetX, offsetY, stepX, stepY)
            : (Math.Abs(closestX) < 19f && Math.Abs(closestY) < 22f)
              || (Math.Abs(offsetX - stepX) < 19f && Math.Abs(offsetY - stepY) < 22f);
        bool magnet = false;
        if (!contact)
        {
            if (reach == 0f || !(closestX * closestX + closestY * closestY <= reach * reach)) return false;
            magnet = true;
        }
        TakeCoin(roofFloor, coin, isJumpCoin, magnet);
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void TakeCoin(int roofFloor, Coin coin, bool isJumpCoin, bool magnet)
    {
        RunText text;
        if (isJumpCoin)
        {
            jumpCoinCount += 1;
            text = RunText.JumpBonus(jumpCoinCount);
        }
        else
        {
            GoldCoins += 1;
            text = "+1 moneta";
            RaiseCoinCollected(roofFloor);
        }

        if (magnet)
        {
            RaiseAchievement(AchievementSignal.MagnetCoin);
            if (!ReducedMotion) coinPulls.Add(new CoinPull { X = coin.X, Y = coin.Y, IsJumpCoin = isJumpCoin, Tick = Ticks });
        }

        Color color = isJumpCoin ? JumpCoinColor : Gold;
        AddPopup(coin.X, coin.Y - 7f, text, ScorePopupTicks, color, isJumpCoin ? PopupKind.JumpBonus : PopupKind.Coin, 0, 0);
        Burst(coin.X, coin.Y, color, 9);
        RaiseFeedback(isJumpCoin ? TarvelFeedback.JumpCoin : TarvelFeedback.Coin);
    }

    /// <summary>
    /// Whether the runner's centre, moving by the step from the given offset to the coin, passes
    /// within the pickup radii of it: the overlap of the two axes' entry and exit times.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CrossesCoinPickup(float offsetX, float offsetY, float stepX, float stepY)
    {
        float enter = 0f, exit = 1f;
        return ClipCoinAxis(offsetX, stepX, CoinPickupRadiusX, ref enter, ref exit)
            && ClipCoinAxis(offsetY, stepY, CoinPickupRadiusY, ref enter, ref exit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ClipCoinAxis(float offset, float step, float radius, ref float enter, ref float exit)
    {
        if (step == 0f) return radius >= Math.Abs(offset);
        float a = (offset - radius) / step;
        float b = (offset + radius) / step;
        enter = Math.Max(enter, Math.Min(a, b));
        exit = Math.Min(exit, Math.Max(a, b));
        return exit >= enter;
    }

    // ---- tricks -------------------------------------------------------------------------------

    internal void AddTrick(RunText label, int basePoints, int startingMultiplier, bool breaksCombo)
    {
        int oldTier = ComboTier;
        if (breaksCombo)
        {
            ClearCombo();
        }
        else
        {
            ComboMultiplier = ComboTime >= 1 ? ComboMultiplier + 1 : startingMultiplier;
            ComboTime = ComboDuration;
        }

        int newTier = ComboTier;
        if (newTier > oldTier) LastComboTierTick = Ticks;

        Runner player = Player;
        bool chargeFilled = false;
        if (Charge <= DashCapacity - 1)
        {
            Charge += 1;
            if (Charge == DashCapacity)
            {
                chargeFilled = true;
                AddPopup(player.X + 12f, player.Y - 28f, "Zryw gotowy", DashReadyPopupTicks, Gold, PopupKind.DashReady, 0, 0);
                AddImpact(TarvelFeedback.DashReady, player.X + 12f, player.Y + 15f, 0, 1f);
            }
        }

        if (!breaksCombo) RoundBestCombo = Math.Max(RoundBestCombo, ComboMultiplier);

        int points = ComboMultiplier * basePoints;
        lastTrickName = label;
        LastTrickPoints = points;
        LastTrickTick = Ticks;
        AddScorePopup(points, newTier);
        Points += points;

        if (!breaksCombo) comboText = RunText.ComboLine(label, ComboMultiplier, points);

        // A full charge speaks for itself: no tone or tier sound on top of it.
        if (chargeFilled) return;
        if (newTier > oldTier)
            RaiseFeedback(newTier == 1 ? TarvelFeedback.ComboTwo : newTier == 2 ? TarvelFeedback.ComboFour : TarvelFeedback.ComboHigh);
        else
            RaiseTone(comboToneFactors[Math.Clamp(ComboMultiplier, 0, ComboToneSteps)] * ComboToneBase, ComboToneDuration);
    }

    // ---- floors -------------------------------------------------------------------------------

    internal void AdvanceFloor(int number)
    {
        int oldFloor = Floor;
        int oldAltitude = altitudeIndex;
        Floor = number;

        if (!Daily && doubleLevel >= 1 && oldFloor / DoubleJumpInterval < number / DoubleJumpInterval && !DoubleReady)
        {
            DoubleReady = true;
            Runner player = Player;
            AddPopup(player.X + 12f, player.Y - 25f, "Podwójny skok gotowy", 70, Gold, PopupKind.WorldStatus, 0, 0);
        }

        altitudeIndex = AltitudeIndexForFloor(Floor);
        if (altitudeIndex != oldAltitude)
        {
            PreviousSky = skyIds[oldAltitude];
            SkyFadeStart = Ticks;
            if (CampaignGoalFloor == 0) Announce(AltitudeName, AltitudeAnnouncementTicks);
        }

        TrackCampaignFloor(number);
    }
}
