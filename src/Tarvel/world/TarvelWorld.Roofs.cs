/*
 * Paints the playfield in front of the sky: roofs with their bonuses and coins, and the order in
 * which hazards, effects and the hero are laid over them. PaintPlayfield drives a frame and sends
 * each roof through PaintRoofOfPlayfield, which works out place, visibility, crumbling and spring
 * compression before PaintPlatform draws the body. The batch covers earlier shapes with later
 * ones, so the order of calls is part of the picture. Two cameras are in play: the displayed one
 * places things, and the simulation's one decides the danger glow and how far a roof has faded. A
 * location stands for the campaign look; without one, colours come from the floor's altitude band.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Profile;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    /// <summary>The four colours of a roof: its top face, its front, its lip and highlight, and its struts.</summary>
    public readonly record struct RoofColors(Color32 Surface, Color32 Face, Color32 Edge, Color32 Support);

    /// <summary>
    /// The arguments are positional and share one type, in the order surface, face, edge, support;
    /// a swapped pair would still compile and show up only on screen.
    /// </summary>
    static readonly RoofColors StreetRoof = new(Rgb(0x737490), Rgb(0x54536E), Rgb(0xC8B0AD), Rgb(0x313349));
    static readonly RoofColors CityRoof = new(Rgb(0x737FA1), Rgb(0x485875), Rgb(0xADAEC8), Rgb(0x29334C));
    static readonly RoofColors CloudRoof = new(Rgb(0xCDE1F5), Rgb(0x9FB7D6), Rgb(0xEEF8FF), Rgb(0xA5C4E4));
    static readonly RoofColors StratosphereRoof = new(Rgb(0x75ADBF), Rgb(0x3F7389), Rgb(0xBDEAFB), Rgb(0x29475E));
    static readonly RoofColors GalaxyRoof = new(Rgb(0x9A74BC), Rgb(0x634584), Rgb(0xEDC2FF), Rgb(0x46345E));
    static readonly RoofColors SpaceRoof = new(Rgb(0x8880A3), Rgb(0x554E6C), Rgb(0xC2B7D3), Rgb(0x443B58));

    /// <summary>The roof colours of an altitude band; "space" and any band not listed share one set.</summary>
    public static RoofColors BandRoofColors(string band) => band switch
    {
        "street" => StreetRoof,
        "roofs" => CityRoof,
        "clouds" => CloudRoof,
        "stratosphere" => StratosphereRoof,
        "galaxy" => GalaxyRoof,
        _ => SpaceRoof,
    };

    static readonly Color32 DangerGlow = Rgb(0xF06653);
    static readonly Color32 RoofTrack = Rgb(0x91B1FF);
    static readonly Color32 HeroShadow = Rgb(0x172039, 115);
    static readonly Color32 ClockBonus = Rgb(0xEFAAFF), ClockBonusInk = Rgb(0x152338);
    static readonly Color32 JumpCoinStreak = Rgb(0xE4C6FF), CoinStreak = Rgb(0xADFBEC);
    static readonly Color32 WindStreak = Rgb(0xB0F9DB, 96);

    /// <summary>
    /// Everything of a run frame in front of the sky, back to front: danger glow, lanes, roofs with
    /// their bonuses, coins and coins flying to the hero, hazards, then (outside the victory scene)
    /// wind, particles, effects, the skin trail, the power aura and the hero.
    /// </summary>
    internal void PaintPlayfield(TarvelRun run, float alpha, float time, float camera, float simulationCamera, float playerX, float playerY,
        TarvelSkin skin, in TarvelTrailAccent accent, TarvelLocation? location, bool celebrating, string? artId)
    {
        var reduced = run.ReducedMotion;
        if (run.Scrolling)
        {
            // The glow begins when the hero passes 404 on the simulation's camera and deepens over
            // the next 126 units. At 467 v is 0.5 and the opacity 0.35; the cap of 0.75 is reached
            // near 539. The displayed camera is not used, so lifting the view does not hide the
            // danger.
            var v = MathF.Max(0f, (simulationCamera + playerY - 404f) / 126f);
            var a = MathF.Min(0.75f, 0.7f * v);
            // The upper end is the same colour with no alpha, so the band fades out without
            // shifting its hue.
            batch.Gradient(0f, 455f, 400f, 75f, DangerGlow with { A = 0 }, Fade(DangerGlow, a));
        }

        if (location is null) PaintFocusedHazardLanes(run, camera);

        var roofs = run.Platforms;
        for (var i = 0; i < roofs.Count; i++)
            PaintRoofOfPlayfield(run, roofs[i], alpha, time, camera, simulationCamera, playerX, location, celebrating);

        // Coins and crystals wait for a second pass over the roofs; in the first, a roof later in
        // the list could cover the coin of an earlier one.
        for (var i = 0; i < roofs.Count; i++)
        {
            var roof = roofs[i];
            // A daily run hides only the ordinary coins; jump coins are painted in either mode.
            if (!run.Daily && roof.Coin is { } coin) PaintVisibleCoin(coin.X, coin.Y + camera, false);
            if (roof.JumpCoin is { } jumpCoin) PaintVisibleCoin(jumpCoin.X, jumpCoin.Y + camera, true);
            if (run.CampaignCrystalAvailable && roof.Crystal is { } crystal)
                PaintCampaignCrystal(crystal.X, crystal.Y + camera, time, reduced);
        }

        // The hero's position is a corner, and the offset of 12 and 15 gives the point that coin
        // pulls, aura and orbit are centred on.
        var hero = new Vector2(playerX + 12f, camera + playerY + 15f);
        var pulls = run.CoinPulls;
        for (var i = 0; i < pulls.Count; i++) PaintCoinPull(pulls[i], camera, hero, time);

        PaintHazards(run, camera);
        // The victory scene ends here: the hero and the effects below are not painted by this
        // method while celebrating.
        if (celebrating) return;

        if (run.WindActive && !reduced)
            for (var i = 0; i < 12; i++)
                batch.Rect(MathF.Sin(1.8f * i + run.Ticks / 43f) * 180f + 200f, 46f * i + 8f, 12f, 2f, WindStreak);

        var particles = run.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            // A particle keeps its full colour until 14 of its life remain and then fades evenly;
            // with 7 left it is at half.
            batch.Rect(p.X, p.Y + camera, 3f, 3f, Fade(p.Color, Clamp01(p.Life / 14f)));
        }

        // Without an accent colour the impacts use the default dash colour.
        var trailColor = accent.Color is { } c ? Fade(c, 1f) : DashAccent;
        // Reduced motion drops the combo effects, impacts and dash trace altogether. The skin
        // trail and power aura below are still called.
        if (!reduced)
        {
            // The combo effects receive a point with the camera already added, whereas the dash
            // trace and the skin trail take the run's own y and the camera separately. Keep this
            // difference when moving these calls.
            PaintComboEffects(run, time, camera, new Vector2(playerX + 12f, camera + playerY + 18f));
            PaintImpacts(run, time, camera, trailColor);
            PaintDashTrace(run, time, camera, playerX + 12f, playerY + 17f, accent);
        }

        var player = run.Player;
        var motion = PlayfieldHero(player, run.Impacts, reduced, hero.X, hero.Y, time);
        PaintSkinTrail(run, skin, new Vector2(playerX + 12f, playerY + 17f), camera, time);
        PaintPowerAura(run, hero.X, hero.Y, time);
        // Under reduced motion the orbit is painted at time 0, so it stays visible but stands
        // still.
        if (skin.Rarity == "mythic") PaintMythicOrbit(hero, reduced ? 0f : time);
        // The accent tints the scarf only while the dash trace is drawn.
        TarvelRun.Color? scarfAccent = run.DashTraceActive ? accent.Color : null;
        PaintAvatar(skin, motion.Pose, player.Vx, player.Spring, player.Dash != 0, scarfAccent,
            motion.Stride, motion.Tuck, motion.ScarfWave, artId);
    }

    /// <summary>One roof of the playfield with its track, checkpoint, the hero's shadow and its bonus.</summary>
    void PaintRoofOfPlayfield(TarvelRun run, TarvelRun.Platform roof, float alpha, float time, float camera, float simulationCamera,
        float playerX, TarvelLocation? location, bool celebrating)
    {
        var roofY = roof.Y + camera;
        // This early test uses the displayed position, so a roof outside the view costs no further
        // work. A crumbled roof is skipped whatever its place.
        if (roof.Crumbled || roofY > 530f || roofY < -25f) return;
        var visibility = RoofVisibility(roof.Y + simulationCamera);
        if (visibility <= 0f) return;

        var x = roof.X;
        if (roof.Travel > 0f)
        {
            // The track covers the full reach of the roof, from its leftmost edge to its
            // rightmost. With BaseX = 150, Travel = 40 and W = 80 it runs from 110 to 270. It is
            // painted before the roof, which then hides the part beneath it.
            batch.Rect(roof.BaseX - roof.Travel, roofY + (location is null ? 5f : 18f), 2f * roof.Travel + roof.W, 2f,
                Fade(RoofTrack, Clamp01(visibility) / 3f));
            // Only a moving roof is interpolated between the previous and the current tick: from
            // 100 to 104 at alpha 0.5 it is painted at 102. The others keep their X.
            x = roof.PreviousX + (roof.X - roof.PreviousX) * alpha;
        }

        var reduced = run.ReducedMotion;
        var crumbleOpacity = roof.CrumbleTick is { } crumbleTick
            ? CrumbleOpacity(time, crumbleTick, run.CrumbleDurationTicks, reduced) : 1f;
        // A spring roof is pushed down 4.5 at contact and eases back within 10 ticks; after 5
        // ticks 1.125 is left. Without a contact, or under reduced motion, it stays level.
        var compression = reduced || roof.SpringContactTick is not { } contact ? 0f : ContactRecovery(time, contact, 10f) * 4.5f;
        var finish = location is not null && roof.Number == run.CampaignGoalFloor;
        PaintPlatform(roof, x, roofY, visibility, crumbleOpacity, compression, location, finish);

        if (run.IsCampaignCheckpoint(roof.Number)) PaintCampaignCheckpoint(run, roof.Number, x + 11f, roofY, time);

        if (!celebrating && ReferenceEquals(run.Player.Ground, roof))
            batch.Ellipse(Clamp(playerX + 12f, x + 4f, x + roof.W - 4f), roofY - 2f, 8f, 1.8f, HeroShadow, 0f);

        switch (roof.Bonus)
        {
            case TarvelRun.BonusKind.Spring:
                // The floor number shifts the phase of the bob, so boosters on neighbouring roofs
                // don't move in step.
                PaintJumpBooster(x + roof.W / 2f, roofY, visibility, reduced ? 0f : MathF.Sin(time / 12f + roof.Number) * 0.85f);
                break;
            case TarvelRun.BonusKind.Clock:
                // The clock bobs with the run's own tick and sits on the roof's current place, not the interpolated one.
                var cx = roof.X + roof.W / 2f;
                var cy = roofY - 13f + (reduced ? 0f : 2f * MathF.Sin(run.Ticks / 12f + roof.Number));
                var k = Clamp01(visibility);
                batch.Ellipse(cx, cy, 8f, 8f, Fade(ClockBonus, k), 0f);
                batch.Rect(cx - 4f, cy - 1f, 8f, 2f, Fade(ClockBonusInk, k));
                batch.Rect(cx - 1f, cy - 4f, 2f, 8f, Fade(ClockBonusInk, k));
                break;
        }
    }

    /// <summary>Roofs that only the low-hero lift keeps in view fade out over the 40 units below the bottom.</summary>
    internal static float RoofVisibility(float unliftedY)
    {
        // The curve is a smoothstep, level at both ends: 1 at 530 and above it, 0.5 at 550, and 0
        // from 570 on, where the caller stops painting the roof.
        var u = Clamp01((unliftedY - 530f) / 40f);
        return 1f - u * u * (3f - 2f * u);
    }

    /// <summary>A crumbling roof fades over its crumble time with three flickers (none under reduced motion).</summary>
    internal static float CrumbleOpacity(float time, int crumbleTick, int duration, bool reducedMotion)
    {
        var b = Clamp01((time - crumbleTick) / duration);
        // The cosine makes three full waves over the crumble time, with the deepest dips at 1/6,
        // 1/2 and 5/6 of it and none at the end.
        var m = reducedMotion ? 0f : (1f - MathF.Cos(6f * MathF.PI * b)) / 2f;
        var b2 = b * b;
        // The fifth power keeps the roof nearly solid for most of the time and lets it go late,
        // while the square root makes later flickers deeper. Halfway, 0.97 times 0.69 gives about
        // 0.67. The end value is 0.12, not 0; the roof disappears only when it is marked as
        // crumbled.
        return (1f - 0.88f * b2 * b2 * b) * (1f - 0.44f * m * MathF.Sqrt(b));
    }

    /// <summary>1 before the contact tick, then easing quadratically to 0 over the duration.</summary>
    public static float ContactRecovery(float time, int tick, float duration)
    {
        if (time < tick) return 1f;
        // The elapsed share is capped at 1, so after the duration the result stays 0 instead of
        // growing again through the square. Half the duration gives 0.25.
        var rest = 1f - MathF.Min(1f, (time - tick) / duration);
        return rest * rest;
    }

    /// <summary>A coin drawn to the hero by the magnet: a streak behind it for the last 37 % of its path.</summary>
    internal void PaintCoinPull(in TarvelRun.CoinPull pull, float camera, Vector2 target, float time)
    {
        var start = new Vector2(pull.X, pull.Y + camera);
        // A pull takes 9 ticks. The target is the hero's present place and not the one at the
        // start, so the path bends along with a moving hero.
        var f = (time - pull.Tick) / 9f;
        var path = target - start;
        var head = start + path * Clamp01(f);
        // The inner clamp stops the tail at 63 % of the path once the coin has arrived; the outer
        // one holds it at the start during the first 37 %.
        var tail = start + path * Clamp01(Clamp01(f) - 0.37f);
        // While head and tail are within one unit the streak is left out, as there is no useful
        // direction to draw it in.
        if (Vector2.DistanceSquared(head, tail) > 1f)
        {
            var color = pull.IsJumpCoin ? JumpCoinStreak : CoinStreak;
            batch.Line(tail, head, 7f, Fade(color, 0.24f));
            // The bright core covers only the front three quarters of the wide faint streak, which
            // makes the tail look thinner.
            batch.Line(tail + (head - tail) / 4f, head, 2.4f, Fade(color, 0.94f));
        }
        PaintCoin(head.X, head.Y, pull.IsJumpCoin);
    }

    static readonly Color32 SpringSurface = Rgb(0x86CBA8), SpringFace = Rgb(0x448775), SpringEdge = Rgb(0xBAFFD2);
    static readonly Color32 RecoverySurface = Rgb(0x698F92), RecoveryFace = Rgb(0x425F70), RecoveryEdge = Rgb(0xB2E9DB);
    static readonly Color32 CrumbleSurface = Rgb(0xD09265), CrumbleFace = Rgb(0xA46043), CrumbleEdge = Rgb(0xFFBD8F);
    static readonly Color32 IceSurface = Rgb(0x82C6DE), IceFace = Rgb(0x4C85A6), IceEdge = Rgb(0xBBEDFF);
    /// <summary>
    /// A moving roof replaces just its edge colour and keeps the surface and face of its band.
    /// </summary>
    static readonly Color32 MovingEdge = Rgb(0x9AA9EE);
    static readonly Color32 WideRoofMint = Rgb(0x81FFC8);
    static readonly Color32 SpringChevron = Rgb(0x3D7B67);

    /// <summary>
    /// The colours a roof is painted in: its band's (or its location's), replaced by the first special
    /// kind that applies, and tinted toward gold on the campaign's finish roof.
    /// </summary>
    public static RoofColors PlatformColors(TarvelRun.Platform roof, TarvelLocation? location, bool finish)
    {
        var colors = location is null ? BandRoofColors(TarvelRun.SkyForFloor(roof.Number)) : CampaignRoofColors(location);
        // The order decides for roofs of several kinds: one that is both a spring and crumbling
        // looks like a spring. No branch replaces the support colour, so the struts keep matching
        // the band or location.
        if (roof.SpringRoof || roof.PowerSpring) colors = colors with { Surface = SpringSurface, Face = SpringFace, Edge = SpringEdge };
        else if (roof.RecoveryRoof) colors = colors with { Surface = RecoverySurface, Face = RecoveryFace, Edge = RecoveryEdge };
        else if (roof.Crumble) colors = colors with { Surface = CrumbleSurface, Face = CrumbleFace, Edge = CrumbleEdge };
        else if (roof.Ice) colors = colors with { Surface = IceSurface, Face = IceFace, Edge = IceEdge };
        else if (roof.Travel > 0f) colors = colors with { Edge = MovingEdge };
        // The finish comes after the kinds, so the gold also mixes into a special roof's colours
        // and replaces its edge.
        if (finish)
            colors = colors with { Surface = Toward(colors.Surface, Gold, 0.31f), Face = Toward(colors.Face, Gold, 0.20f), Edge = Gold };
        return colors;
    }

    /// <summary>One roof at screen position (x, y), y being its walking line.</summary>
    public void PaintPlatform(TarvelRun.Platform roof, float x, float y, float visibility, float crumbleOpacity, float compression,
        TarvelLocation? location, bool finish)
    {
        // Landing edges stay readable while a roof crumbles; everything else fades with it.
        var opacity = (Clamp01(crumbleOpacity) * 0.28f + 0.72f) * visibility;
        // The two strengths differ on purpose in how they treat crumbling. At a crumble opacity of
        // 0.12 and full visibility, the body falls to 0.12 while the landing edge stays at about
        // 0.75.
        var fade = visibility * crumbleOpacity;
        var w = roof.W;

        // When the sprite is added, only edge, finish and risk marks follow, and the drawn shapes
        // below are skipped. When it returns false, the roof falls through to those shapes, so a
        // location without a usable sprite still gets a roof.
        if (location is not null && AddCampaignRoofSprite(roof, x, y, fade, compression, location, finish))
        {
            PaintCampaignLandingEdge(roof, x, y + compression, opacity, finish);
            if (finish) PaintCampaignFinish(x, y, w);
            if (roof.Risky) PaintRiskyRoofMarks(roof, x, y, fade);
            return;
        }

        // The ground floor and a resumed campaign's first roof are painted as a street or start
        // area instead of a raised platform, so struts, colours and marks do not apply to them.
        if (roof.Number == 0 || roof.CampaignResumeRoof)
        {
            if (location is not null)
            {
                PaintCampaignStart(location, y);
                PaintCampaignLandingEdge(roof, x, y, opacity, finish);
            }
            else PaintSidewalk(y, fade);
            return;
        }

        var colors = PlatformColors(roof, location, finish);
        // In a location the band is null, which turns off the cloud look and leaves the vent to be
        // decided by the setting.
        var band = location is null ? TarvelRun.SkyForFloor(roof.Number) : null;
        var clouds = band == "clouds";
        var spring = roof.SpringRoof || roof.PowerSpring;
        var support = Fade(colors.Support, fade);

        if (spring)
        {
            // The springs must be painted before y is lowered: their feet rest on the uncompressed
            // line, while the deck drawn from here on sinks by the compression.
            PaintRoofSprings(x, y, w, colors.Support, fade, compression);
            y += compression;
        }
        else if (clouds)
        {
            for (var px = x + 8f; px <= x + w - 6f; px += 13f)
                batch.Ellipse(px, y + 9f, 8f, (int)MathF.Floor(px) % 3 + 6, support, 0f);
        }
        else
        {
            var shaded = Fade(Toward(colors.Support, colors.Face, 0.37f), fade);
            for (var i = 1; i <= 2; i++)
            {
                // Two struts stand at one and two thirds of the width. Each narrows from 18 at the
                // top to 7 at the foot, with a shaded strip along its left side.
                var d = x + w * i / 3f;
                batch.Quad(new(d - 9f, y + 7f), new(d + 9f, y + 7f), new(d + 2f, y + 18f), new(d - 5f, y + 18f), support);
                batch.Quad(new(d - 9f, y + 7f), new(d - 5f, y + 7f), new(d - 3f, y + 18f), new(d - 5f, y + 18f), shaded);
            }
        }

        // The side narrows against the right wall, and turns over past it, as the route draws it.
        var right = x + w;
        // With the right end at 380 the depth is the full 8, at 396 it is 4, and at 400 the side
        // face has no width. Past 400 the value is negative.
        var h = MathF.Min(8f, 400f - right);
        var b = clouds ? 7f : 10f;
        // Top, side and front share their corners at y and y - 8, so a change to the depth or to b
        // has to reach all three shapes or gaps open between them.
        batch.Quad(new(x, y), new(x + h, y - 8f), new(right + h, y - 8f), new(right, y), Fade(colors.Surface, fade));
        batch.Quad(new(right, y), new(right + h, y - 8f), new(right + h, y - 8f + b), new(right, y + b),
            Fade(Toward(colors.Face, colors.Support, 0.62f), fade));
        batch.Gradient(x, y, w, b, Fade(colors.Face, fade), Fade(Toward(colors.Face, colors.Support, 0.42f), fade));

        // Spring and crumbling roofs go without the setting's material, which leaves their surface
        // free for the chevron or the crack.
        if (location is not null && !spring && !roof.Crumble)
            PaintCampaignRoofMaterial(location.Setting, x, y, w, colors.Surface, colors.Face, colors.Edge, fade);

        batch.Line(new(x + h, y - 8f), new(right + h, y - 8f), 1f, Fade(Toward(colors.Surface, colors.Edge, 0.6f), fade));
        batch.Rect(x, y, w, 1.7f, Fade(colors.Edge, fade));

        if (roof.PowerWide)
        {
            // Where the route's own roof lies inside the widened one; the added width either side is mint.
            var added = w - (float)roof.RouteW;
            // The offset is where the route's roof begins inside the widened one, clamped so that
            // neither mint strip gets a negative width. A roof 120 wide over a route width of 80
            // adds 40; an offset of 15 gives strips of 15 on the left and 25 on the right.
            var o = Clamp((float)(roof.RouteX + Math.Sin(roof.Phase) * roof.RouteTravel) - roof.X, 0f, added);
            var mint = Fade(WideRoofMint, fade);
            batch.Rect(x, y, o, 3f, mint);
            batch.Rect(right - (added - o), y, added - o, 3f, mint);
        }

        if (spring)
        {
            var c = x + w / 2f;
            var chevron = Fade(SpringChevron, fade);
            // The chevron uses the lowered y, so it rides down with the deck when the spring is
            // pressed.
            batch.Line(new(c - 9f, y - 1.8f), new(c + 2f, y - 5.9f), 1.5f, chevron);
            batch.Line(new(c + 2f, y - 5.9f), new(c + 12f, y - 1.8f), 1.5f, chevron);
        }
        else if (roof.Crumble)
        {
            PaintRoofCrack(x + 0.57f * w, y, fade);
        }
        else if (roof.Number % 3 == 1 && w > 88f && roof.Bonus == TarvelRun.BonusKind.None
                 && (location is null ? band is "street" or "roofs" : location.Setting == TarvelSetting.Metropolis))
        {
            // The vent goes to the end nearer the side wall. On the right the 30 units leave room
            // for its 19 and a margin of 11. Only floors 1, 4, 7 and so on qualify, and only when
            // wider than 88 and without a bonus.
            PaintRoofVent(x + w / 2f < 200f ? x + 13f : x + w - 30f, y - 5.5f, fade);
        }

        if (location is not null)
        {
            // The landing edge is painted over the finished body because its band and lip replace
            // the thin edge line drawn earlier.
            PaintCampaignLandingEdge(roof, x, y, opacity, finish);
            if (finish) PaintCampaignFinish(x, y, w);
        }
        if (roof.Risky) PaintRiskyRoofMarks(roof, x, y, fade);
    }

    static readonly Color32 Kerb = Rgb(0x888A90), KerbTop = Rgb(0xC9C1B9), KerbShadow = Rgb(0x4B4B56);
    static readonly Color32 StreetTop = Rgb(0x272A36), StreetBottom = Rgb(0x151A29), LaneMark = Rgb(0xF1CD83);

    /// <summary>The street under the first roofs: a kerb with joints, the road and its lane marks.</summary>
    public void PaintSidewalk(float y, float opacity)
    {
        // The road fills what is left below the kerb down to 530, but is at least 25 deep. At y =
        // 400 it is 111 deep; at y = 500 only 11 would remain, so 25 is used.
        var road = MathF.Max(25f, 530f - y - 19f);
        // an opaque street hides everything painted before it under its kerb and road
        if (PaintsOnlyWhatShows && Fade(Kerb, opacity).A == 255 && Fade(KerbShadow, opacity).A == 255 && Fade(StreetBottom, opacity).A == 255)
            batch.Cover(y, y + 19f + road);
        var shadow = Fade(KerbShadow, opacity);
        batch.Rect(0f, y, 400f, 17f, Fade(Kerb, opacity));
        batch.Rect(0f, y, 400f, 3f, Fade(KerbTop, opacity));
        batch.Rect(0f, y + 15f, 400f, 4f, shadow);
        // The joints run from 24 to 398 in steps of 34, twelve in all. Whole numbers of this size
        // are exact in a float, so the last one at the limit is reached.
        for (var j = 24f; j <= 398f; j += 34f) batch.Rect(j, y + 4f, 1f, 11f, shadow);
        batch.Gradient(0f, y + 19f, 400f, road, Fade(StreetTop, opacity), Fade(StreetBottom, opacity));
        var lane = Fade(LaneMark, opacity);
        for (var m = 9f; m <= 359f; m += 50f) batch.Rect(m, y + 33f, 26f, 2f, lane);
    }

    static readonly Color32 SpringColumn = Rgb(0x38665F), SpringCoil = Rgb(0x579D87), SpringCoilLight = Rgb(0xA3E9C3);

    /// <summary>Two coil springs under a spring roof, pressed together by the compression.</summary>
    public void PaintRoofSprings(float x, float y, float width, Color32 support, float opacity, float compression)
    {
        var foot = Fade(support, opacity);
        var column = Fade(SpringColumn, opacity);
        var coil = Fade(SpringCoil, opacity);
        var light = Fade(SpringCoilLight, opacity);
        // Top and height change by opposite amounts, so the lower end stays at y + 20, on the
        // feet. A compression of 4.5 moves the top from y + 9 to y + 13.5 and shortens the column
        // from 11 to 6.5.
        var top = y + 9f + compression;
        var height = 11f - compression;
        for (var i = 1; i <= 2; i++)
        {
            var e = x + width * i / 3f;
            batch.Ellipse(e, y + 20f, 8f, 2.5f, foot, 0f);
            batch.Rect(e - 3f, top, 6f, height, column);
            for (var j = 0; j < 3; j++)
            {
                // The coils sit at 1/6, 1/2 and 5/6 of the present height, so they draw closer
                // together as the spring is pressed, and the next line flattens them too.
                var cy = top + height * (j + 0.5f) / 3f;
                batch.Ellipse(e, cy, 5.5f, 1.7f - 0.11f * compression, coil, 0f);
                batch.Line(new(e - 3.8f, cy), new(e + 3.5f, cy + 0.55f), 1.1f, light);
            }
        }
        batch.Rect(x + 0.18f * width, y + 20f, 0.64f * width, 2.8f, foot);
    }

    static readonly Color32 CrackInk = Rgb(0x6B403D);

    /// <summary>
    /// The crack is a chain of short lines from the back edge at y - 8, over the walking line near
    /// x, down the front to y + 9.5, with one thin branch. Each line starts where an earlier one
    /// ends, so moving a point means changing it in the lines that share it.
    /// </summary>
    public void PaintRoofCrack(float x, float y, float opacity)
    {
        var c = Fade(CrackInk, opacity);
        batch.Line(new(x + 9f, y - 8f), new(x + 3f, y - 5.5f), 1.4f, c);
        batch.Line(new(x + 3f, y - 5.5f), new(x, y + 0.3f), 1.7f, c);
        batch.Line(new(x, y + 0.3f), new(x + 5f, y + 3.5f), 2f, c);
        batch.Line(new(x + 5f, y + 3.5f), new(x + 3.1f, y + 9.5f), 1.6f, c);
        batch.Line(new(x + 5f, y + 3.5f), new(x + 11f, y + 5.5f), 1f, c);
    }

    static readonly Color32 VentTop = Rgb(0x82859F), VentSide = Rgb(0x343C55), VentFrontTop = Rgb(0x646E8A),
        VentFrontBottom = Rgb(0x4C566F), VentSlat = Rgb(0x333E58);

    /// <summary>
    /// A small box in the same slanted view as the roof: the front is 15 wide and 9 high, and top
    /// and side lean 4 to the right. The base is the front's lower edge, which the caller puts 5.5
    /// above the walking line so that the vent stands on the top face.
    /// </summary>
    public void PaintRoofVent(float x, float baseY, float opacity)
    {
        batch.Quad(new(x, baseY - 9f), new(x + 4f, baseY - 11.8f), new(x + 19f, baseY - 11.8f), new(x + 15f, baseY - 9f), Fade(VentTop, opacity));
        batch.Quad(new(x + 15f, baseY - 9f), new(x + 19f, baseY - 11.8f), new(x + 19f, baseY - 2.8f), new(x + 15f, baseY), Fade(VentSide, opacity));
        batch.Gradient(x, baseY - 9f, 15f, 9f, Fade(VentFrontTop, opacity), Fade(VentFrontBottom, opacity));
        var slat = Fade(VentSlat, opacity);
        for (var k = 0; k <= 4; k += 2) batch.Rect(x + 3f, baseY - 7f + k, 9f, 1f, slat);
    }

    static readonly Color32 LandingBand = Rgb(0x121B2B);
    static readonly Color32 SpringLip = Rgb(0xC5FFE0), RecoveryLip = Rgb(0xB2E9DB), CrumbleLip = Rgb(0xFFE1BD),
        IceLip = Rgb(0xD6F6FF), MovingLip = Rgb(0xDFD9FF), PlainLip = Rgb(0xFFF2DF);

    /// <summary>The campaign's landing edge: a dark band and a bright lip in the roof kind's colour.</summary>
    public void PaintCampaignLandingEdge(TarvelRun.Platform roof, float x, float y, float opacity, bool finish)
    {
        // The dark band reaches from 1.25 above the walking line to 4.25 below it, so the 2 unit
        // lip painted over it is framed on both sides and stands out against light roofs.
        batch.Rect(x, y - 1.25f, roof.W, 5.5f, Fade(LandingBand, opacity));
        // Only a roof built as a spring counts here; a power's spring keeps the lip of its own kind.
        var lip = finish ? Gold
            : roof.SpringRoof ? SpringLip
            : roof.RecoveryRoof ? RecoveryLip
            : roof.Crumble ? CrumbleLip
            : roof.Ice ? IceLip
            : roof.Travel > 0f ? MovingLip
            : PlainLip;
        batch.Rect(x, y, roof.W, 2f, Fade(lip, opacity));
    }

    static readonly Color32 RiskyMark = Rgb(0xFFDFA0), RiskyMarkClaimed = Rgb(0xD3A27B);

    /// <summary>Three slanted strokes on a risky side roof; they dim once its reward is taken.</summary>
    public void PaintRiskyRoofMarks(TarvelRun.Platform roof, float x, float y, float opacity)
    {
        var c = Fade(roof.RiskRewardClaimed ? RiskyMarkClaimed : RiskyMark, opacity);
        for (var k = 0f; k <= 10f; k += 5f)
            batch.Line(new(x + 6f + k, y + 3f), new(x + 3.5f + k, y + 7.5f), 1.5f, c);
    }

    static readonly Color32 BoosterGlow = Rgb(0x5AF7BD), BoosterShadow = Rgb(0x101932), BoosterBase = Rgb(0x1B2440),
        BoosterBaseTop = Rgb(0x829EAA), BoosterFrontTop = Rgb(0x495979), BoosterFrontBottom = Rgb(0x263552),
        BoosterWarm = Rgb(0xF4CE8D), BoosterCool = Rgb(0x82E1BE), BoosterColumnTop = Rgb(0x274462),
        BoosterColumnBottom = Rgb(0x20324D), BoosterCoil = Rgb(0x23756F), BoosterCoilLight = Rgb(0x85EACF),
        BoosterPlate = Rgb(0x17384A), BoosterPlateA = Rgb(0x48CEAA), BoosterPlateB = Rgb(0x299E8F),
        BoosterPlateC = Rgb(0x1D7B79), BoosterPlateD = Rgb(0x228982), BoosterTopA = Rgb(0xC8FFC1),
        BoosterTopB = Rgb(0xA6F8CD), BoosterTopC = Rgb(0x53E6AC), BoosterTopD = Rgb(0x71ECAA),
        BoosterShine = Rgb(0xE4FFD3), BoosterRim = Rgb(0xA7FFD9), BoosterChevronLeft = Rgb(0x288176),
        BoosterChevronRight = Rgb(0x216D6A);

    /// <summary>The spring booster standing on a roof, centred on x; its plate bobs by <paramref name="lift"/>.</summary>
    public void PaintJumpBooster(float x, float roofY, float opacity, float lift)
    {
        // Glow and shadow multiply this value into their own strengths, so it is clamped once here
        // before anything uses it.
        var k = Clamp01(opacity);
        Color32 F(Color32 c) => Fade(c, k);
        // This is the height the plate hangs from, and a positive lift raises it. The columns
        // reach from here to the fixed base, so they stretch with the bob: 10 high at rest, 10.85
        // at a lift of 0.85.
        var p = roofY - 18f - lift;

        batch.RadialGlow(x, roofY - 17f, 26f, Fade(BoosterGlow, 64f / 255f * k));
        batch.Ellipse(x, roofY - 1f, 21f, 3f, Fade(BoosterShadow, 146f / 255f * k), 0f);
        batch.Polygon(new(x - 19f, roofY - 6f), new(x - 16f, roofY - 9f), new(x + 16f, roofY - 9f), new(x + 19f, roofY - 6f),
            new(x + 16f, roofY - 1f), new(x - 16f, roofY - 1f), F(BoosterBase));
        batch.Quad(new(x - 18f, roofY - 6f), new(x - 15f, roofY - 8f), new(x + 15f, roofY - 8f), new(x + 18f, roofY - 6f), F(BoosterBaseTop));
        batch.Gradient(x - 17f, roofY - 5.5f, 34f, 3.5f, F(BoosterFrontTop), F(BoosterFrontBottom));
        batch.Rect(x - 15f, roofY - 4f, 2.5f, 1.65f, F(BoosterWarm));
        batch.Rect(x + 12.5f, roofY - 4f, 2.5f, 1.65f, F(BoosterCool));

        // The loop runs for -1 and 1 only, placing one spring 8.5 to each side of the centre.
        for (var side = -1; side <= 1; side += 2)
        {
            var cx = x + side * 8.5f;
            batch.Gradient(cx - 4f, p, 8f, roofY - 8f - p, F(BoosterColumnTop), F(BoosterColumnBottom));
            for (var j = 0; j < 3; j++)
            {
                var cy = p + (roofY - 9f - p) * (j + 0.5f) / 3f;
                batch.Ellipse(cx, cy, 6f, 2.2f, F(BoosterCoil), -0.19f);
                batch.Line(new(cx - 4.7f, cy + 0.75f), new(cx + 4.35f, cy - 0.6f), 1.35f, F(BoosterCoilLight));
            }
        }

        // The plate comes after the springs and covers their upper ends, so they seem to carry it
        // from below.
        batch.Polygon(new(x - 20f, p - 2f), new(x - 14f, p - 11f), new(x + 14f, p - 11f), new(x + 20f, p - 2f),
            new(x + 16f, p + 3f), new(x - 16f, p + 3f), F(BoosterPlate));
        // The four colours belong to the corners in the order the points are given; reordering the
        // points without the colours would turn the shading.
        batch.Quad(new(x - 19f, p - 2f), new(x + 19f, p - 2f), new(x + 16f, p + 2f), new(x - 16f, p + 2f),
            F(BoosterPlateA), F(BoosterPlateB), F(BoosterPlateC), F(BoosterPlateD));
        batch.Quad(new(x - 13.5f, p - 10f), new(x + 13.5f, p - 10f), new(x + 18.5f, p - 2.5f), new(x - 18.5f, p - 2.5f),
            F(BoosterTopA), F(BoosterTopB), F(BoosterTopC), F(BoosterTopD));
        batch.Line(new(x - 13.5f, p - 10f), new(x + 13.5f, p - 10f), 1.1f, F(BoosterShine));
        batch.Line(new(x - 18f, p - 2.7f), new(x + 18f, p - 2.7f), 0.85f, F(BoosterRim));
        for (var n = 0; n <= 1; n++)
        {
            // The second chevron lies 3 lower and is 1.2 wider to each side, following the plate
            // as it widens toward the viewer.
            var c = 6.5f + 1.2f * n;
            var a = p - 9f + 3f * n;
            batch.Quad(new(x - c, a + 2f), new(x, a), new(x, a + 1.5f), new(x - c, a + 3.5f), F(BoosterChevronLeft));
            batch.Quad(new(x, a), new(x + c, a + 2f), new(x + c, a + 3.5f), new(x, a + 1.5f), F(BoosterChevronRight));
        }
    }

    static readonly Color32 CoinShadow = Rgb(0x362A4B);
    static readonly Color32 CoinMain = Rgb(0xF5B949), CoinDark = Rgb(0xA96C2C), CoinLight = Rgb(0xFFE09C), CoinGlint = Rgb(0xFFDC8C);
    static readonly Color32 JumpCoinMain = Rgb(0xA77BE2), JumpCoinDark = Rgb(0x674596), JumpCoinLight = Rgb(0xD0A8FF),
        JumpCoinDiamond = Rgb(0xE8D4FF);

    /// <summary>A coin only when it is near enough to the view to show.</summary>
    public void PaintVisibleCoin(float x, float y, bool jumpCoin)
    {
        // The limits leave 15 units beyond the board on either side, more than the 11 of the
        // tallest coin, so a coin is not cut off while part of it still shows.
        if (y >= -15f && y <= 545f) PaintCoin(x, y, jumpCoin);
    }

    /// <summary>A gold coin, or the taller purple jump coin with its diamond, centred on (x, y); always opaque.</summary>
    public void PaintCoin(float x, float y, bool jumpCoin)
    {
        // The ellipses share one tilt, so the rims stay parallel; changing it for a single layer
        // would make the coin look bent.
        const float Tilt = 0.13f;
        var ry = jumpCoin ? 11f : 9.5f;
        var (main, dark, light) = jumpCoin ? (JumpCoinMain, JumpCoinDark, JumpCoinLight) : (CoinMain, CoinDark, CoinLight);
        batch.Ellipse(x + 1.4f, y + 0.5f, 7.5f, ry, CoinShadow, Tilt);
        batch.Ellipse(x + 1.2f, y, 7f, ry - 0.2f, dark, Tilt);
        batch.Ellipse(x - 1.2f, y - 0.3f, 6.4f, ry - 0.4f, light, Tilt);
        // Painting dark, light, dark and main in shrinking sizes leaves a light rim with a thin
        // dark groove inside it. The small shifts to the left expose more of the first dark layer
        // on the right, which reads as the coin's thickness.
        batch.Ellipse(x - 1.05f, y + 0.05f, 5f, ry - 2f, dark, Tilt);
        batch.Ellipse(x - 0.85f, y + 0.35f, 4.6f, ry - 2.35f, main, Tilt);
        if (jumpCoin)
            batch.Quad(new(x - 1f, y - 5f), new(x + 2.1f, y), new(x - 1f, y + 5f), new(x - 4f, y), JumpCoinDiamond);
        else
            batch.Line(new(x - 1.8f, y - 4f), new(x - 2.6f, y + 3.8f), 1.15f, CoinGlint);
    }
}
