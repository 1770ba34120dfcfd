using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel.Rewards;

// The workshop's Upgrades tab and its full-screen jump preview. The jump scene (a picture with the
// hero jumping on it, or the world's drawing of it) also serves the fitting of the Skins tab.
internal sealed partial class TarvelWorkshopScreen
{
    /// <summary>How long the preview's double jump takes, in seconds.</summary>
    public const double WorkshopJumpDuration = 1.32;

    /// <summary>How long the landed pose stays after the jump before the scene returns to its start.</summary>
    public const double WorkshopFittingLandingHold = 0.5;

    /// <summary>The whole scene: the jump and the landed pose after it.</summary>
    public const double WorkshopJumpScene = WorkshopJumpDuration + WorkshopFittingLandingHold;

    const float WorkshopJumpSplit = 0.53f;
    static readonly Color32 TrampolineDark = Color32.Hex(0x4C9E85);
    static readonly Color32 CrumbleDark = Color32.Hex(0xB56C3D);
    static readonly GuiColor FigureShadow = new(0.075f, 0.045f, 0.13f, 0.46f);

    // The two legs of the jump in picture coordinates (0..1, y down): start, control, end.
    static readonly Vector2 LegOneStart = new(0.3f, 0.714f), LegOneControl = new(0.35f, 0.3f), Bounce = new(0.51f, 0.49f);
    static readonly Vector2 LegTwoControl = new(0.67f, 0.32f), Landing = new(0.8f, 0.565f);

    /// <summary>The Upgrades tab below the frame, from <paramref name="top"/>, growing with the canvas room.</summary>
    public void DrawWorkshopUpgrades(float top, float room)
    {
        var upgrades = TarvelProfile.Upgrades;
        int n = upgrades.Count;
        float g = 6f + 3f * room;
        float h = (kit.LayoutHeight - top - 34f - g * (n - 1)) / n;
        for (int i = 0; i < n; i++)
            DrawWorkshopUpgradeCard(upgrades[i], new Rect(15f, top + i * (h + g), 370f, h), room);
        if (host.UnscaledTime < workshopMessageUntil)
            kit.LabelRaw(new Rect(15f, kit.LayoutHeight - 34f, 370f, 34f), workshopMessage, 14, Mint, Anchor.MiddleCenter, true, false);
    }

    /// <summary>One upgrade: icon, name, level line and bar, and the action that buys the next level.</summary>
    public void DrawWorkshopUpgradeCard(TarvelUpgradeInfo info, Rect r, float room)
    {
        float mid = r.Y + r.Height / 2f;
        kit.WorkshopSurface(r, WorkshopStyle.Card);
        float s = 33f + 5f * room;
        DrawWorkshopUpgradeIcon(new Rect(r.X + 29f - s / 2f, mid - s / 2f, s, s), info.Id);
        kit.Fill(new Rect(r.X + 54f, r.Y + 12f, 1f, r.Height - 24f), WorkshopDivider);

        float x1 = r.X + 62f, x2 = r.XMax - 141f, tw = x2 - x1 - 6f;
        int level = Profile.GetLevel(info.Id, false);
        kit.Label(new Rect(x1, mid - 24f, tw, 23f), info.Name, room >= 0.5f ? 17 : 16, Ink, Anchor.MiddleLeft, true, false);
        if (kit.IsRepaint)
            kit.LabelRaw(new Rect(x1, mid, tw, 17f), kit.WorkshopLevelLine(info, level), 11, WorkshopMuted, Anchor.MiddleLeft, false, false);

        if (info.Id == TarvelUpgrade.DoubleJump)
        {
            if (kit.WorkshopPress(new Rect(x1 + 50f, mid - 13f, tw - 50f, 44f), true, true))
                OpenWorkshopJumpPreview();
            // the pill reaches to the action's gap, the room its caption needs in German
            var face = new Rect(x1 + 53f, mid - 1f, tw - 52f, 20f);
            kit.WorkshopSurface(face, WorkshopStyle.Standard);
            kit.Label(face, "▶  Zobacz skok", 11, CrystalInk, Anchor.MiddleCenter, true, false);
        }

        if (kit.IsRepaint)
        {
            kit.DrawWorkshopRounded(new Rect(x1, mid + 19f, 45f, 3f), WorkshopDivider, 1.5f);
            if (level > 0)
            {
                float fill = 45f * Math.Min(level, info.MaxLevel) / info.MaxLevel;
                kit.DrawWorkshopRounded(new Rect(x1, mid + 19f, fill, 3f), Mint, MathF.Min(1.5f, fill / 2f));
            }
        }

        var action = new Rect(x2, r.Y + 8f, 131f, r.Height - 16f);
        if (DrawWorkshopUpgradeAction(action, level, Profile.GetPrice(info.Id)))
            BuyWorkshopUpgrade(info, action);
    }

    /// <summary>
    /// "Poz. 2/8", with what the level gives for the upgrades that say it. The crumble seconds take
    /// the decimal mark of the language in use.
    /// </summary>
    internal static string UpgradeLevelLine(TarvelUpgradeInfo info, int level)
    {
        string line = TarvelLocale.Format("Poz. {0}/{1}", level, info.MaxLevel);
        int m = Math.Max(1, level);
        return info.Id switch
        {
            TarvelUpgrade.Magnet => TarvelLocale.Format("{0} · tylko Wspinaczka", line),
            TarvelUpgrade.Trampoline => TarvelLocale.Format("{0} · +{1}% wybicia", line, 10 * m),
            TarvelUpgrade.CrumbleRoof => line + " · +" + (15.0 * m / 60.0).ToString("0.##", TarvelLocale.Culture) + " s",
            _ => line,
        };
    }

    /// <summary>The upgrade's emblem; the trampoline and the crumbling roof are drawn as blocks on a 24-unit grid.</summary>
    public void DrawWorkshopUpgradeIcon(Rect r, TarvelUpgrade upgrade)
    {
        switch (upgrade)
        {
            case TarvelUpgrade.Jump: kit.DrawWorkshopEmblem(r, "icon-jump", "↑", false); break;
            case TarvelUpgrade.Speed: kit.DrawWorkshopEmblem(r, "icon-speed", "»", false); break;
            case TarvelUpgrade.Dash: kit.DrawWorkshopEmblem(r, "icon-dash", "ϟ", false); break;
            case TarvelUpgrade.DoubleJump: kit.DrawWorkshopEmblem(r, "icon-double", "↑", false); break;
            case TarvelUpgrade.Magnet: kit.DrawWorkshopEmblem(r, "icon-magnet", "∩", false); break;
            case TarvelUpgrade.Trampoline:
                if (!kit.IsRepaint) return;
                IconBlock(r, 1, 8, 22, 4, WorkshopFaceMint);
                IconBlock(r, 4, 12, 16, 7, TrampolineDark);
                IconBlock(r, 7, 13, 10, 2, WorkshopFaceMint);
                IconBlock(r, 7, 16, 10, 2, WorkshopFaceMint);
                IconBlock(r, 10, 2, 4, 4, WorkshopFaceMint);
                break;
            case TarvelUpgrade.CrumbleRoof:
                if (!kit.IsRepaint) return;
                IconBlock(r, 1, 8, 22, 4, Gold);
                IconBlock(r, 4, 12, 16, 7, CrumbleDark);
                IconBlock(r, 11, 10, 2, 5, WorkshopScreen);
                IconBlock(r, 13, 14, 2, 4, WorkshopScreen);
                IconBlock(r, 16, 20, 3, 2, Gold);
                break;
        }
    }

    void IconBlock(Rect r, float x, float y, float w, float h, GuiColor colour)
    {
        float u = r.Width / 24f;
        kit.Fill(new Rect(r.X + x * u, r.Y + y * u, w * u, h * u), colour);
    }

    /// <summary>The buy button of an upgrade card; true on a completed press.</summary>
    public bool DrawWorkshopUpgradeAction(Rect r, int level, int price)
    {
        int wallet = Profile.Wallet;
        WorkshopStyle style;
        bool enabled;
        string text;
        int size;
        if (price <= 0) (style, enabled, text, size) = (WorkshopStyle.Owned, false, "Maks. poziom", 12);
        else if (wallet >= price) (style, enabled, text, size) = (WorkshopStyle.Mint, true, level == 0 ? "Odblokuj" : "Ulepsz", 14);
        else (style, enabled, text, size) = (WorkshopStyle.Locked, false, "Brakuje {0} monet", 12);

        // the purchase sound of the success flash takes the click's place
        bool pressed = kit.WorkshopButton(r, null, style, size, enabled, false);
        if (!kit.IsRepaint) return pressed;
        GuiColor ink = WorkshopColors(style).Ink;
        float mid = r.Y + r.Height / 2f;
        if (price <= 0)
        {
            kit.Label(new Rect(r.X + 4f, mid - 21f, r.Width - 8f, 42f), text, size, ink, Anchor.MiddleCenter, true, false);
            return pressed;
        }
        string caption = enabled ? TarvelLocale.Text(text) : kit.WorkshopFormat(text, price - wallet);
        kit.LabelRaw(new Rect(r.X + 4f, mid - 21f, r.Width - 8f, 23f), caption, size, ink, Anchor.MiddleCenter, true, false);
        kit.DrawWorkshopValue(new Rect(r.X, mid + 2f, r.Width, 18f), price, ink, 13, Anchor.MiddleCenter, TarvelSkinCurrency.Coins, !enabled);
        return pressed;
    }

    /// <summary>
    /// Buys the next level. A round paused behind the workshop keeps the levels it started with; the
    /// next round starts with the new ones.
    /// </summary>
    public void BuyWorkshopUpgrade(TarvelUpgradeInfo info, Rect action)
    {
        if (!Profile.TryBuyUpgrade(info.Id)) return;
        if (Below != View.Paused) host.ApplyUpgrades();
        WorkshopSuccess(action, true);
        workshopMessage = TarvelLocale.Format("{0} · poziom {1}", TarvelLocale.Text(info.Name), Profile.GetLevel(info.Id, false));
        workshopMessageUntil = host.UnscaledTime + 2.0;
    }

    // ---- the jump preview ----------------------------------------------------------------------

    /// <summary>Opens the full-screen preview of the double jump, its jump starting now.</summary>
    public void OpenWorkshopJumpPreview()
    {
        workshopJumpPreviewOpen = true;
        workshopJumpStarted = host.UnscaledTime;
    }

    /// <summary>The full-screen jump preview that replaces the frame while open.</summary>
    public void DrawWorkshopUpgradePreview(float room)
    {
        float a = 178f + 54f * room;
        float y = (kit.LayoutHeight - a - 158f) / 2f;
        kit.WorkshopSurface(new Rect(15f, y, 370f, a + 158f), WorkshopStyle.Standard);
        kit.Label(new Rect(27f, y + 12f, 346f, 35f), "Podwójny skok", 25, Ink, Anchor.MiddleCenter, true, false);
        kit.Label(new Rect(27f, y + 47f, 346f, 27f), "Odbij się w locie", 14, WorkshopMuted, Anchor.MiddleCenter, false, false);

        double elapsed = host.UnscaledTime - workshopJumpStarted;
        if (!(elapsed < WorkshopJumpScene)) elapsed = 0;
        var art = new Rect(23f, y + 79f, 354f, a);
        DrawWorkshopJumpPreview(art, Profile.EquippedSkin, elapsed, kit.WorkshopArtId(Profile.EquippedSkin, Profile.EquippedSkinVariant));
        // here the button always offers the replay
        if (DrawWorkshopPreviewButton(art, true, false))
            workshopJumpStarted = host.UnscaledTime;
        if (kit.WorkshopButton(new Rect(27f, y + 79f + a + 14f, 346f, 47f), "Wróć", WorkshopStyle.Standard, 16, true, true))
            workshopJumpPreviewOpen = false;
    }

    /// <summary>The jump scene of a skin, <paramref name="elapsed"/> seconds into the jump (0 = standing at the start).</summary>
    public void DrawWorkshopJumpPreview(Rect art, TarvelSkin skin, double elapsed, string? artId)
    {
        float p = WorkshopJumpProgress(elapsed);
        var picture = kit.WorkshopPicture("hero-jump");
        if (picture is null)
        {
            host.DrawShopJump(art, skin.Id, p, host.ReducedMotion, artId);
            return;
        }
        if (kit.IsRepaint) kit.Gui.DrawTexture(art, picture, ScaleMode.ScaleAndCrop);
        if (!host.ReducedMotion && skin.Trail is { } trail)
            DrawWorkshopJumpTrail(art, picture, trail, p);
        DrawWorkshopFigure(art, skin, artId, picture, WorkshopJumpFeet(p), 0.27f, p == 0f || p == 1f);
    }

    /// <summary>The scene's replay button at the bottom right of the art; true on a completed press.</summary>
    public bool DrawWorkshopPreviewButton(Rect art, bool played, bool showTrail)
    {
        string caption = showTrail ? "▶  Zobacz efekt" : played ? "▶  Powtórz skok" : "▶  Zobacz skok";
        return kit.WorkshopButton(new Rect(art.XMax - 161f, art.YMax - 38f, 148f, 29f), caption, WorkshopStyle.Preview, 13, true, true);
    }

    /// <summary>The jump's progress 0..1; with reduced motion a started jump shows its landing at once.</summary>
    public float WorkshopJumpProgress(double elapsed)
    {
        if (host.ReducedMotion && elapsed > 0) return 1f;
        return (float)Math.Clamp(elapsed / WorkshopJumpDuration, 0.0, 1.0);
    }

    /// <summary>Where the feet are at a progress, in picture coordinates: two quadratic legs meeting at the air bounce.</summary>
    public static Vector2 WorkshopJumpFeet(float progress)
    {
        if (progress < WorkshopJumpSplit)
            return Quadratic(Math.Clamp(progress / WorkshopJumpSplit, 0f, 1f), LegOneStart, LegOneControl, Bounce);
        return Quadratic(Math.Clamp((progress - WorkshopJumpSplit) / (1f - WorkshopJumpSplit), 0f, 1f), Bounce, LegTwoControl, Landing);
    }

    static Vector2 Quadratic(float t, Vector2 p0, Vector2 p1, Vector2 p2)
    {
        float u = 1f - t;
        return new Vector2(u * u * p0.X + 2f * t * u * p1.X + t * t * p2.X, u * u * p0.Y + 2f * t * u * p1.Y + t * t * p2.Y);
    }

    /// <summary>A point of a picture drawn to cover the art rectangle (scaled and cropped), on the screen.</summary>
    public static Vector2 WorkshopArtPoint(Rect art, Texture picture, Vector2 point)
    {
        float k = CoverScale(art, picture);
        return new Vector2(art.CenterX + (point.X - 0.5f) * k * picture.Width, art.CenterY + (point.Y - 0.5f) * k * picture.Height);
    }

    static float CoverScale(Rect art, Texture picture) =>
        MathF.Max(art.Width / Math.Max(1, picture.Width), art.Height / Math.Max(1, picture.Height));

    /// <summary>The hero standing (with a shadow when grounded) or flying with the feet on a picture point.</summary>
    public void DrawWorkshopFigure(Rect art, TarvelSkin skin, string? artId, Texture picture, Vector2 feet, float relativeSize, bool grounded)
    {
        if (!kit.IsRepaint) return;
        var f = WorkshopArtPoint(art, picture, feet);
        float size = CoverScale(art, picture) * picture.Height * relativeSize;
        var gui = kit.Gui;
        gui.BeginClip(art);
        try
        {
            float x = f.X - art.X, y = f.Y - art.Y;
            if (grounded)
                kit.DrawWorkshopRounded(new Rect(x - 0.25f * size, y - 2f, 0.5f * size, 0.07f * size), FigureShadow, 6f);
            kit.DrawWorkshopPortrait(new Rect(x - size / 2f, y - WorkshopPortraitFoot * size, size, size), skin, artId);
        }
        finally
        {
            gui.EndClip();
        }
    }

    /// <summary>Nine fading marks of the skin's trail behind the flying hero, oldest first.</summary>
    public void DrawWorkshopJumpTrail(Rect art, Texture picture, TarvelSkinTrail trail, float progress)
    {
        if (!kit.IsRepaint || !(progress > 0f && progress < 1f)) return;
        var gui = kit.Gui;
        gui.BeginClip(art);
        try
        {
            for (int i = 9; i >= 1; i--)
            {
                float pi = progress - 0.023f * i;
                if (pi <= 0f) continue;
                var point = WorkshopArtPoint(art, picture, WorkshopJumpFeet(pi));
                var c = new Vector2(point.X - art.X - 17f, point.Y - art.Y - 15f);
                float d = 1f - i / 10f, e = 1.8f + 4f * d;
                byte alpha = (byte)(int)(212f * d);
                var source = i % 2 == 0 ? trail.Glow : trail.Light;
                var colour = new Color32(source.R, source.G, source.B, alpha);
                var mark = new Rect(c.X - e, c.Y - 0.6f * e, 2f * e, 1.2f * e);
                switch (trail.Mark)
                {
                    case TarvelTrailMark.Spark:
                    case TarvelTrailMark.Star:
                        kit.DrawWorkshopSpark(c, e, colour);
                        break;
                    case TarvelTrailMark.Pixel:
                        kit.DrawWorkshopRounded(mark, colour, 0f);
                        break;
                    default:
                        kit.DrawWorkshopRounded(mark, colour, 0.6f * e);
                        break;
                }
            }
        }
        finally
        {
            gui.EndClip();
        }
    }
}
