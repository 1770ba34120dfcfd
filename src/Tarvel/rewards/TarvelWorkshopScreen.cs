using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel.Rewards;

// The workshop screen: opening it, its frame (top bar with back, the two wallets and the mode caption;
// the title; the tab row), the switch to the shown tab, whose content lives in its own file, and
// the success flash over what was bought. It draws with the widget kit, buys through the profile
// and leaves by the app's one back action; where it was opened from (Home, a round menu, the
// result) is the view below it.
internal sealed partial class TarvelWorkshopScreen(ITarvelWidgetKit kit, ITarvelWorkshopHost host, ITarvelWorkshopAds ads,
    Func<TarvelAudio> audio, Action back) : TarvelScreen
{
    // picture ids built once, so the tab builds no text per GUI event
    internal static readonly Dictionary<string, (string Picture, string Icon)> PowerPictureIds =
        TarvelProfile.Powers.ToDictionary(p => p.Id, p => ("power-" + p.Id, "power-icon-" + p.Id), StringComparer.Ordinal);

    /// <summary>The glyph that stands for a power when its picture is missing.</summary>
    internal static string PowerGlyph(TarvelPowerInfo power) => power.Power switch
    {
        TarvelPower.Rocket => "↑",
        TarvelPower.TimeStop => "◷",
        TarvelPower.WideRoofs => "↔",
        TarvelPower.Trampolines => "⇡",
        _ => "◈",
    };
    static readonly GuiColor SuccessGlow = new(0.62f, 1f, 0.83f, 1f);
    static readonly GuiColor SuccessSpark = new(1f, 0.94f, 0.65f, 1f);

    /// <summary>How long the success flash over a bought or chosen item lasts, in seconds.</summary>
    public const double WorkshopSuccessSeconds = 0.58;

    internal double workshopSuccessAt = double.NegativeInfinity;
    internal Rect workshopSuccessBounds;

    // Reset on every opening of the workshop, never on leaving it.
    internal WorkshopTab workshopTab;
    internal bool workshopJumpPreviewOpen;
    internal double workshopJumpStarted = double.NegativeInfinity;
    internal TarvelSkin workshopFitting = TarvelProfile.Skins[0];
    internal TarvelSkinVariant workshopSkinVariant;
    internal double workshopFittingJumpStarted = double.NegativeInfinity;
    internal int workshopSkinPage;
    internal string workshopMessage = "";
    internal double workshopMessageUntil;
    internal TarvelPowerInfo? workshopPowerChoice;

    public override View View => View.Shop;

    TarvelProfile Profile => host.Profile;

    public override void Enter() => ResetWorkshop();

    public override void Draw() => DrawShop();

    /// <summary>The back action closes the jump preview first, then leaves the workshop.</summary>
    public override bool Back()
    {
        if (!workshopJumpPreviewOpen)
            return false;
        workshopJumpPreviewOpen = false;
        return true;
    }

    /// <summary>The Crystals tab is what the screen shows, where the rewarded crystals are offered.</summary>
    internal bool ShowsCrystals => workshopTab == WorkshopTab.Crystals && !workshopJumpPreviewOpen;

    /// <summary>Prepares the workshop each time it opens: the Upgrades tab, the worn skin on the fitting and its page, no message, no flash.</summary>
    public void ResetWorkshop()
    {
        workshopTab = WorkshopTab.Upgrades;
        workshopJumpPreviewOpen = false;
        FitWorkshopSkin(Profile.EquippedSkin);
        int index = IndexOfSkin(WorkshopSkins, workshopFitting);
        workshopSkinPage = index < 0 ? 0 : index / WorkshopSkinsPerPage;
        workshopMessageUntil = 0;
        workshopJumpStarted = double.NegativeInfinity;
        workshopSuccessAt = double.NegativeInfinity;
        ResetWorkshopPowers();
    }

    static int IndexOfSkin(IReadOnlyList<TarvelSkin> skins, TarvelSkin skin)
    {
        for (int i = 0; i < skins.Count; i++)
            if (ReferenceEquals(skins[i], skin)) return i;
        return -1;
    }

    /// <summary>Puts a skin on the fitting: the worn variant when it is the equipped skin, else its original; its jump cleared.</summary>
    public void FitWorkshopSkin(TarvelSkin skin)
    {
        workshopFitting = skin;
        workshopSkinVariant = ReferenceEquals(skin, Profile.EquippedSkin) ? Profile.EquippedSkinVariant : TarvelSkinVariant.Original;
        workshopFittingJumpStarted = double.NegativeInfinity;
    }

    /// <summary>The extra canvas room, 0 on the shortest canvas (646) to 1 from 900 units, that the frame and tabs grow with.</summary>
    public float WorkshopSpace() => Math.Clamp((kit.LayoutHeight - 646f) / 254f, 0f, 1f);

    /// <summary>
    /// The workshop view. The shared press control is reserved first on every event, so its id is
    /// the same on every pass; a press whose widget vanished or moved is let go on the release.
    /// </summary>
    public void DrawShop()
    {
        var gui = kit.Gui;
        var e = gui.Current;
        bool primaryUp = e.Type == GuiEventType.MouseUp && e.Button == 0;
        int press = kit.ReserveWorkshopPress();
        try
        {
            DrawShopContent();
            DrawWorkshopSuccess();
        }
        finally
        {
            if (primaryUp && gui.HotControl == press) gui.HotControl = 0;
        }
    }

    /// <summary>The frame and the shown tab.</summary>
    public void DrawShopContent()
    {
        float r = WorkshopSpace();
        kit.Fill(new Rect(0f, 0f, CanvasWidth, kit.LayoutHeight), WorkshopScreen);
        if (workshopJumpPreviewOpen)
        {
            DrawWorkshopUpgradePreview(r);
            return;
        }

        float b = 33f + 6f * r;
        kit.WorkshopSurface(new Rect(4f, 5f, 392f, b), WorkshopStyle.Standard);
        if (kit.WorkshopPress(new Rect(8f, 5f, 117f, b), true, true))
        {
            back();
            return;
        }
        // a size smaller in the short bar of a wide window, where the tall arrow would reach its rim
        kit.LabelRaw(new Rect(19f, 5f, 17f, b), "‹", r >= 0.5f ? 29 : 27, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(47f, 5f, 71f, b), "Wróć", 16, Ink, Anchor.MiddleLeft, true, false);
        foreach (float x in WorkshopDividers) kit.Fill(new Rect(x, 12f, 1f, b - 14f), WorkshopDivider);

        if (kit.WorkshopPress(new Rect(130f, 5f, 76f, b), true, true) && workshopTab != WorkshopTab.Upgrades)
            SelectWorkshopTab(WorkshopTab.Upgrades);
        kit.DrawWorkshopCoin(145f, 5f + b / 2f, 17f);
        kit.LabelRaw(new Rect(156f, 5f, 50f, b), kit.ScoreText(Profile.Wallet), CoinWalletSize(kit.PlainDigits(Profile.Wallet)), Ink, Anchor.MiddleLeft, true, false);

        if (kit.WorkshopPress(new Rect(209f, 5f, 72f, b), true, true) && workshopTab != WorkshopTab.Crystals)
            SelectWorkshopTab(WorkshopTab.Crystals);
        kit.DrawWorkshopCrystal(224f, 5f + b / 2f, 18f, false, 0f);
        kit.LabelRaw(new Rect(235f, 5f, 54f, b), kit.ScoreText(Profile.PremiumWallet), CrystalWalletSize(kit.PlainDigits(Profile.PremiumWallet)),
            CrystalInk, Anchor.MiddleLeft, true, false);

        kit.Label(new Rect(292f, 5f, 96f, b), WorkshopModeCaption(), 14, Ink, Anchor.MiddleCenter, true, false);
        kit.Label(new Rect(12f, b + 5f, 376f, 47f + 8f * r), "Sklep", r >= 0.5f ? 31 : 29, Ink, Anchor.MiddleCenter, true, false);

        float tabY = b + 5f + 47f + 8f * r, t = 36f + 8f * r;
        // the powers tab is the one whose name runs longest in other languages ("Способности")
        DrawWorkshopTab(new Rect(15f, tabY, 95f, t), WorkshopTab.Upgrades, "Ulepszenia", WorkshopStyle.Mint);
        DrawWorkshopTab(new Rect(114f, tabY, 72f, t), WorkshopTab.Skins, "Skórki", WorkshopStyle.Violet);
        DrawWorkshopTab(new Rect(190f, tabY, 88f, t), WorkshopTab.Powers, "Moce", WorkshopStyle.Mint);
        DrawWorkshopTab(new Rect(282f, tabY, 103f, t), WorkshopTab.Crystals, "Kryształy", WorkshopStyle.Crystal);

        float y0 = tabY + t + 7f + 4f * r;
        switch (workshopTab)
        {
            case WorkshopTab.Skins: DrawWorkshopFitting(new Rect(0f, y0, CanvasWidth, 157f + 93f * r), r); break;
            case WorkshopTab.Powers: DrawWorkshopPowers(y0); break;
            case WorkshopTab.Crystals: DrawWorkshopCrystals(y0, r); break;
            default: DrawWorkshopUpgrades(y0, r); break;
        }
    }

    static readonly float[] WorkshopDividers = [129f, 207f, 290f];

    /// <summary>"Wspinaczka" when the workshop was opened from Home, else the mode of the round it was opened from.</summary>
    string WorkshopModeCaption() => Below == View.Home ? "Wspinaczka" : host.ModeLabel;

    /// <summary>One tab button: in its own style while shown, Standard otherwise; a press on another tab switches to it.</summary>
    public void DrawWorkshopTab(Rect r, WorkshopTab tab, string title, WorkshopStyle selectedStyle)
    {
        bool shown = workshopTab == tab;
        if (kit.WorkshopButton(r, title, shown ? selectedStyle : WorkshopStyle.Standard, 15, true, true) && !shown)
            SelectWorkshopTab(tab);
    }

    /// <summary>Shows another tab and clears the success flash; the shown tab changes nothing.</summary>
    public void SelectWorkshopTab(WorkshopTab tab)
    {
        if (workshopTab == tab) return;
        workshopTab = tab;
        workshopSuccessAt = double.NegativeInfinity;
    }

    // ---- success flash --------------------------------------------------------------------------

    /// <summary>Starts the success flash over a rectangle with its sound: the reveal when something was bought, else a short tone.</summary>
    public void WorkshopSuccess(Rect r, bool purchased)
    {
        workshopSuccessBounds = r;
        workshopSuccessAt = host.UnscaledTime;
        if (purchased) audio().PackageSound(TarvelPackageSound.Reveal);
        else audio().Tone(590f, 0.1f);
    }

    /// <summary>The running success flash: a fading glow with six sparks flying up, or a check mark with reduced motion.</summary>
    public void DrawWorkshopSuccess()
    {
        if (!kit.IsRepaint) return;
        double elapsed = host.UnscaledTime - workshopSuccessAt;
        if (!(elapsed <= WorkshopSuccessSeconds)) return;
        float p = Math.Clamp((float)(elapsed / WorkshopSuccessSeconds), 0f, 1f);
        var r = workshopSuccessBounds;
        if (host.ReducedMotion)
        {
            kit.LabelRaw(new Rect(r.XMax - 23f, r.Y, 20f, r.Height), "✓", 14, Mint, Anchor.MiddleCenter, true, false);
            return;
        }
        kit.DrawWorkshopRounded(r, SuccessGlow.WithAlpha(0.34f * (1f - p) * 0.78f), 12f);
        for (int i = 0; i < 6; i++)
        {
            float theta = (i - 2.5f) * 0.64f;
            var centre = new Vector2(r.CenterX + (18f + 94f * p) * MathF.Sin(theta), r.Y - (4f + 27f * p) * MathF.Cos(theta));
            float half = (1f - p) * (i % 2 == 1 ? 7f : 4f);
            kit.DrawWorkshopSpark(centre, half, SuccessSpark.WithAlpha((1f - p) * 0.78f));
        }
    }
}
