using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    const string ApprovedStagesPath = "CampaignGameplay/ApprovedStages";
    const string EnvironmentStagesPath = "CampaignGameplay/EnvironmentStages";
    const string RoofAtlasPath = "CampaignGameplay/Roofs";
    const string DioramaFolder = "CampaignArt/Dioramas/";

    /// <summary>One cell of the roof atlas: its pixel rectangle (y down from the picture's top) and the pixel row of the walking surface.</summary>
    public readonly record struct RoofAtlasCell(int X, int Y, int Width, int Height, int SurfaceRow)
    {
        public Rect Pixels => new(X, Y, Width, Height);
    }

    /// <summary>
    /// The eight cells of "CampaignGameplay/Roofs": plain roofs 0 to 4 by setting, then the spring,
    /// crumbling and ice roofs.
    /// </summary>
    static readonly RoofAtlasCell[] campaignRoofAtlas =
    [
        new(57, 75, 661, 172, 136), new(816, 84, 667, 162, 121), new(53, 322, 664, 158, 368), new(814, 322, 669, 158, 357),
        new(48, 557, 671, 176, 607), new(830, 553, 638, 179, 601), new(49, 808, 670, 169, 856), new(813, 808, 676, 169, 854),
    ];

    public static ReadOnlySpan<RoofAtlasCell> CampaignRoofAtlas => campaignRoofAtlas;

    public const int SpringRoofCell = 5, CrumblingRoofCell = 6, IceRoofCell = 7;

    static readonly Color32 finishRoofTint = Rgb(0xFFE9BD);
    static readonly Color32 roofSurfaceLight = Rgb(0xF5D9D8), roofEdgeLight = Rgb(0xFFF3E7), thatchGreen = Rgb(0xA8B878);
    static readonly Color32 finishPole = Rgb(0xFFE6AD);

    Texture? approvedCampaignStages, campaignEnvironmentStages, campaignRoofAtlasPicture;
    bool campaignArtworkLoaded;
    Texture? campaignLandmarkArt;
    int campaignLandmarkStage;
    Texture? blackPicture;

    readonly List<Vector3> campaignRoofVertices = new(64);
    readonly List<Vector2> campaignRoofUv = new(64);
    readonly List<Color32> campaignRoofColors = new(64);
    readonly List<int> campaignRoofTriangles = new(96);
    DynamicMesh? campaignRoofMesh;

    /// <summary>
    /// Gives back a picture that <see cref="PictureLoader"/> handed to the renderer. The renderer gives
    /// back only the landmark picture, and only its own copy: a loader that hands one picture to several
    /// screens must count them and free it when the last one gives it back. Without it nothing is freed.
    /// </summary>
    public Action<Texture>? PictureUnloader { get; set; }

    internal Texture? CampaignLandmarkArt => campaignLandmarkArt;
    internal int CampaignLandmarkStage => campaignLandmarkStage;
    internal int CampaignRoofSpriteCount => campaignRoofVertices.Count / 4;
    internal ReadOnlySpan<Vector3> CampaignRoofVertices => CollectionsMarshal.AsSpan(campaignRoofVertices);
    internal ReadOnlySpan<Vector2> CampaignRoofUv => CollectionsMarshal.AsSpan(campaignRoofUv);
    internal ReadOnlySpan<Color32> CampaignRoofSpriteColors => CollectionsMarshal.AsSpan(campaignRoofColors);

    Texture? LoadPicture(string path) => PictureLoader?.Invoke(path);

    /// <summary>
    /// Looks up the stage sheets and the roof atlas once per renderer, found or not. Nothing is marked
    /// looked up while no loader is set, so a loader set later still finds them.
    /// </summary>
    void LoadCampaignArtwork()
    {
        if (campaignArtworkLoaded || PictureLoader is null) return;
        approvedCampaignStages = LoadPicture(ApprovedStagesPath);
        campaignEnvironmentStages = LoadPicture(EnvironmentStagesPath);
        campaignRoofAtlasPicture ??= LoadPicture(RoofAtlasPath);
        campaignArtworkLoaded = true;
    }

    /// <summary>The cell of the five finished stage pictures; -1 for every other stage.</summary>
    public static int ApprovedCampaignCell(int stage) => stage switch
    {
        1 => 0,
        22 => 1,
        64 => 2,
        40 => 3,
        100 => 4,
        _ => -1,
    };

    /// <summary>The cell of the environment sheet a stage is drawn from: old-town bridges stand by the water.</summary>
    public static TarvelSetting CampaignBackdropSetting(TarvelLocation location) =>
        location.Setting == TarvelSetting.OldTown && location.Landmark == TarvelLandmark.Bridge ? TarvelSetting.Coast : location.Setting;

    /// <summary>Texture coordinates (v up) of a pixel rectangle (y down) of a picture.</summary>
    public static Rect ArtworkUv(Rect pixels, int width, int height) =>
        new(pixels.X / width, 1f - (pixels.Y + pixels.Height) / height, pixels.Width / width, pixels.Height / height);

    public static Rect ArtworkUv(Rect pixels, Texture texture) => ArtworkUv(pixels, texture.Width, texture.Height);

    /// <summary>The sheet and cell a stage picture is cut from; no sheet when neither picture exists.</summary>
    readonly record struct StageSheet(Texture Picture, bool Reference, int Column, int Row, float CellWidth, float CellHeight);

    StageSheet? ChooseStageSheet(TarvelLocation location)
    {
        LoadCampaignArtwork();
        var cell = ApprovedCampaignCell(location.Number);
        var reference = cell >= 0 && approvedCampaignStages is not null;
        var picture = reference ? approvedCampaignStages : campaignEnvironmentStages;
        if (picture is null) return null;
        var index = reference ? cell : (int)CampaignBackdropSetting(location);
        return new StageSheet(picture, reference, index % 5, index / 5, picture.Width / 5f, picture.Height / (reference ? 1f : 2f));
    }

    /// <summary>Even-numbered stages show their setting's picture mirrored, so neighbours of one setting differ.</summary>
    static Rect MirroredForEven(Rect uv, TarvelLocation location, bool reference) =>
        !reference && location.Number % 2 == 0 ? new Rect(uv.X + uv.Width, uv.Y, -uv.Width, uv.Height) : uv;

    /// <summary>
    /// The texture window of a stage backdrop. As the hero climbs (climb 0 to 1) the window slides from
    /// its top offset up toward 4 pixels below the cell's top edge, so the picture drifts down behind the roofs.
    /// </summary>
    static Rect BackdropWindow(TarvelLocation location, in StageSheet sheet, float climb)
    {
        var inset = sheet.Reference ? 0f : 0.12f * sheet.CellWidth;
        var shift = inset * CampaignVariation(location.Seed, 41);
        var top = sheet.Reference ? 58f : 27f;
        var crop = new Rect(
            sheet.CellWidth * sheet.Column + 3f + shift,
            sheet.CellHeight * sheet.Row + top + (4f - top) * climb,
            sheet.CellWidth - 6f - inset,
            (sheet.Reference ? 0.81f : 0.93f) * sheet.CellHeight - 3f);
        return MirroredForEven(ArtworkUv(crop, sheet.Picture), location, sheet.Reference);
    }

    /// <summary>
    /// The illustrated stage backdrop painted into the playfield target; false when no stage picture
    /// exists, and the caller paints the procedural sky instead.
    /// </summary>
    internal bool DrawCampaignBackdrop(TarvelLocation location, float drift)
    {
        if (ChooseStageSheet(location) is not { } sheet) return false;
        var climb = 1f - MathF.Exp(-MathF.Max(0f, drift) / 860f);
        var uv = BackdropWindow(location, sheet, climb);
        PrepareCampaignLandmark(location, sheet.Reference);

        var grade = sheet.Reference ? 0f
            : CampaignBackdropSetting(location) == TarvelSetting.Coast && location.Setting == TarvelSetting.OldTown ? 0.79f : 0.42f;
        var r = campaignLandmarkArt is not null ? CampaignLandmarkBounds(location, climb) : new Rect(0f, 0f, 1f, 1f);
        var landmark = new Rect(r.X / Width, 1f - (r.Y + r.Height) / Height, r.Width / Width, r.Height / Height);
        DrawIllustratedBackdrop(sheet.Picture, null, location, uv, grade, landmark);
        batch.Clear();

        if (!sheet.Reference && campaignLandmarkArt is null)
        {
            var (x, y, scale) = BackdropLandmarkPlacement(location, climb);
            PaintCampaignLandmark(location, x, y, scale, new CampaignPaint(location));
            batch.Attenuate(0.7f);
            DrawLayer(false);
            batch.Clear();
        }
        return true;
    }

    /// <summary>
    /// Where the painted landmark stands over an environment backdrop: its foot on the setting's ground
    /// line, sinking a little as the hero climbs.
    /// </summary>
    internal static (float X, float Y, float Scale) BackdropLandmarkPlacement(TarvelLocation location, float climb)
    {
        var ground = location.Setting switch
        {
            TarvelSetting.Atmosphere => 277f,
            TarvelSetting.Space => location.Number < 93 ? 293f : 403f,
            _ => 318f,
        };
        return (105f + 190f * CampaignVariation(location.Seed, 13), ground + 19f * climb,
            0.79f + 0.31f * CampaignVariation(location.Seed, 17));
    }

    /// <summary>
    /// Fills the landmark slot for a stage. A stage already in the slot is left alone, so a missing
    /// picture is not looked for again every frame; finished stage pictures carry their own landmark.
    /// </summary>
    void PrepareCampaignLandmark(TarvelLocation location, bool fromReference)
    {
        if (campaignLandmarkStage == location.Number) return;
        ReleaseCampaignLandmark();
        campaignLandmarkStage = location.Number;
        if (!fromReference)
            campaignLandmarkArt = LoadPicture(DioramaFolder + location.Number.ToString("000", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Unbinds the landmark picture from the material and gives it back, then empties the slot. Only the
    /// renderer's own copy is given back (see <see cref="PictureUnloader"/>), never a picture the campaign
    /// map or another screen holds.
    /// </summary>
    public void ReleaseCampaignLandmark()
    {
        if (campaignLandmarkArt is { } art)
        {
            material.SetTexture(LandmarkTexture, null);
            campaignLandmarkArt = null;
            PictureUnloader?.Invoke(art);
        }
        campaignLandmarkStage = 0;
    }

    /// <summary>Where the landmark picture stands on the playfield: wide, capped in height, sinking a little as the hero climbs.</summary>
    internal Rect CampaignLandmarkBounds(TarvelLocation location, float parallax) =>
        campaignLandmarkArt is { } art ? CampaignLandmarkBounds(location, parallax, art.Width, art.Height) : default;

    public static Rect CampaignLandmarkBounds(TarvelLocation location, float parallax, int pictureWidth, int pictureHeight)
    {
        var width = 400f * (1.1f + 0.18f * CampaignVariation(location.Seed, 53));
        var height = width * pictureHeight / pictureWidth;
        if (height > 381.6f)
        {
            width = width * 381.6f / height;
            height = 381.6f;
        }
        var ground = location.Setting is TarvelSetting.Atmosphere or TarvelSetting.Space && location.Number < 93 ? 397.5f : 466.4f;
        var x = (400f - width) / 2f + (CampaignVariation(location.Seed, 59) - 0.5f) * 39f;
        return new Rect(x, ground - height + 24f * parallax, width, height);
    }

    Texture BlackPicture => blackPicture ??= device.CreateTexture("Tarvel black", 1, 1, [new Color32(0, 0, 0, 255)]);

    /// <summary>
    /// One full-target copy of a stage sheet's window through the illustrated pass (with no target: over
    /// the whole playfield, as this run frame's layer). The window is also the copy's source
    /// rectangle, so a device without that pass still shows the right cell, plainly.
    /// </summary>
    void DrawIllustratedBackdrop(Texture texture, RenderTarget? target, TarvelLocation location, Rect uv, float grade, Rect landmark)
    {
        material.SetVector(BackdropUv, new Vector4(uv.X, uv.Y, uv.Width, uv.Height));
        material.SetColor(BackdropSky, Rgb(location.SkyTop));
        material.SetColor(BackdropHorizon, Rgb(location.SkyBottom));
        material.SetFloat(BackdropGrade, grade);
        material.SetTexture(LandmarkTexture, campaignLandmarkArt ?? BlackPicture);
        material.SetVector(LandmarkRect, new Vector4(landmark.X, landmark.Y, landmark.Width, landmark.Height));
        material.SetFloat(LandmarkStrength, campaignLandmarkArt is null ? 0f : 0.96f);
        if (target is not null)
        {
            device.Copy(texture, target, material, IllustratedBackdropPass, uv);
            return;
        }
        using var scope = BeginLayer(false);
        scope.Copy(texture, material, IllustratedBackdropPass, uv);
    }

    /// <summary>Forgets the textured roof sprites of the previous frame; the lists keep their room.</summary>
    internal void ClearCampaignRoofSprites()
    {
        campaignRoofVertices.Clear();
        campaignRoofUv.Clear();
        campaignRoofColors.Clear();
        campaignRoofTriangles.Clear();
    }

    /// <summary>
    /// Queues a roof as a cell of the roof atlas: x and y are its left edge and walking line, opacity its
    /// visibility and compression its spring travel. False without the atlas, and the roof is painted instead.
    /// </summary>
    internal bool AddCampaignRoofSprite(TarvelRun.Platform roof, float x, float y, float opacity, float compression, TarvelLocation location, bool finish)
    {
        if (campaignRoofAtlasPicture is not { } atlas) return false;
        var plain = location.Setting switch
        {
            TarvelSetting.OldTown or TarvelSetting.Coast =>
                location.Landmark is TarvelLandmark.Arch or TarvelLandmark.Obelisk or TarvelLandmark.Bridge or TarvelLandmark.Dome ? 1 : 0,
            TarvelSetting.Metropolis => location.Number == 64 ? 2 : 1,
            TarvelSetting.Desert => 1,
            TarvelSetting.Jungle or TarvelSetting.Highland => 3,
            TarvelSetting.Atmosphere => 2,
            _ => 4,
        };
        var index = roof.SpringRoof ? SpringRoofCell : roof.Crumble ? CrumblingRoofCell : roof.Ice ? IceRoofCell : plain;
        var cell = campaignRoofAtlas[index];

        var width = roof.W;
        var cap = roof.Number == 0 || roof.CampaignResumeRoof ? 48f : 39f;
        var height = MathF.Min(cap, width * cell.Height / cell.Width);
        var surface = height * (cell.SurfaceRow - cell.Y) / cell.Height;

        Color32 tint;
        if (finish) tint = finishRoofTint;
        else if (index == plain && ApprovedCampaignCell(location.Number) < 0) tint = Toward(Color32.White, Rgb(location.Accent), 0.32f);
        else tint = Color32.White;

        AddCampaignRoofQuad(new Rect(x, y - surface + compression, width, height), ArtworkUv(cell.Pixels, atlas), Fade(tint, opacity));
        return true;
    }

    void AddCampaignRoofQuad(Rect position, Rect uv, Color32 color)
    {
        var n = campaignRoofVertices.Count;
        campaignRoofVertices.Add(new Vector3(position.X, position.Y, 0f));
        campaignRoofVertices.Add(new Vector3(position.XMax, position.Y, 0f));
        campaignRoofVertices.Add(new Vector3(position.XMax, position.YMax, 0f));
        campaignRoofVertices.Add(new Vector3(position.X, position.YMax, 0f));
        campaignRoofUv.Add(new Vector2(uv.X, uv.Y + uv.Height));
        campaignRoofUv.Add(new Vector2(uv.X + uv.Width, uv.Y + uv.Height));
        campaignRoofUv.Add(new Vector2(uv.X + uv.Width, uv.Y));
        campaignRoofUv.Add(new Vector2(uv.X, uv.Y));
        for (var i = 0; i < 4; i++) campaignRoofColors.Add(color);
        campaignRoofTriangles.Add(n);
        campaignRoofTriangles.Add(n + 1);
        campaignRoofTriangles.Add(n + 2);
        campaignRoofTriangles.Add(n);
        campaignRoofTriangles.Add(n + 2);
        campaignRoofTriangles.Add(n + 3);
    }

    /// <summary>Draws this frame's roof sprites into the target, without clearing it; nothing when none were queued.</summary>
    internal void DrawCampaignRoofSprites()
    {
        if (campaignRoofVertices.Count == 0 || campaignRoofAtlasPicture is not { } atlas) return;
        campaignRoofMesh ??= device.CreateMesh("Illustrated campaign roofs");
        campaignRoofMesh.Clear();
        campaignRoofMesh.Upload(CollectionsMarshal.AsSpan(campaignRoofVertices), CollectionsMarshal.AsSpan(campaignRoofColors),
            CollectionsMarshal.AsSpan(campaignRoofTriangles), CollectionsMarshal.AsSpan(campaignRoofUv));
        using var scope = BeginLayer(false);
        if (!scope.IsOpen) return;
        material.SetTexture(MainTexture, atlas);
        scope.Draw(campaignRoofMesh, material, IllustratedRoofPass);
    }

    /// <summary>Surface, face, edge and support of a stage's roofs, from its paint.</summary>
    public static RoofColors CampaignRoofColors(TarvelLocation location)
    {
        var paint = new CampaignPaint(location);
        return new RoofColors(
            Toward(paint.Stone, roofSurfaceLight, 0.27f),
            Toward(paint.Stone, Ink, 0.29f),
            Toward(paint.Accent, roofEdgeLight, 0.45f),
            paint.Shade);
    }

    /// <summary>The start roof across the whole playfield: two gradients, the edge, the setting's strokes and nine dashes.</summary>
    internal void PaintCampaignStart(TarvelLocation location, float y)
    {
        var c = CampaignRoofColors(location);
        batch.Gradient(0f, y, 400f, 19f, c.Surface, c.Face);
        batch.Gradient(0f, y + 19f, 400f, 30f, c.Face, c.Support);
        batch.Rect(0f, y, 400f, 2f, c.Edge);
        PaintCampaignRoofMaterial(location.Setting, 0f, y + 5f, 400f, c.Surface, c.Face, c.Edge, 1f);
        var dash = Fade(c.Edge, 0.34f);
        for (var k = 0; k < 9; k++) batch.Rect(18f + 43f * k, y + 28f, 24f, 1.5f, dash);
    }

    /// <summary>The strokes of a setting's roof material: panel seams, thatch, tiles, or plain grooves.</summary>
    internal void PaintCampaignRoofMaterial(TarvelSetting setting, float x, float y, float width, Color32 surface, Color32 face, Color32 edge, float opacity)
    {
        var groove = Fade(Toward(face, Ink, 0.55f), opacity * 0.64f);
        var highlight = Fade(edge, opacity * 0.36f);
        switch (setting)
        {
            case TarvelSetting.Metropolis or TarvelSetting.Atmosphere or TarvelSetting.Space:
                for (var h = x + 15f; h < x + width - 12f; h += 23f)
                {
                    batch.Rect(h, y + 2f, 1f, 7f, groove);
                    batch.Rect(h + 3f, y + 4f, 6f, 1.7f, highlight);
                }
                break;
            case TarvelSetting.Jungle or TarvelSetting.Highland:
                var thatch = Fade(Toward(surface, thatchGreen, 0.42f), opacity * 0.56f);
                for (var m = x + 9f; m < x + width - 8f; m += 14f)
                    batch.Quad(new(m - 4f, y + 1f), new(m + 7f, y + 1f), new(m + 2f, y + 5f), new(m - 3f, y + 4f), thatch);
                break;
            case TarvelSetting.OldTown:
                for (var s = x + 10f; s < x + width - 7f; s += 11f)
                {
                    batch.Line(new(s, y + 2f), new(s + 3f, y + 8f), 1f, groove);
                    batch.Rect(s + 4f, y + 2f, 4f, 1f, highlight);
                }
                break;
            default:
                for (var s = x + 12f; s < x + width - 7f; s += 16f)
                    batch.Line(new(s - 4f, y + 4f), new(s + 4f, y + 5.5f), 1.5f, groove);
                break;
        }
    }

    /// <summary>The goal roof's flag near its right end, with a glow, and the finish line along it.</summary>
    internal void PaintCampaignFinish(float x, float y, float width)
    {
        var p = x + width - MathF.Min(0.22f * width, 15f);
        batch.RadialGlow(p - 6f, y - 14f, 18f, Fade(Gold, 0.22f));
        batch.Rect(p - 1f, y - 24f, 2f, 23f, finishPole);
        batch.Tri(new(p - 1f, y - 23f), new(p - 20f, y - 18f), new(p - 1f, y - 13f), Gold);
        batch.Rect(x + 10f, y + 3.4f, width - 20f, 1f, Fade(Gold, 0.72f));
    }
}
