using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Profile;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    /// <summary>The small symbols other screens draw; the value is the third of the symbol strip shown.</summary>
    public enum GameSymbol
    {
        JumpCoin = 0,
        Checkpoint = 1,
        Gutter = 2,
    }

    const string ClassicPanoramasPath = "Postcards/ClassicPanoramas";
    const int ShopPreviewWidth = 400;
    const int GuideRoofWidth = 400, GuideRoofHeight = 112;

    static readonly Rect crystalIconArea = new(0f, 0f, 32f, 32f);
    static readonly Rect shopPreviewArea = new(0f, 0f, ShopPreviewWidth, ShopPreviewHeight);
    static readonly Rect symbolStripArea = new(0f, 0f, 144f, 48f);
    static readonly Rect guideRoofArea = new(0f, 0f, GuideRoofWidth, GuideRoofHeight);

    static readonly Color32 shopNightTop = Rgb(0x192742), shopNightBottom = Rgb(0x363E62);
    static readonly Color32 shopVioletTop = Rgb(0x251D44), shopVioletBottom = Rgb(0x435281);
    static readonly Color32 shopStars = Rgb(0xDDD4DB), shopVioletMoon = Rgb(0xD8AFFF), shopCrater = Rgb(0x72577B, 21);
    static readonly Color32 shopHaze = Rgb(0x0A1020, 0), shopHazeBottom = Rgb(0x0A1020, 175);
    static readonly Color32 shopRoofTop = Rgb(0x172238), shopRoofBottom = Rgb(0x0D1425), shopWindow = Rgb(0x2D3959);
    static readonly Color32 takeoffEdge = Rgb(0xE6AA73), trailTakeoffEdge = Rgb(0xE4AC87), trailLandingEdge = Rgb(0x9AB8E1);
    static readonly Color32 fittingLid = Rgb(0x4B4873), fittingSlot = Rgb(0x39395B), fittingShadow = Rgb(0x0B1021, 171);

    RenderTarget? crystalIcon, gameSymbols, shopPreview, trailPreview, guideSpringRoof, guideCrumblingRoof;
    string? shopPreviewSkin;
    float? shopPreviewJump;
    int trailPreviewAccent = -1;
    string? trailPreviewSkin;
    float trailPreviewPhase;
    Texture? classicPostcardPanoramas;
    readonly Dictionary<(string, int), RenderTarget> postcards = new();
    readonly Dictionary<string, (RenderTarget Target, DynamicMesh Mesh)> portraits = new(StringComparer.Ordinal);

    internal int PostcardCount => postcards.Count;
    internal int PortraitCount => portraits.Count;
    internal RenderTarget? ShopPreviewTarget => shopPreview;
    internal RenderTarget? TrailPreviewTarget => trailPreview;
    internal RenderTarget? CrystalIconTarget => crystalIcon;
    internal RenderTarget? GameSymbolTarget => gameSymbols;

    // ---- crystal icon ----

    /// <summary>The crystal icon, scaled to fit with its aspect kept, alpha-blended. Mip maps keep it clean when drawn small.</summary>
    public void DrawCrystalIcon(Rect viewport)
    {
        if (!IsRepaint) return;
        var target = CrystalIconPicture();
        if (target.IsCreated) Gui!.DrawTexture(viewport, target.Texture, ScaleMode.ScaleToFit, alphaBlend: true);
    }

    internal RenderTarget CrystalIconPicture()
    {
        crystalIcon ??= device.CreateTarget("Tarvel crystal icon", 256, 256, TextureFilter.Trilinear, mipMaps: true);
        if (!crystalIcon.IsCreated)
        {
            // A run frame leaves its geometry in the batch, and none of it belongs behind the gem.
            batch.Clear();
            PaintCrystal(new Vector2(16f, 16f), 1f);
            DrawBatch(crystalIcon, true, crystalIconArea);
            crystalIcon.GenerateMipMaps();
            batch.Clear();
        }
        return crystalIcon;
    }

    // ---- postcards ----

    /// <summary>A postcard of the album, scaled and cropped to fill the viewport, opaque. A card without a stage is a sky postcard.</summary>
    public void DrawPostcard(Rect viewport, TarvelPostcard? card)
    {
        if (card is null || !IsRepaint) return;
        if (card.Location is not { } location)
        {
            DrawPostcard(viewport, card.Sky, card.Variant);
            return;
        }
        var target = CampaignPostcard(location);
        if (target.IsCreated) Gui!.DrawTexture(viewport, target.Texture, ScaleMode.ScaleAndCrop, alphaBlend: false);
    }

    internal RenderTarget CampaignPostcard(TarvelLocation location)
    {
        var key = ("campaign", location.Number);
        if (!postcards.TryGetValue(key, out var target))
        {
            target = CreateTarget("Tarvel postcard " + location.Name, 640, 320);
            postcards.Add(key, target);
        }
        if (!target.IsCreated && !DrawIllustratedPostcard(target, location))
        {
            batch.Clear();
            PaintCampaignSky(location, 0f);
            DrawBatch(target, true, new Rect(0f, location.Number >= 93 ? 243f : 184f, 400f, 200f));
            batch.Clear();
        }
        return target;
    }

    /// <summary>A postcard cut from the stage sheets with the stage's landmark picture set into it; false without a sheet.</summary>
    internal bool DrawIllustratedPostcard(RenderTarget target, TarvelLocation location)
    {
        if (ChooseStageSheet(location) is not { } sheet) return false;
        var width = sheet.CellWidth - 6f;
        var crop = new Rect(sheet.CellWidth * sheet.Column + 3f, sheet.CellHeight * sheet.Row + sheet.CellHeight * (sheet.Reference ? 0.12f : 0.22f),
            width, width * target.Height / target.Width);
        var uv = MirroredForEven(ArtworkUv(crop, sheet.Picture), location, sheet.Reference);
        PrepareCampaignLandmark(location, sheet.Reference);

        var landmark = new Rect(0f, 0f, 1f, 1f);
        if (campaignLandmarkArt is { } art)
        {
            var f = target.Width * 0.73f * art.Height / (target.Height * (float)art.Width);
            var w = f <= 0.87f ? 0.73f : 0.73f * 0.87f / f;
            landmark = new Rect((1f - w) / 2f + (CampaignVariation(location.Seed, 59) - 0.5f) * 0.22f, 0.04f, w, MathF.Min(f, 0.87f));
        }
        DrawIllustratedBackdrop(sheet.Picture, target, location, uv, sheet.Reference ? 0f : 0.36f, landmark);
        return true;
    }

    /// <summary>The six sky themes; every other id is drawn as the street.</summary>
    static string PostcardSky(string? sky) => sky is "roofs" or "clouds" or "stratosphere" or "space" or "galaxy" ? sky : "street";

    /// <summary>
    /// A sky postcard, scaled and cropped to fill, opaque: the classic panorama of the sky when that
    /// picture exists, else the painted sky in one of six variants.
    /// </summary>
    public void DrawPostcard(Rect viewport, string? sky, int variant)
    {
        if (!IsRepaint) return;
        sky = PostcardSky(sky);
        if (DrawClassicPostcard(viewport, sky)) return;
        var target = SkyPostcard(sky, variant);
        if (target.IsCreated) Gui!.DrawTexture(viewport, target.Texture, ScaleMode.ScaleAndCrop, alphaBlend: false);
    }

    internal RenderTarget SkyPostcard(string sky, int variant)
    {
        sky = PostcardSky(sky);
        var v = (int)((uint)variant % 6u);
        if (!postcards.TryGetValue((sky, v), out var target))
        {
            target = CreateTarget("Tarvel postcard " + sky, 240, 144);
            postcards.Add((sky, v), target);
        }
        if (!target.IsCreated)
        {
            PaintSky(sky, 103f * v + 36f, false);
            DrawBatch(target, true, SkyPostcardWindow(sky));
            batch.Clear();
        }
        return target;
    }

    internal static Rect SkyPostcardWindow(string sky) => sky switch
    {
        "street" or "roofs" => new Rect(0f, 83f, 400f, 338f),
        "stratosphere" => new Rect(0f, 150f, 400f, 360f),
        _ => new Rect(0f, 63f, 400f, 323f),
    };

    /// <summary>
    /// The sky's panorama from "Postcards/ClassicPanoramas" (2 by 3 cells, each inset by 2 pixels), cut to
    /// the viewport's aspect around the cell's centre; false without that picture, which is looked for
    /// again on the next call.
    /// </summary>
    internal bool DrawClassicPostcard(Rect viewport, string sky)
    {
        classicPostcardPanoramas ??= LoadPicture(ClassicPanoramasPath);
        if (classicPostcardPanoramas is not { } picture) return false;
        if (viewport.Width > 0f && viewport.Height > 0f && Gui is { } gui)
            gui.DrawTextureWithTexCoords(viewport, picture, ArtworkUv(ClassicPostcardCrop(sky, picture.Width, picture.Height, viewport.Width / viewport.Height), picture), alphaBlend: false);
        return true;
    }

    internal static Rect ClassicPostcardCrop(string sky, int width, int height, float aspect)
    {
        var cell = sky switch { "roofs" => 0, "clouds" => 2, "stratosphere" => 3, "space" => 4, "galaxy" => 5, _ => 1 };
        float column = cell % 2, row = cell / 2;
        var gw = width / 2f - 4f;
        var gh = height / 3f - 4f;
        var cx = column * width / 2f + 2f + gw / 2f;
        var cy = row * height / 3f + 2f + gh / 2f;
        var cw = MathF.Min(gw, aspect * gh);
        var ch = MathF.Min(gh, gw / aspect);
        return new Rect(cx - cw / 2f, cy - ch / 2f, cw, ch);
    }

    // ---- guide roofs ----

    /// <summary>
    /// The spring or the crumbling roof of the guide, fitted into the bounds and centred, alpha-blended:
    /// the roof atlas cell when the atlas exists (looked for again on every call until found), else the
    /// roof painted as the playfield paints it.
    /// </summary>
    public void DrawGuideRoof(Rect bounds, bool spring)
    {
        if (Gui is not { } gui) return;
        campaignRoofAtlasPicture ??= LoadPicture(RoofAtlasPath);
        if (campaignRoofAtlasPicture is { } atlas)
        {
            var cell = campaignRoofAtlas[spring ? SpringRoofCell : CrumblingRoofCell];
            gui.DrawTextureWithTexCoords(FitGuideRoof(bounds, cell.Width, cell.Height), atlas, ArtworkUv(cell.Pixels, atlas), alphaBlend: true);
            return;
        }
        var target = GuideRoofPicture(spring);
        if (target.IsCreated) gui.DrawTexture(FitGuideRoof(bounds, GuideRoofWidth, GuideRoofHeight), target.Texture, ScaleMode.StretchToFill, alphaBlend: true);
    }

    internal static Rect FitGuideRoof(Rect bounds, float width, float height)
    {
        var w = MathF.Min(bounds.Width, bounds.Height * width / height);
        var h = w * height / width;
        return new Rect(bounds.X + (bounds.Width - w) / 2f, bounds.Y + (bounds.Height - h) / 2f, w, h);
    }

    internal RenderTarget GuideRoofPicture(bool spring)
    {
        ref var target = ref spring ? ref guideSpringRoof : ref guideCrumblingRoof;
        target ??= CreateTarget(spring ? "Tarvel guide spring roof" : "Tarvel guide crumbling roof", GuideRoofWidth, GuideRoofHeight);
        if (!target.IsCreated)
        {
            batch.Clear();
            var roof = new TarvelRun.Platform { X = 40f, BaseX = 40f, PreviousX = 40f, W = 320f, Number = 1, SpringRoof = spring, Crumble = !spring };
            PaintPlatform(roof, 40f, 36f, 1f, 1f, 0f, null, false);
            DrawBatch(target, true, guideRoofArea);
            batch.Clear();
        }
        return target;
    }

    // ---- workshop previews ----

    /// <summary>The workshop jump of a skin at a progress, stretched, opaque. Under reduced motion only take-off and landing are shown.</summary>
    public void DrawShopJump(Rect viewport, string? skinId, float progress, bool reducedMotion, string? artId)
    {
        var p = Clamp01(progress);
        if (reducedMotion && p > 0f) p = 1f;
        DrawShopPreview(viewport, skinId, p, artId);
    }

    /// <summary>The workshop fitting picture of a skin, stretched, opaque.</summary>
    public void DrawShopSkin(Rect viewport, string? skinId, string? artId) => DrawShopPreview(viewport, skinId, null, artId);

    /// <summary>
    /// The workshop picture, repainted only when its pixels are missing or the art id or the jump
    /// progress (its presence or its value) changed.
    /// </summary>
    public void DrawShopPreview(Rect viewport, string? skinId, float? jumpProgress, string? artId)
    {
        if (!IsRepaint) return;
        var target = ShopPreview(skinId, jumpProgress, artId);
        if (target.IsCreated) Gui!.DrawTexture(viewport, target.Texture, ScaleMode.StretchToFill, alphaBlend: false);
    }

    internal RenderTarget ShopPreview(string? skinId, float? jumpProgress, string? artId)
    {
        var skin = SkinFor(skinId);
        var art = artId ?? skin.Id;
        shopPreview ??= device.CreateTarget("Tarvel workshop", ShopPreviewWidth, ShopPreviewHeight, TextureFilter.Point);
        if (!shopPreview.IsCreated || !string.Equals(art, shopPreviewSkin, StringComparison.Ordinal) || jumpProgress != shopPreviewJump)
        {
            PaintShopCity(jumpProgress is null);
            if (jumpProgress is { } progress) PaintShopJump(skin, progress, art);
            else PaintShopFitting(skin, art);
            DrawBatch(shopPreview, true, shopPreviewArea);
            batch.Clear();
            shopPreviewSkin = art;
            shopPreviewJump = jumpProgress;
        }
        return shopPreview;
    }

    /// <summary>Clears the batch and paints the workshop's night city, or its violet evening.</summary>
    public void PaintShopCity(bool violet)
    {
        batch.Clear();
        batch.Gradient(0f, 0f, 400f, ShopPreviewHeight, violet ? shopVioletTop : shopNightTop, violet ? shopVioletBottom : shopNightBottom);
        PaintStars(29, violet ? 43f : 12f, shopStars, ShopPreviewHeight);
        var m = violet ? 329f : 256f;
        var moon = violet ? shopVioletMoon : Gold;
        batch.Ellipse(m, 38f, 26f, 26f, Fade(moon, 0.08f), 0f);
        batch.Ellipse(m, 38f, 21f, 21f, moon, 0f);
        batch.Ellipse(m - 7f, 34f, 6f, 3f, shopCrater, 0f);
        batch.Ellipse(m + 8f, 46f, 5f, 4f, shopCrater, 0f);
        PaintSkyline(violet ? 145f : 0f, true, 0.37f, -9f, ShopPreviewHeight);
        batch.Gradient(0f, 118f, 400f, 40f, shopHaze, shopHazeBottom);
    }

    /// <summary>A workshop roof from (x, y) down to the bottom of the picture, its edge lit and a row of windows.</summary>
    public void PaintShopRoof(float x, float y, float width, Color32 edge)
    {
        batch.Gradient(x, y, width, ShopPreviewHeight - y, shopRoofTop, shopRoofBottom);
        batch.Rect(x, y, width, 3f, edge);
        batch.Rect(x, y + 3f, width, 2f, Fade(edge, 0.2f));
        for (var k = 5f; k < width - 7f; k += 11f) batch.Rect(x + k, y + 6f, 6f, 6f, shopWindow);
    }

    /// <summary>The quadratic Bézier point of t between from and to, pulled toward lift.</summary>
    public static Vector2 JumpArcPoint(float t, Vector2 from, Vector2 lift, Vector2 to)
    {
        var u = 1f - t;
        return u * u * from + 2f * t * u * lift + t * t * to;
    }

    /// <summary>The jump preview's path: a leap onto the rebound point, then a second one onto the landing roof; a is the leg's own parameter.</summary>
    internal static Vector2 ShopJumpPoint(float progress, out float a)
    {
        if (progress < SecondJump)
        {
            a = progress / SecondJump;
            return JumpArcPoint(a, Takeoff, TakeoffControl, Rebound);
        }
        a = (progress - SecondJump) / 0.47f;
        return JumpArcPoint(a, Rebound, ReboundControl, Touchdown);
    }

    /// <summary>The two-leg jump of the workshop, with the skin's trail and a burst where it rebounds.</summary>
    public void PaintShopJump(TarvelSkin skin, float progress, string? artId)
    {
        PaintShopRoof(17f, 128f, 135f, takeoffEdge);
        PaintShopRoof(257f, 77f, 126f, JumpMint);
        var hero = ShopJumpPoint(progress, out var a);

        if (skin.Trail is { } trail && progress < 1f)
        {
            var previous = hero;
            for (var i = 1; i <= 12; i++)
            {
                var o = progress - 0.032f * i;
                if (o < 0f) break;
                var q = ShopJumpPoint(o, out _);
                PaintSkinTrailSegment(trail, q, previous, 1f - i / 13f, 82f * o, i % 3 == 1);
                previous = q;
            }
        }

        if (progress >= SecondJump && a < 0.38f)
        {
            var r = a / 0.38f;
            var k = 1f - r;
            batch.EllipseRing(Rebound.X, Rebound.Y + 4f, 8f + 22f * r, 4f + 9f * r, 0f, Fade(JumpMint, 0.74f * k));
            PaintShopSpark(Rebound.X - 9f - 11f * r, Rebound.Y + 2f + 8f * r, 5f, 2f, Fade(JumpMint, k));
            PaintShopSpark(Rebound.X + 6f + 7f * r, Rebound.Y + 8f + 7f * r, 3f, 3f, Fade(Gold, k));
        }

        // Whole units keep the point-filtered figure crisp.
        var x = MathF.Round(hero.X, MidpointRounding.ToEven);
        var y = MathF.Round(hero.Y, MidpointRounding.ToEven);
        var s = MathF.Sin(MathF.PI * a);
        PaintAvatar(skin, new AvatarPose(x, y, 1, (a - 0.5f) * 0.46f * s, 0.93f, 0f), 6f * s, false, false, null, 0f, 0f, 0f, artId);
    }

    /// <summary>A diamond spark half <paramref name="halfWidth"/> wide and half <paramref name="halfHeight"/> tall.</summary>
    void PaintShopSpark(float x, float y, float halfWidth, float halfHeight, Color32 color) =>
        batch.Quad(new(x, y - halfHeight), new(x + halfWidth, y), new(x, y + halfHeight), new(x - halfWidth, y), color);

    /// <summary>The skin standing large on a violet-lit roof between a mast and a roof box.</summary>
    public void PaintShopFitting(TarvelSkin skin, string? artId)
    {
        batch.Rect(117f, 113f, 3f, 21f, Ink);
        batch.Rect(112f, 117f, 13f, 2f, Ink);
        batch.Rect(114f, 123f, 9f, 2f, Ink);
        batch.Rect(117f, 112f, 3f, 2f, FittingViolet);
        batch.Rect(262f, 121f, 25f, 13f, Ink);
        batch.Rect(260f, 120f, 29f, 3f, fittingLid);
        batch.Rect(266f, 127f, 15f, 2f, fittingSlot);
        PaintShopRoof(104f, 134f, 193f, FittingViolet);
        batch.Ellipse(199f, 136f, 40f, 3f, fittingShadow, 0f);
        PaintAvatar(skin, new AvatarPose(201f, 91f, 1, 0f, 2.85f, 0f), 0f, false, false, null, 0f, 0f, 0f, artId);
    }

    // ---- trail preview ----

    /// <summary>
    /// The album's preview of a trail accent, stretched, opaque; repainted only when its pixels are
    /// missing or the accent, the art id or the phase changed. Under reduced motion one still phase.
    /// </summary>
    public void DrawTrailPreview(Rect viewport, in TarvelTrailAccent accent, string? skinId, bool reducedMotion, float phase, string? artId)
    {
        if (!IsRepaint) return;
        var target = TrailPreview(accent, skinId, reducedMotion, phase, artId);
        if (target.IsCreated) Gui!.DrawTexture(viewport, target.Texture, ScaleMode.StretchToFill, alphaBlend: false);
    }

    internal RenderTarget TrailPreview(in TarvelTrailAccent accent, string? skinId, bool reducedMotion, float phase, string? artId)
    {
        phase = reducedMotion ? 0.65f : Clamp01(phase);
        var skin = SkinFor(skinId);
        var art = artId ?? skin.Id;
        trailPreview ??= CreateTarget("Tarvel dash trail preview", ShopPreviewWidth, ShopPreviewHeight);
        if (!trailPreview.IsCreated || accent.Index != trailPreviewAccent || !string.Equals(art, trailPreviewSkin, StringComparison.Ordinal)
            || phase != trailPreviewPhase)
        {
            PaintTrailPreview(skin, accent, phase, art);
            DrawBatch(trailPreview, true, shopPreviewArea);
            batch.Clear();
            trailPreviewAccent = accent.Index;
            trailPreviewSkin = art;
            trailPreviewPhase = phase;
        }
        return trailPreview;
    }

    internal static Vector2 DashPreviewPoint(float f) => JumpArcPoint(f, DashPreviewTakeoff, DashPreviewLift, DashPreviewLanding);

    /// <summary>A dash from one roof to the other in the accent's trail, the trail fading out after the landing.</summary>
    public void PaintTrailPreview(TarvelSkin skin, in TarvelTrailAccent accent, float phase, string? artId)
    {
        PaintShopCity(false);
        PaintShopRoof(13f, 127f, 110f, trailTakeoffEdge);
        PaintShopRoof(285f, 96f, 101f, trailLandingEdge);
        var a = Clamp01((phase - 0.15f) / 0.73f);
        var fade = 1f - Clamp01((phase - 0.88f) / 0.12f);
        var down = new Vector2(0f, 2f);
        for (var k = 0; k < 18 && k / 18f < a; k++)
        {
            var opacity = fade * Clamp01(1f - 1.15f * (a - k / 18f));
            PaintDashTrailSegment(accent, DashPreviewPoint(k / 18f) + down, DashPreviewPoint(MathF.Min(a, (k + 1) / 18f)) + down, opacity, k);
        }
        var hero = DashPreviewPoint(a);
        var dashing = a > 0f && a < 1f;
        PaintAvatar(skin, new AvatarPose(hero.X, hero.Y, 1, -0.13f * MathF.Sin(MathF.PI * a), 1.15f, 0f), dashing ? 7f : 0f, false, dashing,
            dashing ? accent.Color : null, 0f, dashing ? 2f : 0f, 0f, artId);
    }

    // ---- skins ----

    /// <summary>A skin's painted artwork, or its portrait when it has none, scaled to fit, alpha-blended.</summary>
    public void DrawSkin(Rect viewport, string? skinId)
    {
        if (!IsRepaint) return;
        var skin = SkinFor(skinId);
        var texture = PaintedAvatar(skin.Id);
        if (texture is null)
        {
            var portrait = SkinPortrait(skin.Id);
            if (!portrait.IsCreated) return;
            texture = portrait.Texture;
        }
        Gui!.DrawTexture(viewport, texture, ScaleMode.ScaleToFit, alphaBlend: true);
    }

    /// <summary>
    /// The portrait of a skin (the standing figure, 54 by 48): its geometry is painted once and kept in
    /// its own mesh, and drawn again whenever the target's pixels are missing.
    /// </summary>
    public RenderTarget SkinPortrait(string? skinId)
    {
        var skin = SkinFor(skinId);
        if (!portraits.TryGetValue(skin.Id, out var portrait))
        {
            var name = "Tarvel portrait " + skin.Id;
            var mesh = device.CreateMesh(name);
            batch.Clear();
            PaintAvatar(skin, new AvatarPose(27f, 26f, 1, 0f, 1f, 0f), 0f, false, false, null, 0f, 0f, 0f, null);
            // The portrait is the figure alone; a painted artwork is shown by DrawSkin itself and must
            // not ride along into the next geometry draw.
            queuedAvatarArtwork = null;
            batch.Upload(mesh);
            batch.Clear();
            portrait = (CreateTarget(name, 54, 48), mesh);
            portraits.Add(skin.Id, portrait);
        }
        if (!portrait.Target.IsCreated) DrawGeometry(portrait.Target, portrait.Mesh, true);
        return portrait.Target;
    }

    // ---- game symbols ----

    /// <summary>One of the three game symbols, stretched over the viewport, alpha-blended.</summary>
    public void DrawGameSymbol(Rect viewport, GameSymbol symbol)
    {
        if (Gui is not { } gui) return;
        var target = GameSymbolStrip();
        if (target.IsCreated) gui.DrawTextureWithTexCoords(viewport, target.Texture, GameSymbolWindow(symbol), alphaBlend: true);
    }

    /// <summary>The symbol's third of the strip, in texture coordinates.</summary>
    public static Rect GameSymbolWindow(GameSymbol symbol) => new((float)symbol / 3f, 0f, 1f / 3f, 1f);

    internal RenderTarget GameSymbolStrip()
    {
        gameSymbols ??= CreateTarget("Tarvel game symbols", 288, 96);
        if (!gameSymbols.IsCreated)
        {
            batch.Clear();
            PaintCoin(24f, 24f, true);
            PaintCheckpointFlag(57f, 44f, 1f, 0f);
            PaintShopRoof(100f, 8f, 39f, takeoffEdge);
            PaintGutter(new Rect(123f, 21f, 12f, 21f), 9f, 1, false, 0f, 0.35f, false);
            DrawBatch(gameSymbols, true, symbolStripArea);
            batch.Clear();
        }
        return gameSymbols;
    }

    /// <summary>Releases every menu picture target and the portraits' meshes, and forgets them.</summary>
    void DisposeMenuPictures()
    {
        foreach (var (target, mesh) in portraits.Values)
        {
            Release(target);
            Destroy(mesh);
        }
        portraits.Clear();
        foreach (var target in postcards.Values) Release(target);
        postcards.Clear();
    }

    void DisposeMenuTargets()
    {
        Release(shopPreview);
        Release(trailPreview);
        Release(gameSymbols);
        Release(crystalIcon);
        Release(guideSpringRoof);
        Release(guideCrumblingRoof);
        if (blackPicture is { } black) device.Release(black);
    }
}
