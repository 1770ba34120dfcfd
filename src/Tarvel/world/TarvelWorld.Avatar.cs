using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Profile;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    static readonly Color32 BootColor = Rgb(0x263648);
    static readonly Color32 BlockTopLight = Rgb(0xF3F1FF);
    static readonly Color32 ScarfEdgeLight = Rgb(0xFFE5D2);
    static readonly Color32 MythicRing = Rgb(0xB78DFF, 71);
    static readonly Color32 MythicGem = Rgb(0xB78DFF);
    const string ArtworkFolder = "WorkshopArt/skin-";

    // A missing picture is remembered as null, so each id is looked up once for the life of the renderer.
    readonly Dictionary<string, Texture?> avatarArt = new(StringComparer.Ordinal);
    readonly Vector3[] avatarQuad = new Vector3[4];
    DynamicMesh? avatarArtworkMesh;
    Texture? queuedAvatarArtwork;

    /// <summary>
    /// Loads a picture of the game's resources by its path without extension ("WorkshopArt/skin-rivet"),
    /// null when there is none. The shell sets it once; without it every hero is drawn procedurally.
    /// </summary>
    public Func<string, Texture?>? PictureLoader { get; set; }

    /// <summary>
    /// One hero figure: the painted artwork when the skin has one (drawn after the batch, over it),
    /// else bevelled blocks in the skin's colours and shades.
    /// </summary>
    public void PaintAvatar(TarvelSkin skin, in AvatarPose pose, float speed, bool spring, bool dash, TarvelRun.Color? accent,
        float stride, float tuck, float scarfWave, string? artId)
    {
        if (QueueAvatarArtwork(skin, pose, artId, stride, tuck))
        {
            if (!spring && !dash) return;
            var glow = spring ? Gold : accent is { } a ? Fade(a, 1f) : DashAccent;
            var centre = pose.Transform(0f, 0f);
            batch.RadialGlow(centre.X, centre.Y, 26f, Fade(glow, 0.5f));
            return;
        }

        var isDefault = skin.Id == "default";
        var suit = isDefault && (spring || dash) ? (spring ? Gold : DashAccent) : skin.Suit;
        PaintShades(pose, skin.Back);

        var spread = MathF.Min(0.36f * MathF.Abs(speed), 3f);
        var backX = -7.2f - spread + stride;
        var backLift = MathF.Max(0f, 0.5f * stride) + tuck;
        var frontX = 2.7f + spread - stride;
        var frontLift = 0.55f * tuck + MathF.Max(0f, -0.5f * stride);
        PaintAvatarLeg(pose, backX, backLift, suit, 5.5f);
        PaintAvatarLeg(pose, frontX, frontLift, suit, 6.2f);
        PaintAvatarBlock(pose, new Rect(-9f, -11.5f, 19f, 19f), new Vector2(-3.2f, -2.4f), suit);
        PaintAvatarBlock(pose, new Rect(0.8f, -8.5f, 10.6f, 8f), new Vector2(-1f, -0.9f), skin.Visor);
        batch.AvatarRect(pose, new Rect(5.6f, -7.1f, 3.2f, 3.2f), skin.Eye);

        var scarf = accent is { } c ? Fade(c, 1f) : skin.Scarf;
        var tailX = -15f - MathF.Min(MathF.Abs(speed), 8f);
        var tailTop = pose.Transform(tailX, scarfWave + 2.6f);
        var knot = pose.Transform(-2f, 1.4f);
        batch.Quad(tailTop, knot, pose.Transform(-2f, 5.6f), pose.Transform(tailX, scarfWave + 6.2f), scarf);
        batch.Line(tailTop, knot, 0.8f, Toward(scarf, ScarfEdgeLight, 0.42f));

        PaintShades(pose, skin.Front);

        if ((spring || dash) && !isDefault)
        {
            var stripe = spring ? Gold : DashAccent;
            batch.AvatarRect(pose, new Rect(backX, 11.8f - backLift, 4.8f, 1.5f), stripe);
            batch.AvatarRect(pose, new Rect(frontX, 11.8f - frontLift, 4.8f, 1.5f), stripe);
        }
    }

    // Indexed, because enumerating the read-only shade lists would allocate on every frame.
    void PaintShades(in AvatarPose pose, IReadOnlyList<TarvelShade> shades)
    {
        for (var i = 0; i < shades.Count; i++) batch.AvatarRect(pose, shades[i].Rect, shades[i].Color);
    }

    /// <summary>A leg and its boot, lifted by <paramref name="lift"/> local units.</summary>
    public void PaintAvatarLeg(in AvatarPose pose, float x, float lift, Color32 suit, float bootWidth)
    {
        PaintAvatarBlock(pose, new Rect(x, 7f - lift, 4.8f, 6.5f), new Vector2(-1.4f, -0.8f), suit);
        PaintAvatarBlock(pose, new Rect(x - 0.4f, 12.7f - lift, bootWidth, 2.3f), new Vector2(-0.9f, -0.6f), BootColor);
    }

    /// <summary>
    /// A front face with a bevel toward the upper back: every depth of the figure is negative in both
    /// axes, and the bevel turns with the facing.
    /// </summary>
    public void PaintAvatarBlock(in AvatarPose pose, Rect front, Vector2 depth, Color32 color)
    {
        float fx = front.X, fy = front.Y, fw = front.Width, fh = front.Height;
        var p0 = pose.Transform(fx, fy);
        var p1 = pose.Transform(fx + fw, fy);
        var p2 = pose.Transform(fx, fy + fh);
        var q0 = pose.Transform(fx + depth.X, fy + depth.Y);
        var q1 = pose.Transform(fx + fw + depth.X, fy + depth.Y);
        var q2 = pose.Transform(fx + depth.X, fy + fh + depth.Y);
        var side = Toward(color, Ink, 0.42f);
        batch.Quad(q0, q1, p1, p0, Toward(color, BlockTopLight, 0.35f));
        batch.Quad(q0, p0, p2, q2, side);
        batch.AvatarRect(pose, front, color);
        batch.AvatarRect(pose, new Rect(fx, fy + fh - 0.85f, fw, 0.85f), Toward(color, side, 0.55f));
    }

    /// <summary>
    /// The painted artwork of an art id, or null. Only catalogue ids (a skin id, or one with "-dusk" or
    /// "-dawn") of lower-case letters, digits and dashes ever reach the resource path.
    /// </summary>
    public Texture? PaintedAvatar(string? artId)
    {
        if (string.IsNullOrEmpty(artId)) return null;
        if (avatarArt.TryGetValue(artId, out var known)) return known;
        if (PictureLoader is not { } load || !IsCatalogueArtId(artId)) return null;
        var texture = load(ArtworkFolder + artId);
        avatarArt[artId] = texture;
        return texture;
    }

    bool IsCatalogueArtId(string artId)
    {
        foreach (var ch in artId)
            if (ch is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '-')) return false;
        if (skins.ContainsKey(artId)) return true;
        foreach (var suffix in ArtVariantSuffixes)
            if (artId.EndsWith(suffix, StringComparison.Ordinal) && skins.ContainsKey(artId[..^suffix.Length])) return true;
        return false;
    }

    static readonly string[] ArtVariantSuffixes = ["-dusk", "-dawn"];

    /// <summary>
    /// Places the 48 by 48 artwork square for the pose and queues its picture for the next geometry
    /// draw; false when neither the art id nor the base skin has a picture. A variant without its own
    /// picture shows the base skin's.
    /// </summary>
    public bool QueueAvatarArtwork(TarvelSkin skin, in AvatarPose pose, string? artId, float stride, float tuck)
    {
        var id = artId ?? skin.Id;
        var texture = PaintedAvatar(id);
        if (texture is null && id != skin.Id) texture = PaintedAvatar(skin.Id);
        if (texture is null) return false;
        var lift = MathF.Max(0.18f * MathF.Abs(stride), 0.24f * tuck);
        var top = 15f - lift - 41.5f;
        SetQuadCorner(0, pose.Transform(-24f, top));
        SetQuadCorner(1, pose.Transform(24f, top));
        SetQuadCorner(2, pose.Transform(24f, top + 48f));
        SetQuadCorner(3, pose.Transform(-24f, top + 48f));
        queuedAvatarArtwork = texture;
        return true;
    }

    internal ReadOnlySpan<Vector3> AvatarQuadCorners => avatarQuad;

    void SetQuadCorner(int i, Vector2 p) => avatarQuad[i] = new Vector3(p.X, p.Y, 0f);

    /// <summary>
    /// Before a round: the hero's artwork (the art id's and the base skin's) is looked up and its
    /// mesh made, the playfield's targets sized to the viewport, a stage's pictures loaded and the
    /// renderer's own tables built, so the round's first frame makes none of it.
    /// </summary>
    public void PrepareRound(TarvelSkin skin, string? artId, Rect viewport, TarvelLocation? location)
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TarvelWorld).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(MeshBatch).TypeHandle);
        // the renderer's property names are registered by the tables above, after its material was made
        material.ReserveProperties();
        FitTargets(viewport);
        _ = BlackPicture;
        // a stage's backdrop sheets and its landmark picture
        if (location is not null && ChooseStageSheet(location) is { } sheet)
            PrepareCampaignLandmark(location, sheet.Reference);
        // the skyline's cuts are sorted each floor: the runtime makes the sort's helper on the first
        Array.Sort(new float[] { 1f, 0f });
        avatarArtworkMesh ??= device.CreateMesh("Zimble skin artwork");
        PaintedAvatar(artId ?? skin.Id);
        PaintedAvatar(skin.Id);
    }

    /// <summary>The queued artwork square, drawn over the geometry just drawn; the queue is emptied either way.</summary>
    void DrawQueuedAvatarArtwork(in TargetScope scope)
    {
        if (queuedAvatarArtwork is not { } texture) return;
        queuedAvatarArtwork = null;
        avatarArtworkMesh ??= device.CreateMesh("Zimble skin artwork");
        avatarArtworkMesh.Upload(avatarQuad, AvatarColors, AvatarTriangles, AvatarUv);
        material.SetTexture(MainTexture, texture);
        scope.Draw(avatarArtworkMesh, material, IllustratedRoofPass);
    }

    /// <summary>A tilted ring around a mythic hero with three gems circling it, one turn in about 126 ticks.</summary>
    public void PaintMythicOrbit(Vector2 center, float time)
    {
        batch.EllipseRing(center.X, center.Y + 3f, 26f, 10f, -0.25f, MythicRing);
        for (var k = 0; k < 3; k++)
        {
            var a = 0.05f * time + k * 2.0943952f;
            var cos = MathF.Cos(a);
            var cx = center.X + 26f * cos;
            var cy = center.Y + 10f * MathF.Sin(a) - 5f * cos;
            var h = k == 0 ? 2.6f : 1.7f;
            batch.Quad(new Vector2(cx, cy + h), new Vector2(cx + h, cy), new Vector2(cx, cy - h), new Vector2(cx - h, cy),
                k == 0 ? Gold : MythicGem);
        }
    }

    static readonly Color32 GhostBody = Rgb(0xC2AFFD, 77), GhostEdge = Rgb(0xD4C5FF, 135),
        GhostVisor = Rgb(0x29334D, 133), GhostScarf = Rgb(0xD5BBEB, 112);

    /// <summary>The translucent ghost of the daily route at its screen centre: one still figure, whatever the skin.</summary>
    public void PaintGhost(float x, float y, int facing)
    {
        if (y < -20f || y > 550f) return;
        var pose = new AvatarPose(x, y, facing, 0f, 1f, 0f);
        batch.AvatarRect(pose, new Rect(-11f, -14f, 21f, 23f), GhostBody);
        batch.AvatarRect(pose, new Rect(-10f, -14f, 20f, 2f), GhostEdge);
        batch.AvatarRect(pose, new Rect(-11f, -12f, 2f, 20f), GhostEdge);
        batch.AvatarRect(pose, new Rect(-9f, 8f, 5f, 7f), GhostBody);
        batch.AvatarRect(pose, new Rect(3f, 8f, 5f, 7f), GhostBody);
        batch.AvatarRect(pose, new Rect(0f, -9f, 11f, 7f), GhostVisor);
        batch.AvatarRect(pose, new Rect(5f, -8f, 3f, 3f), GhostEdge);
        batch.AvatarRect(pose, new Rect(-18f, 2f, 12f, 3f), GhostScarf);
    }

    /// <summary>The hero's motion in the playfield, derived from the runner each frame.</summary>
    internal readonly record struct HeroMotion(AvatarPose Pose, float Stride, float Tuck, float ScarfWave);

    /// <summary>
    /// Facing, turn, stride, tuck, scarf wave and landing squash of the runner at its interpolated
    /// centre. Under reduced motion the figure stands upright and still.
    /// </summary>
    internal static HeroMotion PlayfieldHero(TarvelRun.Runner player, IReadOnlyList<TarvelRun.Impact> impacts, bool reducedMotion,
        float centreX, float centreY, float time)
    {
        var facing = player.Vx != 0f ? (player.Vx < 0f ? -1 : 1) : player.Facing;
        if (reducedMotion)
            return new HeroMotion(new AvatarPose(centreX, centreY, facing, 0f, 1f, 0f), 0f, 0f, 0f);

        var angle = -player.Spin * MathF.PI / 15f;
        var v = MathF.Min(MathF.Abs(player.Vx) / 6f, 1f);
        float stride = 0f, tuck = 0f;
        if (player.Ground is not null) stride = MathF.Sin(0.64f * time) * 4f * v;
        else tuck = Clamp(-0.2f * player.Vy, 0f, 3f);
        var wave = MathF.Sin(0.22f * time) * (1.7f * v + 1.2f) - 0.6f * tuck;
        return new HeroMotion(new AvatarPose(centreX, centreY, facing, angle, 1f, LandingSquash(impacts, time)), stride, tuck, wave);
    }

    /// <summary>The newest landing within 8 ticks squashes the figure toward its feet, easing out.</summary>
    internal static float LandingSquash(IReadOnlyList<TarvelRun.Impact> impacts, float time)
    {
        for (var i = impacts.Count - 1; i >= 0; i--)
        {
            var impact = impacts[i];
            var age = time - impact.Tick;
            if (age > 8f) return 0f;
            if (impact.Kind != TarvelFeedback.Landing) continue;
            var f = Clamp01(age / 8f);
            var rest = 1f - f;
            return (0.13f * impact.Strength + 0.1f) * rest * rest;
        }
        return 0f;
    }
}
