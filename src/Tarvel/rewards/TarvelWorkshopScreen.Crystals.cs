using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel.Rewards;

// The workshop's Crystals tab: the balance, where crystals come from, the rewarded crystals offer
// (only where rewarded ads exist) and the three crystal packs. The game has no store connection,
// so the packs are shown and cannot be bought, and the tab says so.
internal sealed partial class TarvelWorkshopScreen
{
    /// <summary>The crystal packs: store product id and crystals, in the order the tab lists them.</summary>
    public static readonly IReadOnlyList<(string ProductId, int Crystals)> CrystalPacks =
    [
        ("tarvel.crystals.5", 5),
        ("tarvel.crystals.15", 15),
        ("tarvel.crystals.40", 40),
    ];

    public const string CrystalStoreUnavailable = "Zakupy są niedostępne w tej wersji gry.";

    /// <summary>The Crystals tab below the frame, from <paramref name="top"/>, growing with the canvas room.</summary>
    public void DrawWorkshopCrystals(float top, float room)
    {
        float r = Math.Clamp(room, 0f, 1f);
        float h = 105f + 43f * r, mid = top + h / 2f;
        kit.WorkshopSurface(new Rect(15f, top, 370f, h), WorkshopStyle.SelectedCard);
        kit.DrawWorkshopCrystal(70f, mid, 68f + 19f * r, true, 0f);
        kit.Label(new Rect(123f, mid - 36f, 248f, 22f), "Twoje kryształy", 15, CrystalInk, Anchor.MiddleLeft, true, false);
        if (kit.IsRepaint)
        {
            string balance = kit.WorkshopFormatGrouped("{0}", Profile.PremiumWallet);
            kit.LabelRaw(new Rect(121f, mid - 16f, 240f, 56f), balance, ScoreSize(balance, 240f, 44), CrystalInk, Anchor.MiddleLeft, true, false);
        }
        kit.Label(new Rect(18f, top + h + 14f, 362f, 46f), "Szukaj kryształów na dachach kampanii. Wydasz je na wznowienie po upadku.",
            15, WorkshopMuted, Anchor.UpperLeft, false, true);

        float y = top + h + 66f;
        if (ads.RewardedAdsAvailable)
        {
            if (kit.WorkshopButton(new Rect(15f, y, 370f, 39f), "Obejrzyj reklamę · 2 kryształy", WorkshopStyle.Crystal, 15,
                    ads.RewardedAdEnabled(AdRewardPlacement.Crystals), true))
                ads.RequestRewardedCrystals();
            if (kit.IsRepaint)
                kit.LabelRaw(new Rect(16f, y + 39f, 368f, 23f), ads.RewardedAdStatus ?? ads.RewardedAdsRemainingLabel, 12, WorkshopMuted,
                    Anchor.MiddleCenter, false, true);
            y += 64f;
        }

        kit.Label(new Rect(15f, y, 370f, 30f), "Pakiety kryształów", 21, Ink, Anchor.MiddleLeft, true, false);
        y += 39f;
        float p = 56f + 12f * r;
        for (int i = 0; i < CrystalPacks.Count; i++)
        {
            int crystals = CrystalPacks[i].Crystals;
            kit.WorkshopSurface(new Rect(15f, y, 370f, p), WorkshopStyle.Card);
            kit.DrawWorkshopCrystal(44f, y + p / 2f, 36f, true, crystals * 0.061f);
            if (kit.IsRepaint)
                kit.LabelRaw(new Rect(70f, y, 163f, p), kit.WorkshopFormat("{0} kryształów", crystals), 16, Ink, Anchor.MiddleLeft, true, false);
            y += p + 7f;
        }
        kit.Label(new Rect(19f, y + 6f, 362f, 44f), CrystalStoreStatus(), 13, WorkshopMuted, Anchor.UpperLeft, false, true);
    }

    /// <summary>What the tab says under the packs.</summary>
    public string CrystalStoreStatus() => CrystalStoreUnavailable;
}
