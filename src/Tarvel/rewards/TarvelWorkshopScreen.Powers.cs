using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel.Rewards;

// The workshop's Powers tab: the equipped-power slot, the power being looked at with its action,
// and the five powers to choose from. The power icon is also the in-run power button's.
internal sealed partial class TarvelWorkshopScreen
{
    /// <summary>The floors the hint names: a power first starts after 12 floors, then renews after every further 40.</summary>
    const int PowerFirstFloors = 12, PowerRenewFloors = 40;

    /// <summary>Looks at the equipped power again, or the first of the catalogue when none is equipped.</summary>
    public void ResetWorkshopPowers() =>
        workshopPowerChoice = TarvelProfile.FindPower(Profile.EquippedPower) ?? TarvelProfile.Powers[0];

    /// <summary>The Powers tab below the frame, from <paramref name="top"/>.</summary>
    public void DrawWorkshopPowers(float top)
    {
        float r = WorkshopSpace();
        var p = workshopPowerChoice ?? TarvelProfile.Powers[0];
        var equippedInfo = TarvelProfile.FindPower(Profile.EquippedPower);
        bool owned = Profile.OwnsPower(p);
        bool equipped = Profile.EquippedPower == p.Power;
        int wallet = Profile.Wallet;
        bool paused = Below == View.Paused;
        bool shortOfCoins = !owned && wallet < p.Price;

        float slot = 63f + 8f * r;
        DrawWorkshopPowerSlot(new Rect(14f, top, 372f, slot), equippedInfo, paused);

        float y = top + slot + 9f;
        float side = Math.Clamp(kit.LayoutHeight - y - 298f, 11f, 372f);
        var frame = new Rect(200f - side / 2f, y, side, side);
        kit.WorkshopSurface(frame, WorkshopStyle.Card);
        // without the power's artwork the card shows the power's glyph large, in its colour
        if (kit.IsRepaint && !kit.DrawWorkshopPicture(Inset(frame, 5f), PowerPictureIds[p.Id].Picture, ScaleMode.ScaleToFit))
            kit.LabelRaw(frame, PowerGlyph(p), (int)MathF.Max(11f, 0.45f * side), p.Accent, Anchor.MiddleCenter, true, false);

        y += side + 6f;
        kit.DrawPowerIcon(new Rect(15f, y, 30f, 30f), p, false);
        if (kit.IsRepaint)
        {
            string name = TarvelLocale.Text(p.Name);
            kit.LabelRaw(new Rect(51f, y, 334f, 30f), name, ScoreSize(name, 334f, 25), Ink, Anchor.MiddleLeft, true, false);
        }
        kit.Label(new Rect(15f, y + 31f, 370f, 34f), p.Description, 14, Muted, Anchor.UpperLeft, false, true);

        y += 65f;
        var action = new Rect(202f, y, 184f, 42f);
        if (owned && !equipped)
        {
            string caption = equippedInfo is null ? "Wyposaż" : "Zmień moc";
            if (kit.WorkshopButton(action, caption, paused ? WorkshopStyle.Standard : WorkshopStyle.Mint, 16, !paused, true))
                SelectWorkshopPower(p.Power);
        }
        else if (!owned)
        {
            if (kit.WorkshopPriceButton(action, "Odblokuj", p.Price, wallet >= p.Price, true, TarvelSkinCurrency.Coins)
                && Profile.TryBuyPower(p.Power))
                WorkshopSuccess(action, true);
        }

        if (kit.IsRepaint)
        {
            var hint = new Rect(17f, y, equipped ? 369f : 177f, 46f);
            if (shortOfCoins)
                kit.LabelRaw(hint, kit.WorkshopFormatGrouped("Brakuje {0} monet", p.Price - wallet), 12, Gold, Anchor.MiddleLeft, false, true);
            else if (paused && owned && !equipped)
                kit.Label(hint, "Wyposażysz przed kolejną rundą", 12, Muted, Anchor.MiddleLeft, false, true);
            else
                kit.LabelRaw(hint, kit.WorkshopFormat("Kampania i Wspinaczka\nStart po {0} piętrach\nOdnowienie po kolejnych {1}",
                    PowerFirstFloors, PowerRenewFloors), 12, Muted, Anchor.MiddleLeft, false, true);
        }

        var powers = TarvelProfile.Powers;
        for (int i = 0; i < powers.Count; i++)
        {
            bool alone = i % 2 == 0 && i == powers.Count - 1;
            var tile = new Rect(i % 2 == 0 ? 14f : 203f, y + 50f + (i / 2) * 55f, alone ? 372f : 183f, 49f);
            DrawPowerOption(tile, powers[i], ReferenceEquals(powers[i], p));
        }
    }

    /// <summary>The slot at the top: the worn skin, the equipped power (or a plus sign) and the action that takes it off.</summary>
    public void DrawWorkshopPowerSlot(Rect card, TarvelPowerInfo? power, bool paused)
    {
        float x = card.X, y = card.Y, w = card.Width, h = card.Height, mid = y + h / 2f;
        kit.WorkshopSurface(card, power is null ? WorkshopStyle.Card : WorkshopStyle.Owned);
        kit.DrawWorkshopPortrait(new Rect(x + 4f, y + 4f, h - 8f, h - 8f), Profile.EquippedSkin, null);

        var box = new Rect(x + h - 5f, mid - 22f, 44f, 44f);
        if (power is not null)
        {
            if (kit.IsRepaint)
            {
                kit.DrawWorkshopRounded(box, power.Accent, 11f);
                kit.DrawWorkshopRounded(Inset(box, 2f), Backdrop, 9f);
            }
            kit.DrawPowerIcon(Inset(box, 4f), power, false);
        }
        else
        {
            kit.WorkshopSurface(box, WorkshopStyle.Standard);
            kit.Fill(new Rect(box.CenterX - 7f, box.CenterY - 1f, 14f, 2f), Muted);
            kit.Fill(new Rect(box.CenterX - 1f, box.CenterY - 7f, 2f, 14f), Muted);
        }

        float left = box.XMax + 10f;
        float right = power is null ? card.XMax : x + w - 84f - 7f;
        float width = right - left;
        kit.Label(new Rect(left, box.Y, width, 19f), "Moc Zimblego", 11, power is null ? Muted : Mint, Anchor.MiddleLeft, true, false);
        if (kit.IsRepaint)
        {
            string name = TarvelLocale.Text(power?.Name ?? "Brak mocy");
            kit.LabelRaw(new Rect(left, mid - 4f, width, 25f), name, ScoreSize(name, width, 17), Ink, Anchor.MiddleLeft, true, false);
        }
        if (power is not null
            && kit.WorkshopButton(new Rect(x + w - 84f, mid - 21f, 76f, 42f), "Zdejmij", WorkshopStyle.Standard, 12, !paused, true))
            SelectWorkshopPower(TarvelPower.None);
    }

    /// <summary>One power to choose from; a press looks at it.</summary>
    public void DrawPowerOption(Rect tile, TarvelPowerInfo power, bool selected)
    {
        float x = tile.X, y = tile.Y, w = tile.Width;
        bool equipped = Profile.EquippedPower == power.Power;
        var style = selected ? WorkshopStyle.SelectedCard : equipped ? WorkshopStyle.Owned : WorkshopStyle.Card;
        if (kit.WorkshopButton(tile, null, style, 16, true, true))
            workshopPowerChoice = power;
        kit.DrawPowerIcon(new Rect(x + 6f, y + 5f, 39f, 39f), power, true);
        if (equipped && kit.IsRepaint)
        {
            var badge = new Rect(x + 31f, y + 30f, 15f, 15f);
            kit.DrawWorkshopRounded(badge, WorkshopFaceMint, 7f);
            kit.LabelRaw(badge, "✓", 11, Backdrop, Anchor.MiddleCenter, true, false);
        }
        kit.Label(new Rect(x + 52f, y + 1f, w - 56f, 25f), power.Name, 12, Ink, Anchor.MiddleLeft, true, false);
        var status = new Rect(x + 52f, y + 25f, w - 56f, 19f);
        if (equipped)
            kit.Label(status, "Wyposażona", 12, Mint, Anchor.MiddleLeft, false, false);
        else if (Profile.OwnsPower(power))
            kit.Label(status, "W kolekcji", 12, Muted, Anchor.MiddleLeft, false, false);
        else if (kit.IsRepaint)
            kit.LabelRaw(status, kit.WorkshopFormatGrouped("{0} monet", power.Price), 12, Gold, Anchor.MiddleLeft, false, false);
    }

    /// <summary>
    /// Equips a power, or none. Refused while the workshop was opened from the pause menu: the round
    /// keeps the power it started with. From Home the record shown there follows the new loadout.
    /// </summary>
    public void SelectWorkshopPower(TarvelPower power)
    {
        if (Below == View.Paused || !Profile.TrySelectPower(power)) return;
        audio().Tone(630f, 0.1f);
        if (Below == View.Home)
            host.RefreshHomeRecord();
    }
}
