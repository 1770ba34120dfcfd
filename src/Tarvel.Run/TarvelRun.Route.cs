using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tarvel;

// Route planning is double throughout and converted to float only where a roof's drawn geometry
// is set. The online service regenerates the same route from the seed, so the draw order and the
// evaluation order of every sum below are part of the rules.
public sealed partial class TarvelRun
{
    /// <summary>Appends roofs until the route reaches above the screen and up to the given floor.</summary>
    // inlined into the tick, where it most often has nothing to append
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ExtendRoute(int minimumFloor)
    {
        while (true)
        {
            Platform p = platforms[^1];
            if (!(p.RouteY > (double)(-130f - Camera) || p.Number < minimumFloor)) return;
            if (CampaignGoalFloor != 0 && p.Number >= CampaignGoalFloor) return;
            AddNextRoof(p);
        }
    }

    void AddNextRoof(Platform p)
    {
        int n = p.Number + 1;
        int c = p.Number % 12;
        int v = simulationRulesVersion;
        int goal = CampaignGoalFloor;
        double ease = campaignEase;
        bool special = specialCampaign;
        bool accessible = AccessibleCampaign;

        // only a stage with a hand-made opening has a roof to look up
        Platform? opening = campaignOpening is null ? null : CreateCampaignOpeningRoof(p, n);
        if (opening is not null)
        {
            PlaceCoins(opening, opening.RouteX + opening.RouteW * 0.5);
            PlaceCampaignCrystal(p, opening);
            AddRecoveryRoof(p, opening);
            platforms.Add(opening);
            return;
        }

        bool runway = n < 7 && v == TarvelCampaignCatalog.RunwayRulesVersion;
        bool rest = n == goal || runway
            || (SoloCampaignRoute && !CampaignHard && 0 < n && n < goal && n % CampaignCheckpointInterval == 0);

        double d = balancedCampaign ? ease * 42.0 + 80.0 : 65.0;
        // Past the ramp the level is exactly 1.0. For a finite d > 0 and a numerator >= d the exact
        // quotient is >= 1, so its rounding is >= 1.0 (rounding is monotone and 1.0 is a double) and
        // the Min gives 1.0; a NaN fails the comparison and takes the division. Skipping it there
        // keeps the slowest operation of a roof off the route's chain of sums.
        double numerator = (ease * -0.65 + 1.0) * campaignDifficultyBias + n;
        double level = numerator >= d && d > 0.0 && double.IsFinite(d) ? 1.0 : Math.Min(1.0, numerator / d);

        double w;
        double r = NextRouteValue();
        if (balancedCampaign)
            w = level * -52.0 + 128.0 + r * 15.0 + (c == 0 ? 16.0 : 0.0) - (n != goal && special ? 10.0 : 0.0) + ease * 20.0;
        else
            w = level * -70.0 + 150.0 + r * 20.0 + (c == 0 ? 24.0 : 0.0);

        if (n > 6 && variedRoofWidths && !rest)
        {
            if (c == 0 || c == 6) w = Math.Min(194.0, w * 1.23 + 12.0);
            else if (c == 1 || c == 7) w = Math.Max(62.0, w * 0.74);
        }
        if (runway) w = Math.Max(w, n < 4 ? 168.0 : 148.0);
        if (accessible && !rest) w = Math.Max(w, level * -24.0 + 124.0);

        bool swingCandidate = c == 3 || c == 9 || (c == 5 && special);
        int swingStart = (int)(ease * 18.0) + (special ? 5 : 8);
        double travel = swingCandidate && n >= swingStart && !rest ? level * 13.0 + 20.0 : 0.0;
        if (accessible) travel = travel * 0.7;

        double reach;
        if (p.Number == 0)
        {
            reach = 44.0;
        }
        else
        {
            reach = Math.Min(182.0, level * 18.0 + 84.0 + (w + p.RouteW) * 0.25 - p.RouteTravel - travel);
            if (n > 1) reach = reach * (ease * -0.32 + 1.0);
            if (runway) reach = Math.Min(reach, p.Number * 7 + 73);
        }

        double h = w * 0.5;
        double previousCenter = p.RouteX + p.RouteW * 0.5;
        double margin = h + travel + 7.0;
        double left = Math.Max(margin, previousCenter - reach);
        double right = Math.Min(400.0 - margin, previousCenter + reach);
        double center = NextPlatformCenter(n, previousCenter, reach, left, right);

        int zone = ZoneFor(n);
        var zoneRules = new ZoneRules(zone);

        double rise;
        r = NextRouteValue();
        if (balancedCampaign)
            rise = level * 22.0 + 61.0 + r * 8.0 + (c == 6 ? 5.0 : 0.0) + (special ? 3.0 : 0.0) + ease * -12.0;
        else
            rise = level * 26.0 + 49.0 + r * 10.0 + (c == 6 ? 6.0 : 0.0);
        if (runway) rise = Math.Min(rise, n * 2 + 46);
        if (accessible) rise = rise * 0.88;

        double phase = 0.0, speed = 0.0;
        if (travel > 0.0)
        {
            double r1 = NextRouteValue();
            double r2 = NextRouteValue();
            phase = r1 * Math.PI + r1 * Math.PI;
            speed = level * 0.012 + 0.023 + r2 * 0.018;
        }

        // A fresh roof is not on the swing clock yet, so its edges and phase are written directly;
        // nor is it in the roof list, which sees its motion and items as it joins, so those are too.
        // A roof that does not swing keeps phase +0.0, and Sine(+0.0) returns its argument, +0.0,
        // so travel * Sine(phase) is exactly travel * 0.0 there: the same product, without the call.
        Platform roof = NewRoof();
        double baseX = center - h;
        roof.Number = n;
        roof.RouteX = baseX;
        roof.RouteY = p.RouteY - rise;
        roof.RouteW = w;
        roof.RouteTravel = travel;
        roof.phase = phase;
        roof.SwingSpeed = speed;
        roof.W = (float)w;
        roof.BaseX = (float)baseX;
        roof.Y = (float)roof.RouteY;
        roof.travel = (float)travel;
        roof.x = roof.previousX = (float)(baseX + travel * (travel > 0.0 ? TarvelMath.Sine(phase) : 0.0));

        if (!rest)
        {
            roof.Bonus = c == 11 && clockBonusEnabled ? BonusKind.Clock : c == 4 ? BonusKind.Spring : BonusKind.None;
            roof.SpringRoof = c == 6 && n > 6;
            roof.crumble = n >= (int)(ease * 20.0) + 4 && (c == 3 || c == 9 || (c == 1 && special));
            roof.Ice = zoneRules.Ice && (c % 3 == 1 || (zone > 8 && c % 4 == 0));
            if (c != 11) PlanObstacle(p, roof);
        }

        if (n == goal)
        {
            campaignFinishY = roof.Y;
            if (SoloCampaignRoute && wideCampaignFinish)
            {
                roof.X = roof.PreviousX = roof.BaseX = 0f;
                roof.W = 400f;
            }
        }

        // most roofs carry no coin: the placement has nothing to do unless a coin floor is due
        if (n == nextCoinFloor || n == nextJumpCoinFloor) PlaceCoins(roof, center);
        PlaceCampaignCrystal(p, roof);
        AddRecoveryRoof(p, roof);

        if (!rest && n >= (int)(ease * 12.0) + 9 && (c == 2 || c == 8))
            AddRiskyRoof(p, roof, level);

        platforms.Add(roof);
    }

    /// <summary>The centre of the next roof: one draw for the first roof, three after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal double NextPlatformCenter(int number, double previousCenter, double reach, double left, double right)
    {
        if (number == 1)
        {
            double r = NextRouteValue();
            return (right - left) * r + left;
        }

        double r1 = NextRouteValue();
        double r2 = NextRouteValue();
        double r3 = NextRouteValue();
        // The choices below are coin flips no branch predictor can learn, so both sides are worked
        // out and one is picked by a comparison mask: the same value the branch would give, since
        // nothing here has a side effect (and both comparisons of the turn are evaluated, which
        // changes nothing either: a comparison of doubles never throws). The masks and the picks
        // stay in the floating-point registers, off the slow moves to the integer ones.
        double shortChance = specialCampaign ? 0.12 : 0.22;
        double f = Pick(Below(r1, shortChance), r2 * 0.32 + 0.12, r2 * 0.38 + 0.62);
        double step = f * reach;
        Vector128<double> leftward = Below(r3, 0.5);
        double sign = Pick(leftward, -1.0, 1.0);
        double leftRoom = previousCenter - left, rightRoom = right - previousCenter;
        double room = Pick(leftward, leftRoom, rightRoom);
        double other = Pick(leftward, rightRoom, leftRoom);
        Vector128<double> turn = Below(room, other) & Below(room, step * 0.56);
        sign = Pick(turn, -sign, sign);
        return Math.Max(left, Math.Min(right, step * sign + previousCenter));
    }

    /// <summary>All bits set where <paramref name="a"/> &lt; <paramref name="b"/> (never for a NaN), else none.</summary>
    static Vector128<double> Below(double a, double b) =>
        Vector128.LessThan(Vector128.CreateScalarUnsafe(a), Vector128.CreateScalarUnsafe(b));

    /// <summary><paramref name="yes"/> under an all-bits mask, <paramref name="no"/> under none, bit for bit and without a branch.</summary>
    static double Pick(Vector128<double> mask, double yes, double no) =>
        Vector128.ConditionalSelect(mask, Vector128.CreateScalarUnsafe(yes), Vector128.CreateScalarUnsafe(no)).ToScalar();

    /// <summary>Puts the due gold and jump coins on a fresh roof (not yet in the list) and advances the coin floors.</summary>
    internal void PlaceCoins(Platform platform, double center)
    {
        if (platform.Number == nextCoinFloor)
        {
            double x = center < 200.0 ? platform.RouteX - 31.0 : platform.RouteX + platform.RouteW + 31.0;
            // Gold taken in an earlier campaign attempt stays hidden, but its draw is still spent.
            if (!CampaignHard && campaignGoldCoinFloor < platform.Number)
                platform.coin = new Coin((float)Math.Max(15.0, Math.Min(385.0, x)), (float)(platform.RouteY - 43.0));
            int b = Math.Min(5, platform.Number / 20);
            double r = NextRouteValue();
            if (!ReducedClimbingGold)
                nextCoinFloor += (int)(r * (5 - b / 2)) - b + 7;
            else
                nextCoinFloor += (int)(r * 6.0) + 10;
        }

        if (platform.Number == nextJumpCoinFloor)
        {
            double x = center < 200.0 ? platform.RouteX + platform.RouteW + 20.0 : platform.RouteX - 20.0;
            platform.jumpCoin = new Coin((float)Math.Max(15.0, Math.Min(385.0, x)), (float)(platform.RouteY - 47.0));
            double r = NextRouteValue();
            nextJumpCoinFloor += (int)(r * 5.0) + 6;
        }
    }

    /// <summary>A narrow crumbling side roof beside the new roof, when there is room for one.</summary>
    internal void AddRiskyRoof(Platform previous, Platform safe, double level)
    {
        double previousCenter = previous.RouteX + previous.RouteW * 0.5;
        double reach = level * 18.0 + 84.0 + (previous.RouteW + 50.0) * 0.25 - previous.RouteTravel;
        double lo = Math.Max(11.0, previousCenter - reach - 25.0);
        double hi = Math.Min(339.0, previousCenter + reach - 25.0);
        double leftMax = Math.Min(hi, safe.RouteX - 34.0 - 50.0);
        double rightMin = Math.Max(lo, safe.RouteX + safe.RouteW + 34.0);
        bool leftValid = !(leftMax < lo);
        bool rightValid = !(rightMin > hi);
        if (!leftValid && !rightValid) return;

        double target = previousCenter - 25.0;
        double leftPick = Math.Min(leftMax, Math.Max(lo, target));
        double rightPick = Math.Max(rightMin, Math.Min(hi, target));
        double pick;
        if (leftValid && rightValid)
            pick = Math.Abs(leftPick - target) <= Math.Abs(rightPick - target) ? leftPick : rightPick;
        else
            pick = leftValid ? leftPick : rightPick;

        float x = (float)pick;
        Platform roof = NewRoof();
        roof.X = roof.BaseX = roof.PreviousX = x;
        roof.RouteX = x;
        roof.Y = safe.Y;
        roof.RouteY = safe.RouteY;
        roof.W = 50f;
        roof.RouteW = 50.0;
        roof.Number = safe.Number;
        roof.crumble = true;
        roof.Risky = true;
        if (!Daily && !CampaignHard && !ReducedClimbingGold && roof.Number > campaignGoldCoinFloor)
            roof.coin = new Coin(x + 25f, roof.Y - 17f); // a fresh roof: the list sees it as it joins
        platforms.Add(roof);
    }

    /// <summary>A still, hand-placed roof of the first training round.</summary>
    internal void AddTrainingRoof(int number, float x, float y, float width, Coin? coin)
    {
        Platform roof = NewRoof();
        roof.Number = number;
        roof.X = roof.BaseX = roof.PreviousX = x;
        roof.RouteX = x;
        roof.Y = y;
        roof.RouteY = y;
        roof.W = width;
        roof.RouteW = width;
        roof.Coin = coin;
        platforms.Add(roof);
    }

    /// <summary>The left edge of a swinging roof: the sum and product in double, rounded to float once.</summary>
    public static float MovingRoofBaseX(Platform platform) =>
        (float)(platform.RouteX + TarvelMath.Sine(platform.Phase) * platform.RouteTravel);

    public static int AltitudeIndexForFloor(int floor)
    {
        for (int i = altitudeFloors.Length - 1; i >= 1; i--)
            if (floor >= altitudeFloors[i]) return i;
        return 0;
    }

    public static string SkyForFloor(int floor) => skyIds[AltitudeIndexForFloor(floor)];
}
