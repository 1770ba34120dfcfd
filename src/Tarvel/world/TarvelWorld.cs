using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Profile;

namespace Tarvel.World;

/// <summary>
/// The world renderer: paints every frame of a run and the procedural menu pictures. Painters append
/// vertex-coloured triangles to one shared batch in playfield units (400 by 530, y down) and the batch
/// is drawn into off-screen targets of as many pixels as the board covers on screen, at most two per
/// unit. It only reads the run: nothing here may change the simulation, its random draws or its tape.
/// </summary>
public sealed partial class TarvelWorld : IDisposable
{
    public const int Width = 400, Height = 530;
    public const int SkyFadeDuration = 56;
    public const float LowRunnerCenterY = 300f;
    public const int PopupTop = 104, PopupLimit = 3;
    public const int CampaignPreviewLimit = 12;
    public const int IllustratedBackdropPass = 2, IllustratedRoofPass = 3;
    public const int ShopPreviewHeight = 158;
    public const float SecondJump = 0.53f;
    public const float SkinTrailLife = 37f;
    public const float CheckpointHoistTicks = 46.8f;
    public const float VictoryLaunch = 0.10f, VictoryFirstBounce = 0.31f, VictorySecondBounce = 0.55f,
        VictoryThirdBounce = 0.79f, VictoryExit = 0.96f;

    /// <summary>The sky blend, a full-target copy with an opacity.</summary>
    const int SkyBlendPass = 1;
    /// <summary>The playfield's pixels where the board covers more of the screen than that, or no GUI shows it.</summary>
    internal const int FramePixelsWide = 800, FramePixelsHigh = 1060;

    static readonly Vector2[] avatarUv = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];
    static readonly Color32[] avatarColors = [Color32.White, Color32.White, Color32.White, Color32.White];
    static readonly int[] avatarTriangles = [0, 1, 2, 0, 2, 3];
    public static ReadOnlySpan<Vector2> AvatarUv => avatarUv;
    public static ReadOnlySpan<Color32> AvatarColors => avatarColors;
    public static ReadOnlySpan<int> AvatarTriangles => avatarTriangles;

    public static readonly int BackdropUv = Material.PropertyId("_BackdropUv");
    public static readonly int BackdropSky = Material.PropertyId("_BackdropSky");
    public static readonly int BackdropHorizon = Material.PropertyId("_BackdropHorizon");
    public static readonly int BackdropGrade = Material.PropertyId("_BackdropGrade");
    public static readonly int LandmarkTexture = Material.PropertyId("_LandmarkTex");
    public static readonly int LandmarkRect = Material.PropertyId("_LandmarkRect");
    public static readonly int LandmarkStrength = Material.PropertyId("_LandmarkStrength");
    public static readonly int MainTexture = Material.PropertyId("_MainTex");
    public static readonly int Opacity = Material.PropertyId("_Opacity");

    // Paths of the trail preview and of the workshop jump, in units of a 400 by 158 picture.
    public static readonly Vector2 DashPreviewTakeoff = new(81f, 110f), DashPreviewLift = new(165f, 34f), DashPreviewLanding = new(321f, 78f);
    public static readonly Vector2 Takeoff = new(87f, 114f), TakeoffControl = new(121f, 18f), Rebound = new(174f, 78f),
        ReboundControl = new(239f, 1f), Touchdown = new(306f, 63f);

    /// <summary>Screen area in which hazard cues are drawn.</summary>
    public static readonly Rect HazardCueRange = new(-64f, -108f, 528f, 682f);

    /// <summary>The logical area of every run-frame draw.</summary>
    public static readonly Rect Playfield = new(0f, 0f, Width, Height);

    readonly GraphicsDevice device;
    readonly MeshBatch batch;
    readonly Shader shader;
    readonly Material material;
    RenderTarget frame;
    RenderTarget skyLayer;
    bool disposed;

    /// <summary>
    /// Loads the shader "TarvelWorld" from <paramref name="shaderPath"/> (by default the game's
    /// Resources/Shaders/TarvelWorld.glsl). A missing or broken shader does not stop the game: the device
    /// draws those passes plainly (vertex colour, or texture times colour) and logs one line.
    /// </summary>
    public TarvelWorld(GraphicsDevice device, string? shaderPath = null)
    {
        this.device = device;
        batch = new MeshBatch(device);
        shader = device.LoadShaderFile(shaderPath ?? DefaultShaderPath, 4);
        material = device.CreateMaterial(shader, "TarvelWorld");
        frame = CreateTarget("Tarvel playfield", FramePixelsWide, FramePixelsHigh);
        skyLayer = CreateTarget("Tarvel sky transition", FramePixelsWide, FramePixelsHigh);
    }

    public static string DefaultShaderPath => Path.Combine(AppContext.BaseDirectory, "Resources", "Shaders", "TarvelWorld.glsl");

    /// <summary>The run frame as last painted, for the game screen to show inside the board.</summary>
    public Texture FrameTexture => frame.Texture;

    /// <summary>
    /// Shows the finished frame stretched over the viewport, opaque, in place of the default, which
    /// draws it through <see cref="Gui"/>; with neither the frame is only painted.
    /// </summary>
    public Action<Rect, Texture>? FramePresenter { get; set; }

    internal MeshBatch Batch => batch;
    internal Material WorldMaterial => material;
    internal RenderTarget FrameTarget => frame;
    internal RenderTarget SkyLayerTarget => skyLayer;

    /// <summary>An endless-style frame: no location, no victory, no art id.</summary>
    public void Draw(Rect viewport, TarvelRun run, float interpolation, string? skinId, Color32? accentColor,
        Vector2? ghostPosition, int ghostFacing) =>
        Draw(viewport, run, interpolation, skinId, AccentOfColor(accentColor), ghostPosition, ghostFacing, null, null, null);

    /// <summary>A plain accent of one colour, outside the album's catalogue (index 0, no name, no effect).</summary>
    static TarvelTrailAccent AccentOfColor(Color32? color) => color is null ? ClassicAccent :
        new(0, null, new TarvelRun.Color(color.Value.R / 255f, color.Value.G / 255f, color.Value.B / 255f, color.Value.A / 255f), null, TarvelTrailRarity.Common);

    /// <summary>The classic accent: the dash colour, no effect.</summary>
    static readonly TarvelTrailAccent ClassicAccent = new(0, null, null, null, TarvelTrailRarity.Common);

    /// <summary>Paints one frame of the run into the playfield target, shows it, then the world popups over it.</summary>
    public void Draw(Rect viewport, TarvelRun run, float interpolation, string? skinId, in TarvelTrailAccent accent,
        Vector2? ghostPosition, int ghostFacing, TarvelLocation? location, float? victoryProgress, string? artId) =>
        DrawFrame(RunFrame.Of(run), run, viewport, interpolation, skinId, accent, ghostPosition, ghostFacing, location, victoryProgress, artId);

    /// <summary>What one frame reads from the run, taken once at its start.</summary>
    internal readonly record struct RunFrame(
        float PreviousCamera, float Camera, float PreviousPlayerX, float PlayerX, float PreviousPlayerY, float PlayerY,
        int Ticks, string Sky, string? PreviousSky, int SkyFadeStart, bool ReducedMotion, StormView Storm)
    {
        public static RunFrame Of(TarvelRun run) => new(
            run.PreviousCamera, run.Camera, run.PreviousPlayerX, run.Player.X, run.PreviousPlayerY, run.Player.Y,
            run.Ticks, run.Sky, run.PreviousSky, run.SkyFadeStart, run.ReducedMotion, StormOf(run));
    }

    /// <summary>
    /// Set while the run shown does not move (paused, finished): a frame asked for from the same
    /// state as the last one painted shows that picture again rather than painting it anew.
    /// </summary>
    public bool Still { get; set; }

    PaintedFrame? painted;

    /// <summary>Everything a playfield frame is painted from, to tell a still run's frame from the last one.</summary>
    readonly struct PaintedFrame(in RunFrame frame, TarvelRun run, float interpolation, string? skinId, in TarvelTrailAccent accent,
        Vector2? ghost, int ghostFacing, TarvelLocation? location, float? victory, string? artId)
    {
        readonly RunFrame frame = frame;
        readonly TarvelRun run = run;
        readonly float interpolation = interpolation;
        readonly string? skinId = skinId, artId = artId;
        readonly int accentIndex = accent.Index, ghostFacing = ghostFacing;
        readonly TarvelRun.Color? accentColor = accent.Color;
        readonly Color32 highlight = accent.Highlight;
        readonly Vector2? ghost = ghost;
        readonly TarvelLocation? location = location;
        readonly float? victory = victory;

        public bool Same(in PaintedFrame o) =>
            frame.Equals(o.frame) && ReferenceEquals(run, o.run) && interpolation == o.interpolation
            && skinId == o.skinId && artId == o.artId && accentIndex == o.accentIndex && SameColor(accentColor, o.accentColor)
            && highlight.Equals(o.highlight) && ghost == o.ghost && ghostFacing == o.ghostFacing
            && ReferenceEquals(location, o.location) && victory == o.victory;

        static bool SameColor(TarvelRun.Color? a, TarvelRun.Color? b) =>
            a is { } x ? b is { } y && x.R == y.R && x.G == y.G && x.B == y.B && x.A == y.A : b is null;
    }

    internal void DrawFrame(in RunFrame r, TarvelRun run, Rect viewport, float interpolation, string? skinId, TarvelTrailAccent? trailAccent,
        Vector2? ghostPosition, int ghostFacing, TarvelLocation? location, float? victoryProgress, string? artId)
    {
        // The game screen calls on every GUI event; only a repaint paints. Without a GUI there is no
        // event to tell, and the frame is painted for whoever reads it.
        if (Gui is { } gui && gui.Current.Type != GuiEventType.Repaint) return;
        var accent = trailAccent ?? ClassicAccent;
        var t = Clamp01(interpolation);
        var simulationCamera = r.PreviousCamera + (r.Camera - r.PreviousCamera) * t;
        var playerX = r.PreviousPlayerX + (r.PlayerX - r.PreviousPlayerX) * t;
        var playerY = r.PreviousPlayerY + (r.PlayerY - r.PreviousPlayerY) * t;
        var camera = simulationCamera - LowRunnerCameraLift(simulationCamera + playerY + 15f);
        var time = MathF.Max(0f, t + r.Ticks - 1);
        var fade = SkyFade(time, r.SkyFadeStart);
        var crossfading = !string.IsNullOrEmpty(r.PreviousSky) && fade < 1f;
        var drift = r.ReducedMotion ? 0f : simulationCamera;

        FitTargets(viewport);
        // a run that stands still (paused, finished) shows the frame it last painted from the same state
        var key = new PaintedFrame(r, run, t, skinId, accent, ghostPosition, ghostFacing, location, victoryProgress, artId);
        var reuse = Still && painted is { } last && last.Same(key);
        var celebrating = victoryProgress.HasValue;
        // A moving frame is shown once, so its layers go straight into the board on screen, one over
        // the other as they would into the target; a still one (shown again) and a sky crossfade (which
        // blends two whole skies) are painted into the playfield target.
        var blended = location is null && crossfading && fade > 0f;
        Rect screenArea = default;
        var onScreen = !reuse && !Still && !blended && ScreenArea(viewport, out screenArea);
        layersOnScreen = onScreen;
        layersArea = screenArea;
        if (!reuse)
        {
            if (location is null)
            {
                PaintSky(crossfading ? r.PreviousSky : r.Sky, drift, true);
            }
            else if (!DrawCampaignBackdrop(location, drift))
            {
                PaintCampaignSky(location, drift);
                DrawLayer(true);
                batch.Clear();
            }

            if (blended)
            {
                DrawBatch(frame, true, Playfield);
                PaintSky(r.Sky, drift, true);
                DrawBatch(skyLayer, true, Playfield);
                BlendSky(fade);
                batch.Clear();
                PaintStormSky(r.Storm, time);
            }
            else
            {
                var storm = PaintStormSky(r.Storm, time);
                if (location is not null)
                {
                    if (storm)
                    {
                        DrawLayer(false);
                        batch.Clear();
                    }
                    // Outside a campaign the lanes are part of the playfield's own painting order.
                    if (PaintFocusedHazardLanes(run, camera))
                    {
                        DrawLayer(false);
                        batch.Clear();
                    }
                }
            }

            ClearCampaignRoofSprites();
            var skin = SkinFor(skinId);
            PaintPlayfield(run, t, time, camera, simulationCamera, playerX, playerY, skin, accent, location, celebrating, artId);

            if (victoryProgress is { } progress)
            {
                PaintCampaignVictory(new Vector2(playerX + 12f, playerY + camera + 15f), skin, accent.Color, r.ReducedMotion, progress, artId);
            }
            else if (ghostPosition is { } ghost && GhostVisible(ghost.X - playerX, ghost.Y - playerY))
            {
                PaintGhost(ghost.X + 12f, camera + ghost.Y + 15f, ghostFacing);
            }

            // Textured roofs go in first so the batch's geometry lies over them.
            DrawCampaignRoofSprites();
            DrawLayer(location is null && !blended);
            // a frame drawn on screen leaves nothing to show again: a still frame after it is painted anew
            painted = onScreen ? null : key;
        }
        layersOnScreen = false;

        if (!onScreen)
        {
            if (FramePresenter is { } present) present(viewport, frame.Texture);
            else Gui?.DrawTexture(viewport, frame.Texture, ScaleMode.StretchToFill, alphaBlend: false);
        }
        if (!celebrating) DrawWorldStatusPopups(viewport, run, camera, playerX, playerY);
    }

    /// <summary>
    /// Gives the playfield targets the pixels of the board on screen (no more than two per unit): a
    /// playfield painted finer than it is shown costs the software rasteriser its time over pixels the
    /// copy to the screen then averages away. A change of size drops the last painted frame.
    /// </summary>
    void FitTargets(Rect viewport)
    {
        var (width, height) = Gui is { } gui ? TargetPixels(viewport, gui.Transform) : (FramePixelsWide, FramePixelsHigh);
        if (width == frame.Width && height == frame.Height) return;
        frame.Release();
        skyLayer.Release();
        frame = CreateTarget("Tarvel playfield", width, height);
        skyLayer = CreateTarget("Tarvel sky transition", width, height);
        painted = null;
    }

    /// <summary>
    /// The pixels a viewport (in GUI units) covers under the GUI's transform, rounded up, each side
    /// between one pixel and two per playfield unit.
    /// </summary>
    internal static (int Width, int Height) TargetPixels(Rect viewport, in Affine2D transform)
    {
        float across = MathF.Sqrt(transform.A * transform.A + transform.B * transform.B) * viewport.Width;
        float down = MathF.Sqrt(transform.C * transform.C + transform.D * transform.D) * viewport.Height;
        return (Side(across, FramePixelsWide), Side(down, FramePixelsHigh));

        // a hair of rounding error must not add a whole row
        static int Side(float pixels, int most) =>
            float.IsFinite(pixels) ? Math.Clamp((int)MathF.Ceiling(pixels - 0.01f), 1, most) : most;
    }

    /// <summary>Smoothstep over the 56 ticks after the band change.</summary>
    internal static float SkyFade(float time, int skyFadeStart)
    {
        var b = Clamp01((time - skyFadeStart) / SkyFadeDuration);
        return b * b * (3f - 2f * b);
    }

    /// <summary>A ghost within 12 units across and 18 up or down of the hero is hidden behind it.</summary>
    internal static bool GhostVisible(float dx, float dy) => MathF.Abs(dx) > 12f || MathF.Abs(dy) > 18f;

    /// <summary>
    /// How far the view lifts for a hero whose centre is at screen row c: nothing above row 300, a
    /// softly growing amount below it, eased back to nothing between rows 485 and 565 so a hero falling
    /// out of the bottom leaves the view.
    /// </summary>
    public static float LowRunnerCameraLift(float runnerCenterY)
    {
        var a = Clamp01((runnerCenterY - 485f) / 80f);
        var l = MathF.Max(0f, runnerCenterY - LowRunnerCenterY);
        var s = a * a * (3f - 2f * a);
        return l * 0.85f * (l / (l + 40f)) * (1f - s);
    }

    /// <summary>
    /// Uploads the batch into its mesh and draws it with pass 0, its large opaque stretches without
    /// blending (the same pixels, cheaper); the batch is left as it is.
    /// </summary>
    public void DrawBatch(RenderTarget target, bool clear, Rect? crop = null)
    {
        var mesh = batch.Upload();
        using var scope = device.Begin(target, clear, crop);
        DrawRuns(scope, mesh);
    }

    // While a run frame is drawn: whether its layers go into the board on screen, at layersArea (the
    // GUI's pixels), rather than into the playfield target.
    bool layersOnScreen;
    Rect layersArea;

    /// <summary>
    /// Opens the picture this run frame's layers are drawn into: the board on screen, or the playfield
    /// target, cleared first with <paramref name="clear"/> (the board needs no clearing: every frame's
    /// sky or backdrop covers the whole playfield first).
    /// </summary>
    TargetScope BeginLayer(bool clear) =>
        layersOnScreen ? device.BeginScreen(layersArea, Playfield, Gui?.ClipRect) : device.Begin(frame, clear, Playfield);

    /// <summary>The batch drawn over the playfield as a layer of this run frame; the batch is left as it is.</summary>
    void DrawLayer(bool clear)
    {
        var mesh = batch.Upload();
        using var scope = BeginLayer(clear);
        DrawRuns(scope, mesh);
    }

    void DrawRuns(in TargetScope scope, DynamicMesh mesh)
    {
        if (!scope.IsOpen) return;
        if (batch.Runs.IsEmpty) scope.Draw(mesh, material, 0);
        foreach (var run in batch.Runs)
            scope.Draw(mesh, material, 0, run.FirstIndex, run.IndexCount, run.Opaque);
        DrawQueuedAvatarArtwork(scope);
    }

    /// <summary>
    /// Whether moving frames are drawn straight into the board on screen rather than into the playfield
    /// target and then copied; by default where the GUI draws into a real window.
    /// </summary>
    public bool DrawsOnScreen
    {
        get => drawsOnScreen ?? (Gui is { IsWindowed: true } && !device.IsHeadless);
        set => drawsOnScreen = value;
    }
    bool? drawsOnScreen;

    /// <summary>The viewport in the GUI's pixels, where frames may be drawn on screen and the GUI's transform keeps it upright.</summary>
    bool ScreenArea(Rect viewport, out Rect pixels)
    {
        pixels = default;
        if (!DrawsOnScreen || Gui is not { } gui) return false;
        var m = gui.Transform;
        if (m.B != 0f || m.C != 0f || !(m.A > 0f) || !(m.D > 0f)) return false;
        pixels = new Rect(m.A * viewport.X + m.Tx, m.D * viewport.Y + m.Ty, m.A * viewport.Width, m.D * viewport.Height);
        return true;
    }

    /// <summary>
    /// Draws one mesh with pass 0 into a target (its pixels made first when missing), then any queued
    /// skin artwork. The scope puts the previous target, viewport and GL state back even when a draw throws.
    /// Colours are written as given: targets are plain RGBA8 and nothing converts to or from sRGB.
    /// </summary>
    public void DrawGeometry(RenderTarget target, DynamicMesh mesh, bool clear, Rect? crop = null)
    {
        using var scope = device.Begin(target, clear, crop);
        if (!scope.IsOpen) return;
        scope.Draw(mesh, material, 0);
        DrawQueuedAvatarArtwork(scope);
    }

    /// <summary>Lays the sky layer over the frame with the given opacity (0 keeps the old sky, 1 shows only the new).</summary>
    public void BlendSky(float fade)
    {
        material.SetFloat(Opacity, fade);
        device.Copy(skyLayer.Texture, frame, material, SkyBlendPass);
    }

    /// <summary>A bilinear, edge-clamped RGBA target whose pixels are made on first draw.</summary>
    public RenderTarget CreateTarget(string name, int width, int height) =>
        device.CreateTarget(name, width, height, TextureFilter.Bilinear);

    public static void Release(RenderTarget? target) => target?.Release();

    /// <summary>
    /// Frees a mesh. The device flushes pending GUI drawing before it frees GPU buffers, so nothing
    /// queued can refer to it afterwards and it need not wait for the end of the frame.
    /// </summary>
    public static void Destroy(DynamicMesh? mesh) => mesh?.Release();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DisposeMenuPictures();
        DisposeCampaignPreviews();
        Destroy(campaignRoofMesh);
        DisposeMenuTargets();
        Destroy(avatarArtworkMesh);
        Release(frame);
        Release(skyLayer);
        device.Release(material);
        device.Release(shader);
        batch.Dispose();
    }
}
