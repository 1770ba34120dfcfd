/*
 * Draws the Skins tab and handles its presses in the same pass, once per GUI event: the fitting or
 * its jump, the info row, the variant buttons, the purchase action and the catalogue, from top to
 * bottom. The parts share the fitted skin, its shown variant, the start time of its jump and the
 * catalogue page. Presses on cards, arrows and variant buttons only change that state, so they
 * preview without spending anything. The action buttons go through EquipWorkshopSkin, which asks
 * the profile to buy or select and, on success, starts the flash and the online sync.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel.Rewards;

// The workshop's Skins tab: the fitting, the variants and the paged catalogue.
internal sealed partial class TarvelWorkshopScreen
{
    /// <summary>The skins in the workshop's order: by coin price, catalogue order among equal prices.</summary>
    public static readonly IReadOnlyList<TarvelSkin> WorkshopSkins =
        TarvelProfile.Skins.OrderBy(skin => skin.Price).ToArray();

    /// <summary>The three colour variants of a skin with their names, in the order the fitting shows them.</summary>
    public static readonly IReadOnlyList<(TarvelSkinVariant Variant, string Label)> WorkshopSkinVariants =
    [
        (TarvelSkinVariant.Original, "Oryginał"),
        (TarvelSkinVariant.Dusk, "Zmierzch"),
        (TarvelSkinVariant.Dawn, "Świt"),
    ];

    /// <summary>The colour of a skin's rarity.</summary>
    public static GuiColor WorkshopSkinTone(TarvelSkin skin) => skin.Rarity switch
    {
        "rare" => CrystalInk,
        "epic" => WorkshopFaceViolet,
        "mythic" => Gold,
        _ => Mint,
    };

    /// <summary>The whole Skins tab; the fitting picture fills <paramref name="art"/>.</summary>
    public void DrawWorkshopFitting(Rect art, float room)
    {
        // Skin and variant are read once for the whole pass. A variant button pressed further down
        // changes the field, but the action below it is still drawn and handled for the variant
        // this pass began with; the new one shows from the next pass.
        var s = workshopFitting;
        var v = workshopSkinVariant;
        string artId = kit.WorkshopArtId(s, v);
        bool equipped = ReferenceEquals(s, Profile.EquippedSkin) && v == Profile.EquippedSkinVariant;
        bool baseOwned = Profile.OwnsSkin(s);

        // A cleared jump has a start of negative infinity, so elapsed is positive infinity and the
        // still portrait is drawn. A started jump keeps the scene for 1.32 + 0.5 = 1.82 seconds,
        // then the portrait returns without any state being reset.
        double elapsed = host.UnscaledTime - workshopFittingJumpStarted;
        if (elapsed < WorkshopJumpScene) DrawWorkshopJumpPreview(art, s, elapsed, artId);
        else DrawWorkshopFittingPortrait(art, s, artId);
        // The start time stays set after the scene ends, so a skin without a trail is offered a
        // replay until another skin or variant is fitted. A skin with a trail has the effect
        // caption in both cases.
        if (DrawWorkshopPreviewButton(art, !double.IsNegativeInfinity(workshopFittingJumpStarted), s.Trail is not null))
            workshopFittingJumpStarted = host.UnscaledTime;

        var badge = new Rect(15f, art.YMax - 36f, 103f, 25f);
        kit.WorkshopSurface(badge, WorkshopStyle.Preview);
        kit.Label(badge, s.TierLabel, 13, WorkshopSkinTone(s), Anchor.MiddleCenter, true, false);

        // info row: portrait, name, trail or bonus, what is missing to buy
        float y1 = art.YMax + 7f + 5f * room, q = 44f + 17f * room;
        // The frame's side q runs from 44 with no spare room to 61 with full room; the divider and
        // the text column are placed from q and move right with it.
        var frame = new Rect(20f, y1 + 1f, q, q);
        kit.WorkshopSurface(frame, WorkshopStyle.Standard);
        kit.DrawWorkshopPortrait(Inset(frame, 4f), s, artId);
        kit.Fill(new Rect(q + 27f, y1 + 2f, 1f, q - 4f), WorkshopDivider);
        // The widths below subtract x, so every text line ends at 384 however large the portrait
        // is.
        float x = q + 36f;
        if (kit.IsRepaint)
        {
            string name = TarvelLocale.Text(s.Name);
            // The length is that of the translated name, so the size can differ between languages:
            // up to 20 characters gives 26 or 23 depending on room, and anything longer gives 18.
            int nameSize = name.Length <= 20 ? room >= 0.5f ? 26 : 23 : 18;
            kit.LabelRaw(new Rect(x, y1 - 1f, 384f - x, 32f), name, nameSize, Ink, Anchor.MiddleLeft, true, false);
            string? bonus = s.JumpBonus > 0 ? kit.WorkshopFormat("Skok +{0}% we Wspinaczce", s.JumpBonus) : null;
            // The trail name takes the second line before the jump bonus. With neither, the line
            // is null.
            string? second = s.Trail is { } trail ? TarvelLocale.Text(trail.Name) : bonus;
            kit.LabelRaw(new Rect(x + 1f, y1 + 27f, 383f - x, 21f), second, 14, WorkshopMuted, Anchor.MiddleLeft, true, false);
            // What is missing comes first here. The bonus appears only when a trail has pushed it
            // off the second line, so it is not shown twice; a skin with a trail and a shortfall
            // does not show its bonus until the shortfall is gone.
            string? third = WorkshopSkinAvailability(s, v, baseOwned) ?? (s.Trail is not null ? bonus : null);
            kit.LabelRaw(new Rect(x + 1f, y1 + 46f, 383f - x, 16f), third, 11, Gold, Anchor.MiddleLeft, false, false);
        }

        // The third text line ends at y1 + 62, so the 63 keeps the buttons clear of it even with
        // no spare room.
        var variants = new Rect(15f, y1 + 63f + 14f * room, 370f, 33f + 6f * room);
        DrawWorkshopSkinVariants(variants, s);
        var action = new Rect(15f, variants.YMax + 5f, 370f, 44f + 12f * room);
        DrawWorkshopSkinPurchase(action, s, v, equipped, baseOwned);
        DrawWorkshopSkinCatalog(action.YMax + 7f + 5f * room, room);
    }

    /// <summary>The still fitting: the hero standing on the workshop picture, or the world's drawing of the fitting.</summary>
    public void DrawWorkshopFittingPortrait(Rect art, TarvelSkin skin, string? artId)
    {
        var picture = kit.WorkshopPicture("hero-fitting");
        if (picture is null)
        {
            // The host draws the complete fitting here, so no separate figure is placed on it.
            host.DrawShopSkin(art, skin.Id, artId);
            return;
        }
        // ScaleAndCrop has to match the cover scaling DrawWorkshopFigure uses to turn picture
        // coordinates into screen positions; with another mode the feet would leave their spot on
        // the picture.
        if (kit.IsRepaint) kit.Gui.DrawTexture(art, picture, ScaleMode.ScaleAndCrop);
        // The feet stand 55% across and 70.6% down the picture, the figure is 0.36 of the
        // picture's scaled height, and the last argument gives it a ground shadow.
        DrawWorkshopFigure(art, skin, artId, picture, new System.Numerics.Vector2(0.55f, 0.706f), 0.36f, true);
    }

    /// <summary>What the player lacks to buy the shown skin or variant, translated; null when nothing is missing.</summary>
    public string? WorkshopSkinAvailability(TarvelSkin skin, TarvelSkinVariant variant, bool baseOwned)
    {
        int coins = Profile.Wallet, crystals = Profile.PremiumWallet;
        if (baseOwned)
        {
            if (kit.WorkshopOwnsVariant(skin, variant)) return null;
            bool crystal = TarvelProfile.SkinVariantCurrency(variant) == TarvelSkinCurrency.Crystals;
            // The subtraction is done in 64 bits. A price of 500 against a balance of 320 gives
            // 180 missing; zero or less means the variant is affordable.
            long missing = (long)TarvelProfile.SkinVariantPrice(variant) - (crystal ? crystals : coins);
            if (missing < 1) return null;
            return kit.WorkshopFormat(crystal ? "Brakuje {0} kryształów" : "Brakuje {0} monet", missing);
        }
        // A variant cannot be bought before its skin, so this is reported even when the wallets
        // would cover the cost.
        if (variant != TarvelSkinVariant.Original) return TarvelLocale.Text("Najpierw kup podstawową skórkę");
        // Either currency alone is enough. A crystal price of zero or less means the skin is not
        // offered for crystals, so it must not count as affordable that way.
        if (coins >= skin.Price || (skin.CrystalPrice > 0 && crystals >= skin.CrystalPrice)) return null;
        // With two possible prices there is no single missing amount, so the text names none.
        if (skin.CrystalPrice > 0) return TarvelLocale.Text("Brakuje środków na zakup");
        return kit.WorkshopFormat("Brakuje {0} monet", (long)skin.Price - coins);
    }

    /// <summary>The three variant buttons: the shown one selected, the price under one not yet bought, a mark under the worn one.</summary>
    public void DrawWorkshopSkinVariants(Rect r, TarvelSkin skin)
    {
        // Two gaps of 7 are taken off first: a row 370 wide gives three buttons of about 118.7.
        float width = (r.Width - 14f) / 3f;
        bool skinWorn = ReferenceEquals(skin, Profile.EquippedSkin);
        for (int i = 0; i < WorkshopSkinVariants.Count; i++)
        {
            var (w, label) = WorkshopSkinVariants[i];
            var b = new Rect(r.X + i * (width + 7f), r.Y, width, r.Height);
            bool owned = kit.WorkshopOwnsVariant(skin, w);
            bool worn = skinWorn && w == Profile.EquippedSkinVariant;
            // The shown variant looks selected even when it is owned; the owned style marks only
            // the others.
            var style = w == workshopSkinVariant ? WorkshopStyle.SelectedCard : owned ? WorkshopStyle.Owned : WorkshopStyle.Card;
            if (kit.WorkshopButton(b, null, style, 16, true, true))
                SelectWorkshopSkinVariant(w);
            // The label gets the full height when nothing goes beneath it. An original not yet
            // bought also counts, because its price is on the action button. Otherwise the label
            // takes the upper 58%: at height 33 it is about 18 tall, and the price or worn mark
            // below about 14.
            bool whole = (owned || w == TarvelSkinVariant.Original) && !worn;
            float labelHeight = whole ? b.Height - 1f : 0.58f * b.Height - 1f;
            kit.Label(new Rect(b.X + 3f, b.Y + 1f, b.Width - 6f, labelHeight), label, 13, Ink, Anchor.MiddleCenter, true, false);
            var under = new Rect(b.X + 3f, b.Y + 0.58f * b.Height - 2f, b.Width - 6f, 0.42f * b.Height);
            if (!owned && w != TarvelSkinVariant.Original)
                kit.DrawWorkshopValue(under, TarvelProfile.SkinVariantPrice(w), WorkshopMuted, 11, Anchor.MiddleCenter,
                    TarvelProfile.SkinVariantCurrency(w), false);
            else if (worn)
                kit.Label(under, "✓  Założona", 10, Mint, Anchor.MiddleCenter, true, false);
        }
    }

    /// <summary>Shows the fitting skin in another variant, its jump cleared; the shown variant changes nothing.</summary>
    public void SelectWorkshopSkinVariant(TarvelSkinVariant variant)
    {
        // Pressing the shown variant again must not cut off a running jump.
        if (variant == workshopSkinVariant) return;
        workshopSkinVariant = variant;
        workshopFittingJumpStarted = double.NegativeInfinity;
    }

    /// <summary>The action for the shown skin and variant: wear it, buy the variant, or buy the skin with coins or crystals.</summary>
    public void DrawWorkshopSkinPurchase(Rect r, TarvelSkin skin, TarvelSkinVariant variant, bool equipped, bool baseOwned)
    {
        var currency = TarvelProfile.SkinVariantCurrency(variant);
        if (kit.WorkshopOwnsVariant(skin, variant))
        {
            // The button is disabled while this exact variant is worn. The currency passed on has
            // no effect here, as EquipWorkshopSkin uses it only for a skin not yet owned.
            if (kit.WorkshopButton(r, equipped ? "Założona" : "Załóż", WorkshopStyle.Owned, 19, !equipped, false))
                EquipWorkshopSkin(skin, variant, currency, r);
            return;
        }
        if (baseOwned)
        {
            int price = TarvelProfile.SkinVariantPrice(variant);
            int balance = currency == TarvelSkinCurrency.Crystals ? Profile.PremiumWallet : Profile.Wallet;
            if (kit.WorkshopPriceButton(r, "Kup i załóż", price, balance >= price, true, currency))
                EquipWorkshopSkin(skin, variant, currency, r);
            return;
        }
        // With another variant shown, the button still buys the skin in its original, so the
        // caption promises only the skin; the calls below pass Original whichever variant is
        // shown.
        string caption = variant == TarvelSkinVariant.Original ? "Kup i załóż" : "Kup skórkę";
        var coins = r;
        if (skin.CrystalPrice > 0)
        {
            // The gap of 8 comes off before halving, so a width of 370 gives two buttons of 181.
            // Each passes its own rectangle, which puts the success flash over the one pressed.
            float half = (r.Width - 8f) / 2f;
            coins = new Rect(r.X, r.Y, half, r.Height);
            var crystals = new Rect(r.X + half + 8f, r.Y, half, r.Height);
            if (kit.WorkshopPriceButton(coins, caption, skin.Price, Profile.Wallet >= skin.Price, true, TarvelSkinCurrency.Coins))
                EquipWorkshopSkin(skin, TarvelSkinVariant.Original, TarvelSkinCurrency.Coins, coins);
            if (kit.WorkshopPriceButton(crystals, caption, skin.CrystalPrice, Profile.PremiumWallet >= skin.CrystalPrice, true, TarvelSkinCurrency.Crystals))
                EquipWorkshopSkin(skin, TarvelSkinVariant.Original, TarvelSkinCurrency.Crystals, crystals);
            return;
        }
        if (kit.WorkshopPriceButton(coins, caption, skin.Price, Profile.Wallet >= skin.Price, true, TarvelSkinCurrency.Coins))
            EquipWorkshopSkin(skin, TarvelSkinVariant.Original, TarvelSkinCurrency.Coins, coins);
    }

    /// <summary>The paged catalogue, four skins to a page, from which a skin is put on the fitting.</summary>
    public void DrawWorkshopSkinCatalog(float top, float room)
    {
        kit.Label(new Rect(15f, top, 249f, 33f), "Przymierz skórkę", room >= 0.5f ? 22 : 18, Ink, Anchor.MiddleLeft, true, false);
        // Rounds up so that a partly filled last page counts: at four to a page, 9 skins give (9 +
        // 3) / 4 = 3 pages.
        int pages = (WorkshopSkins.Count + WorkshopSkinsPerPage - 1) / WorkshopSkinsPerPage;
        if (kit.WorkshopButton(new Rect(267f, top + 3f, 28f, 27f), "‹", WorkshopStyle.Standard, 22, workshopSkinPage > 0, true))
            ChangeWorkshopSkinPage(-1);
        if (kit.WorkshopButton(new Rect(356f, top + 3f, 28f, 27f), "›", WorkshopStyle.Standard, 22, workshopSkinPage + 1 < pages, true))
            ChangeWorkshopSkinPage(1);
        if (kit.IsRepaint)
            kit.LabelRaw(new Rect(296f, top + 3f, 58f, 27f), kit.WorkshopFormat("{0} / {1}", workshopSkinPage + 1, pages), 12,
                WorkshopMuted, Anchor.MiddleCenter, false, false);

        float c = 78f + 34f * room;
        for (int i = 0; i < WorkshopSkinsPerPage; i++)
        {
            int index = workshopSkinPage * WorkshopSkinsPerPage + i;
            // The last page can be short, and once one index is past the end the rest are too.
            if (index < 0 || index >= WorkshopSkins.Count) break;
            var skin = WorkshopSkins[index];
            // Even positions go to the left column and odd ones to the right, while the integer i
            // / 2 is the row. The row step is 83 with no spare room and 120 with full room.
            var card = new Rect(i % 2 == 0 ? 15f : 204f, top + 35f + (i / 2) * (c + 5f + 3f * room), 181f, c);
            DrawWorkshopSkinCard(card, skin, room);
        }
    }

    void DrawWorkshopSkinCard(Rect card, TarvelSkin skin, float room)
    {
        float x = card.X, y = card.Y, c = card.Height;
        if (kit.WorkshopButton(card, null, ReferenceEquals(skin, workshopFitting) ? WorkshopStyle.SelectedCard : WorkshopStyle.Card, 16, true, true))
            FitWorkshopSkin(skin);
        kit.Fill(new Rect(x + 11f, y + 9f, 15f, 2f), WorkshopSkinTone(skin));
        // The portrait's side leaves 39 units: 20 for the name and 19 for the strip at the bottom,
        // so the name ends exactly where the strip starts.
        float p = c - 39f;
        // The 90.5 is half the card's width of 181. No art id is passed, unlike on the fitting,
        // where it follows the shown variant.
        kit.DrawWorkshopPortrait(new Rect(x + 90.5f - p / 2f, y + 2f, p, p), skin, null);
        if (kit.IsRepaint)
        {
            string name = TarvelLocale.Text(skin.Name);
            int size = name.Length > 16 ? 12 : room >= 0.5f ? 16 : 14;
            kit.LabelRaw(new Rect(x + 5f, y + p, 171f, 20f), name, size, Ink, Anchor.MiddleCenter, true, false);
        }

        var strip = new Rect(x + 19f, y + c - 19f, 143f, 16f);
        if (Profile.OwnsSkin(skin))
        {
            kit.WorkshopSurface(strip, WorkshopStyle.Owned);
            kit.Label(strip, skin.Id == Profile.EquippedSkin.Id ? "✓  Założona" : "W kolekcji", 12, Mint, Anchor.MiddleCenter, true, false);
            return;
        }
        kit.WorkshopSurface(strip, WorkshopStyle.Standard);
        if (skin.CrystalPrice <= 0)
        {
            kit.DrawWorkshopValue(strip, skin.Price, Ink, 13, Anchor.MiddleCenter, TarvelSkinCurrency.Coins, false);
            return;
        }
        // Both prices share the strip, 71.5 units each, with coins on the left of the divider and
        // crystals on the right.
        float half = strip.Width / 2f;
        kit.DrawWorkshopValue(new Rect(strip.X, strip.Y, half, strip.Height), skin.Price, Ink, 12, Anchor.MiddleCenter, TarvelSkinCurrency.Coins, false);
        kit.Fill(new Rect(strip.CenterX, strip.Y + 3f, 1f, 10f), WorkshopDivider);
        kit.DrawWorkshopValue(new Rect(strip.CenterX, strip.Y, half, strip.Height), skin.CrystalPrice, CrystalInk, 12, Anchor.MiddleCenter,
            TarvelSkinCurrency.Crystals, false);
    }

    /// <summary>Turns the catalogue a page and puts the page's first skin on the fitting.</summary>
    public void ChangeWorkshopSkinPage(int direction)
    {
        int pages = (WorkshopSkins.Count + WorkshopSkinsPerPage - 1) / WorkshopSkinsPerPage;
        int page = workshopSkinPage + direction;
        // A step past either end leaves both the page and the fitted skin as they were. It also
        // covers an empty catalogue, where pages is 0, so the index below is always valid.
        if (page < 0 || page >= pages) return;
        workshopSkinPage = page;
        FitWorkshopSkin(WorkshopSkins[page * WorkshopSkinsPerPage]);
    }

    /// <summary>
    /// Buys and wears a skin (its original) or wears a variant of an owned one, buying the variant
    /// first when needed. A round paused behind the workshop keeps the skin bonus it started with.
    /// </summary>
    public void EquipWorkshopSkin(TarvelSkin skin, TarvelSkinVariant variant, TarvelSkinCurrency currency, Rect action)
    {
        bool skinOwned = Profile.OwnsSkin(skin);
        // Ownership is read before the profile is asked to buy, because afterwards the variant
        // would count as owned and the flash could not tell a purchase from a change of clothes.
        bool variantOwned = kit.WorkshopOwnsVariant(skin, variant);
        if (!skinOwned)
        {
            // only the original comes with the skin
            if (variant != TarvelSkinVariant.Original || !Profile.TrySelectSkin(skin, currency)) return;
            // The skin may have been bought while another variant was on the fitting. Returning to
            // the original shows what was just bought.
            if (ReferenceEquals(skin, workshopFitting))
                SelectWorkshopSkinVariant(TarvelSkinVariant.Original);
        }
        else if (!Profile.TrySelectSkinVariant(skin, variant))
        {
            // A refused purchase or choice ends here, before the upgrades, the flash and the sync.
            return;
        }
        if (Below != View.Paused) host.ApplyUpgrades();
        // A variant owned beforehand gets the short tone, a newly bought one the reveal sound.
        WorkshopSuccess(action, !variantOwned);
        host.SyncOnlineAppearance();
    }
}
