using System.Numerics;
using Tarvel.Engine;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class TarvelWorldRoofTests : IDisposable
{
    readonly WorldTestScene scene = new();

    public void Dispose() => scene.Dispose();

    static Color32 Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    [Fact]
    public void ThePlayfieldPaintsEveryRoofKindInRouteOrderThenCoinsThenTheHero()
    {
        var roofs = scene.TakeRoofs(8);
        for (var i = 0; i < roofs.Length; i++) roofs[i].Y = 480f - 55f * i;
        roofs[1].SpringRoof = true;
        roofs[2].RecoveryRoof = true;
        roofs[3].Crumble = true;
        roofs[3].Risky = true;
        roofs[4].Ice = true;
        roofs[5].Travel = 30f;
        roofs[6].Bonus = TarvelRun.BonusKind.Spring;
        roofs[7].Bonus = TarvelRun.BonusKind.Clock;
        roofs[0].Coin = new TarvelRun.Coin(100f, 300f);
        roofs[0].JumpCoin = new TarvelRun.Coin(120f, 300f);
        scene.Run.Player.Ground = roofs[2];
        scene.Paint();

        var band = BandRoofColors(TarvelRun.SkyForFloor(roofs[0].Number));
        int[] order =
        [
            scene.First(band.Surface),
            scene.First(Hex(0x86CBA8)),                 // spring
            scene.First(Hex(0x698F92)),                 // recovery
            scene.First(Hex(0x172039, 115)),            // the hero's shadow on the roof it stands on
            scene.First(Hex(0xD09265)),                 // crumbling
            scene.First(Hex(0xFFDFA0)),                 // its risky marks
            scene.First(Hex(0x82C6DE)),                 // ice
            scene.First(Hex(0x91B1FF, 85)),             // the moving roof's track
            scene.First(Hex(0x9AA9EE)),                 // then its own edge
            scene.First(Hex(0x5AF7BD, 64)),             // booster
            scene.First(Hex(0xEFAAFF)),                 // clock
            scene.First(Hex(0xF5B949)),                 // gold coin
            scene.First(Hex(0xA77BE2)),                 // jump coin
            scene.First(Hex(0xB7F9D8)),                 // the hero's suit
            scene.First(Hex(0xF4FBFF)),                 // and eye
        ];
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order().ToArray(), order);
    }

    [Theory]
    [InlineData(-25f, true)]
    [InlineData(530f, true)]
    [InlineData(-26f, false)]
    [InlineData(531f, false)]
    public void RoofsAreCulledJustOutsideTheView(float roofY, bool drawn)
    {
        var roof = scene.TakeRoofs(1)[0];
        roof.Y = roofY;
        // The unlifted camera puts every roof well inside, so only the lifted one decides.
        scene.Batch.Clear();
        scene.World.PaintPlayfield(scene.Run, 1f, 10f, 0f, -100f, 200f, 100f, scene.World.SkinFor("default"),
            WorldTestScene.Classic, null, true, null);
        Assert.Equal(drawn, scene.Batch.VertexCount > 0);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(550f, 0.5f)]
    [InlineData(570f, 0f)]
    [InlineData(600f, 0f)]
    public void RoofsKeptInViewOnlyByTheLiftFadeOverFortyUnits(float unliftedY, float visibility) =>
        Assert.Equal(visibility, RoofVisibility(unliftedY), 5);

    [Theory]
    [InlineData(100f, 100, 60, false, 1f)]
    [InlineData(160f, 100, 60, true, 0.12f)]
    [InlineData(160f, 100, 60, false, 0.12f)]     // the last flicker is at rest at the end
    [InlineData(130f, 100, 60, true, 0.9725f)]
    [InlineData(130f, 100, 60, false, 0.9725f * (1f - 0.44f * 0.70710677f))]
    public void CrumblingRoofsFadeWithThreeFlickers(float time, int tick, int duration, bool reduced, float expected) =>
        Assert.Equal(expected, CrumbleOpacity(time, tick, duration, reduced), 4);

    [Theory]
    [InlineData(99f, 1f)]
    [InlineData(100f, 1f)]
    [InlineData(105f, 0.25f)]
    [InlineData(110f, 0f)]
    [InlineData(200f, 0f)]
    public void ContactRecoveryEasesOutOverItsDuration(float time, float expected) =>
        Assert.Equal(expected, ContactRecovery(time, 100, 10f), 5);

    [Fact]
    public void SpringCompressionPressesTheSlabAndIsOffUnderReducedMotion()
    {
        var roof = scene.TakeRoofs(1)[0];
        roof.Y = 300f;
        roof.SpringRoof = true;
        roof.SpringContactTick = 100;
        float TopLeftY()
        {
            scene.Paint(time: 100f, celebrating: true);
            return scene.At(scene.First(Hex(0x86CBA8))).Y;
        }
        Assert.Equal(304.5f, TopLeftY(), 4);
        roof.SpringContactTick = 90;
        Assert.Equal(300f, TopLeftY(), 4);
        roof.SpringContactTick = 100;
        scene.Run.ReducedMotion = true;
        Assert.Equal(300f, TopLeftY(), 4);
    }

    public static TheoryData<string, bool, bool, bool, bool, float, uint, uint, uint> ColourRows => new()
    {
        // floor band, spring, recovery, crumble, ice, travel -> surface, face, edge
        { "street", false, false, false, false, 0f, 0x737490, 0x54536E, 0xC8B0AD },
        { "clouds", false, false, false, false, 0f, 0xCDE1F5, 0x9FB7D6, 0xEEF8FF },
        { "galaxy", false, false, false, false, 0f, 0x9A74BC, 0x634584, 0xEDC2FF },
        { "space", false, false, false, false, 0f, 0x8880A3, 0x554E6C, 0xC2B7D3 },
        { "roofs", true, true, true, true, 9f, 0x86CBA8, 0x448775, 0xBAFFD2 },
        { "roofs", false, true, true, true, 9f, 0x698F92, 0x425F70, 0xB2E9DB },
        { "roofs", false, false, true, true, 9f, 0xD09265, 0xA46043, 0xFFBD8F },
        { "roofs", false, false, false, true, 9f, 0x82C6DE, 0x4C85A6, 0xBBEDFF },
        { "roofs", false, false, false, false, 9f, 0x737FA1, 0x485875, 0x9AA9EE },
    };

    [Theory]
    [MemberData(nameof(ColourRows))]
    public void RoofColoursComeFromTheBandThenTheFirstSpecialKind(string band, bool spring, bool recovery, bool crumble, bool ice,
        float travel, uint surface, uint face, uint edge)
    {
        var expectedBand = BandRoofColors(band);
        var roof = new TarvelRun.Platform { Number = FloorOf(band), SpringRoof = spring, RecoveryRoof = recovery, Crumble = crumble, Ice = ice, Travel = travel };
        var colors = PlatformColors(roof, null, false);
        Assert.Equal(new RoofColors(Hex(surface), Hex(face), Hex(edge), expectedBand.Support), colors);
        Assert.Equal(band, TarvelRun.SkyForFloor(roof.Number));
        Assert.Equal(BandRoofColors("space"), BandRoofColors("harbour"));
    }

    static int FloorOf(string band)
    {
        for (var floor = 0; floor < 5000; floor++)
            if (TarvelRun.SkyForFloor(floor) == band) return floor;
        return 0;
    }

    [Fact]
    public void APowerSpringCountsAsASpringRoofButNotForTheLandingLip()
    {
        var roof = new TarvelRun.Platform { Number = 5, PowerSpring = true, W = 60f };
        Assert.Equal(Hex(0x86CBA8), PlatformColors(roof, null, false).Surface);
        scene.World.PaintCampaignLandingEdge(roof, 0f, 0f, 1f, false);
        Assert.Equal(Hex(0xFFF2DF), scene.Batch.Colors[^1]);
        roof.SpringRoof = true;
        scene.World.PaintCampaignLandingEdge(roof, 0f, 0f, 1f, false);
        Assert.Equal(Hex(0xC5FFE0), scene.Batch.Colors[^1]);
        scene.World.PaintCampaignLandingEdge(roof, 0f, 0f, 1f, true);
        Assert.Equal(Gold, scene.Batch.Colors[^1]);
    }

    [Fact]
    public void TheFinishRoofMovesTowardGoldAndTakesAGoldEdge()
    {
        var roof = new TarvelRun.Platform { Number = 5 };
        var location = TarvelCampaignCatalog.Locations[0];
        var plain = CampaignRoofColors(location);
        var finish = PlatformColors(roof, location, true);
        Assert.Equal(Gold, finish.Edge);
        Assert.Equal(Toward(plain.Surface, Gold, 0.31f), finish.Surface);
        Assert.Equal(Toward(plain.Face, Gold, 0.20f), finish.Face);
    }

    // Slab: top 4, side 4, front 4, edge line 4, lip 4; each strut 8; a vent 4 + 4 + 4 + 3 x 4.
    [Theory]
    [InlineData(40f, 1, 0f, 20 + 16)]
    [InlineData(89f, 1, 0f, 20 + 16 + 24)]
    [InlineData(88f, 1, 0f, 20 + 16)]
    [InlineData(89f, 2, 0f, 20 + 16)]
    [InlineData(89f, 4, 0f, 20 + 16 + 24)]
    public void AStruttedRoofGetsItsSlabTwoStrutsAndAVentOnlyWhereDue(float width, int number, float x, int vertices)
    {
        var roof = new TarvelRun.Platform { Number = number, W = width, X = x };
        Assert.Equal("street", TarvelRun.SkyForFloor(number));
        scene.World.PaintPlatform(roof, x, 300f, 1f, 1f, 0f, null, false);
        Assert.Equal(vertices, scene.Batch.VertexCount);
    }

    [Theory]
    [InlineData(300f, 8f)]
    [InlineData(396f, 4f)]
    [InlineData(400f, 0f)]
    [InlineData(410f, -10f)]
    public void TheSideFaceNarrowsAgainstTheRightWall(float right, float depth)
    {
        var roof = new TarvelRun.Platform { Number = 1, W = 60f };
        scene.World.PaintPlatform(roof, right - 60f, 300f, 1f, 1f, 0f, null, false);
        // The top face follows the two struts (16 vertices); its third corner is (right + depth, y - 8).
        Assert.Equal(new Vector2(right + depth, 292f), scene.At(16 + 2));
    }

    [Fact]
    public void CloudRoofsStandOnPuffsAndFloorZeroIsTheStreet()
    {
        var cloud = new TarvelRun.Platform { Number = FloorOf("clouds"), W = 60f };
        scene.World.PaintPlatform(cloud, 100f, 300f, 1f, 1f, 0f, null, false);
        var support = BandRoofColors("clouds").Support;
        // Puffs at x = 108, 121, 134, 147 (the next, 160, passes x + W − 6); 17 vertices each.
        Assert.Equal(4 * 17, scene.Count(support));
        Assert.Equal(new Vector2(108f, 309f), scene.At(0));

        scene.Batch.Clear();
        scene.World.PaintPlatform(new TarvelRun.Platform { Number = 0, W = 400f }, 0f, 400f, 1f, 1f, 0f, null, false);
        Assert.Equal(Hex(0x888A90), scene.Batch.Colors[0]);
        Assert.Equal(12 * 4, scene.Count(Hex(0x4B4B56)) - 4);
        Assert.Equal(8 * 4, scene.Count(Hex(0xF1CD83)));
    }

    [Fact]
    public void AWidenedRoofMarksTheAddedWidthEitherSideOfTheRouteRoof()
    {
        var roof = new TarvelRun.Platform { Number = 1, X = 100f, W = 140f, RouteX = 120.0, RouteW = 100.0, PowerWide = true };
        scene.World.PaintPlatform(roof, 100f, 300f, 1f, 1f, 0f, null, false);
        var mint = scene.First(Hex(0x81FFC8));
        Assert.Equal(new Vector2(100f, 300f), scene.At(mint));
        Assert.Equal(new Vector2(120f, 300f), scene.At(mint + 1));
        Assert.Equal(new Vector2(220f, 300f), scene.At(mint + 4));
        Assert.Equal(new Vector2(240f, 300f), scene.At(mint + 5));
    }

    [Fact]
    public void ADailyRouteShowsOnlyJumpCoinsAndCoinsFarOffTheViewAreSkipped()
    {
        var roof = scene.TakeRoofs(1)[0];
        roof.Y = 900f;   // the roof itself is off the view; its coins are still looked at
        roof.Coin = new TarvelRun.Coin(100f, 200f);
        roof.JumpCoin = new TarvelRun.Coin(200f, 545f);
        scene.Paint(celebrating: true);
        Assert.Equal(17, scene.Count(Hex(0xF5B949)));
        Assert.Equal(17, scene.Count(Hex(0xA77BE2)));

        roof.JumpCoin = new TarvelRun.Coin(200f, 545.5f);
        scene.Paint(celebrating: true);
        Assert.Equal(0, scene.Count(Hex(0xA77BE2)));

        var daily = new TarvelRun();
        daily.Reset(true, "2026-12-01", null, false, 0, 0, false, TarvelCampaignCatalog.RulesVersion);
        scene.Batch.Clear();
        foreach (var r in daily.Platforms) r.Coin = new TarvelRun.Coin(50f, 50f);
        scene.World.PaintPlayfield(daily, 1f, 1f, 0f, 0f, 200f, 300f, scene.World.SkinFor(null), WorldTestScene.Classic, null, true, null);
        Assert.Equal(0, scene.Count(Hex(0xF5B949)));
    }

    [Fact]
    public void VictoryScenesKeepRoofsAndCoinsButNotTheHero()
    {
        var roof = scene.TakeRoofs(1)[0];
        roof.Y = 300f;
        roof.Coin = new TarvelRun.Coin(100f, 200f);
        scene.Run.Player.Ground = roof;
        scene.Paint(celebrating: true);
        Assert.True(scene.Count(Hex(0xF5B949)) > 0);
        Assert.Equal(0, scene.Count(Hex(0x263648)));
        Assert.Equal(0, scene.Count(Hex(0x172039, 115)));
        scene.Paint();
        Assert.True(scene.Count(Hex(0x263648)) > 0);
        Assert.True(scene.Count(Hex(0x172039, 115)) > 0);
    }

    [Theory]
    [InlineData(30f, -100f, 154f)]
    [InlineData(30f, 500f, 176f)]
    [InlineData(30f, 150f, 162f)]
    public void TheHeroShadowStaysOnTheRoofsInnerPart(float width, float playerX, float shadowX)
    {
        var roof = scene.TakeRoofs(1)[0];
        roof.Y = 300f;
        roof.W = width;
        scene.Run.Player.Ground = roof;
        scene.Paint(x: playerX);
        Assert.Equal(new Vector2(shadowX, 298f), scene.At(scene.First(Hex(0x172039, 115))));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(4f, true)]
    [InlineData(9f, true)]
    [InlineData(20f, true)]
    public void ACoinPullStreaksOnceItMoves(float age, bool streak)
    {
        scene.TakeRoofs(0);
        scene.Batch.Clear();
        var start = new Vector2(100f, 100f);
        var hero = new Vector2(212f, 315f);
        var pull = new TarvelRun.CoinPull { X = start.X, Y = start.Y, Tick = 50, IsJumpCoin = false };
        scene.World.PaintCoinPull(pull, 0f, hero, 50f + age);
        Assert.Equal(streak, scene.Count(Fade(Hex(0xADFBEC), 0.24f)) > 0);
        // The coin's main face is the last ellipse; its centre tells where the coin is.
        var f = Math.Clamp(age / 9f, 0f, 1f);
        WorldTestScene.Near(start + (hero - start) * f + new Vector2(-0.85f, 0.35f), scene.At(scene.First(Hex(0xF5B949))));
    }

    [Fact]
    public void TheBoosterBobsWithItsLiftAndFadesWithItsRoof()
    {
        scene.World.PaintJumpBooster(200f, 300f, 1f, 0f);
        var still = scene.Batch.Vertices.ToArray();
        Assert.Equal(Hex(0x5AF7BD, 64), scene.Batch.Colors[0]);
        scene.Batch.Clear();
        scene.World.PaintJumpBooster(200f, 300f, 0.5f, 0.85f);
        // The base stays, the plate rises by the lift.
        // Glow 25 vertices, shadow 25, then the base.
        Assert.Equal(still[50], scene.Batch.Vertices[50]);
        Assert.Equal(still[^1].Y - 0.85f, scene.Batch.Vertices[^1].Y, 4);
        Assert.Equal(Hex(0x1B2440, 128), scene.Batch.Colors[50]);
    }
}
