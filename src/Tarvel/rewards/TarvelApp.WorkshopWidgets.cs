using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelWorkshopScreen;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel;

// The workshop's widgets: its press rule, styled surfaces and buttons, price buttons, pictures,
// portraits, emblems, currency icons and amounts, sparks and the success flash. Most other screens
// borrow them; outside the workshop they keep their look and press like the kit's invisible button.
public sealed partial class TarvelApp
{
    static readonly GuiColor MutedCurrency = new(0.76f, 0.81f, 0.88f, 0.46f);
    /// <summary>The one control every press of the workshop screen shares, reserved anew on every GUI event.</summary>
    internal int workshopPressControl;
    /// <summary>The rectangle the current press started on.</summary>
    internal Rect workshopPressBounds;
    /// <summary>Workshop pictures by id; an id without a picture maps to null and is not looked for again.</summary>
    internal readonly Dictionary<string, Texture?> workshopPictures = new(StringComparer.Ordinal);
    internal Texture? workshopGoldGradient;
    /// <summary>Picture ids of skin portraits by art id, so a portrait drawn every event builds its id once.</summary>
    readonly Dictionary<string, string> portraitIds = new(StringComparer.Ordinal);

    // ---- the press rule -------------------------------------------------------------------------

    /// <summary>
    /// True once per completed press of a rectangle. In the workshop every press of the screen goes
    /// through one shared control: it counts for the rectangle it started on, and only when the
    /// primary button is released over that same rectangle, so a press dragged from one widget to
    /// another counts for neither. Elsewhere the rectangle is an invisible button.
    /// </summary>
    public bool WorkshopPress(Rect bounds, bool enabled, bool audible)
    {
        var gui = platform.Gui;
        if (view != View.Shop)
        {
            // the caller's flag counts here too: a disabled area never presses
            bool wasEnabled = gui.Enabled;
            gui.Enabled = enabled && wasEnabled;
            try { return HitButton(bounds, audible); }
            finally { gui.Enabled = wasEnabled; }
        }
        var e = gui.Current;
        var pointer = e.MousePosition;
        bool inside = bounds.Contains(pointer.X, pointer.Y);
        bool live = enabled && gui.Enabled;
        int id = workshopPressControl;
        switch (gui.TypeFor(id))
        {
            case GuiEventType.MouseDown:
                if (inside && live && e.Button == 0)
                {
                    workshopPressBounds = bounds;
                    gui.HotControl = id;
                    e.Use();
                }
                return false;
            case GuiEventType.MouseDrag:
                if (gui.HotControl == id) e.Use();
                return false;
            case GuiEventType.MouseUp:
                if (e.Button != 0 || gui.HotControl != id || workshopPressBounds != bounds) return false;
                gui.HotControl = 0;
                e.Use();
                return ConfirmButtonPress(inside && live, audible);
            default:
                return false;
        }
    }

    // ---- surfaces and buttons -------------------------------------------------------------------

    /// <summary>A rounded surface in a style: rim, then face; Gold sits on a darker 4-unit lip and wears the gold gradient.</summary>
    public void WorkshopSurface(Rect r, WorkshopStyle style)
    {
        if (!IsRepaint) return;
        var (face, rim, _) = WorkshopColors(style);
        float radius = MathF.Min(13f, MathF.Min(r.Width, r.Height) / 2f);
        if (style == WorkshopStyle.Gold)
        {
            DrawWorkshopRounded(r, WorkshopGoldLip, radius);
            r = new Rect(r.X, r.Y, r.Width, r.Height - 4f);
        }
        DrawWorkshopRounded(r, rim, radius);
        float a = style == WorkshopStyle.SelectedCard ? 3f : 1.15f;
        var faceRect = Inset(r, a);
        if (style == WorkshopStyle.Gold)
            platform.Gui.DrawTexture(faceRect, WorkshopGoldGradient(), ScaleMode.StretchToFill, alphaBlend: true, color: GuiColor.White, radius: radius - a);
        else
            DrawWorkshopRounded(faceRect, face, radius - a);
    }

    /// <summary>The gold face: #FFCC69 at the top running to #FFA423 at the bottom; made once.</summary>
    public Texture WorkshopGoldGradient()
    {
        if (workshopGoldGradient is { Released: false } made) return made;
        Span<Color32> rows = stackalloc Color32[16];
        GoldGradientRows(rows);
        return workshopGoldGradient = platform.Gui.CreateTexture(1, 16, rows, TextureFilter.Bilinear, "workshop gold");
    }

    /// <summary>Row i counted from the bottom, t = i/15: red 1, green 0.643 + 0.157 t, blue 0.137 + 0.275 t.</summary>
    internal static void GoldGradientRows(Span<Color32> rows)
    {
        for (int i = 0; i < 16; i++)
        {
            float t = i / 15f;
            rows[i] = new GuiColor(1f, 0.6431373f + 0.15686274f * t, 0.13725491f + 0.2745098f * t, 1f).ToColor32();
        }
    }

    /// <summary>A push button in a workshop style with a centred caption (faded when disabled); true on a completed press.</summary>
    public bool WorkshopButton(Rect r, string? caption, WorkshopStyle style, int fontSize, bool enabled, bool audible)
    {
        var gui = platform.Gui;
        bool wasEnabled = gui.Enabled;
        gui.Enabled = enabled && wasEnabled;
        bool pressed;
        try { pressed = WorkshopPress(r, enabled, audible); }
        finally { gui.Enabled = wasEnabled; }
        WorkshopSurface(r, style);
        if (!string.IsNullOrEmpty(caption))
        {
            GuiColor ink = WorkshopColors(style).Ink;
            if (!enabled) ink = Toward(ink, WorkshopScreen, 0.42f);
            // clear of the surface's rounded rim
            Label(new Rect(r.X + 6f, r.Y, r.Width - 12f, r.Height), caption, fontSize, ink, Anchor.MiddleCenter, true, false);
        }
        return pressed;
    }

    /// <summary>
    /// A button with an action and a price. Featured buttons are large, gold for coins and crystal
    /// for crystals, Locked while unaffordable and Owned at price 0; the others are Standard. Content
    /// too wide for the button shrinks, never below size 10.
    /// </summary>
    public bool WorkshopPriceButton(Rect r, string? action, int price, bool enabled, bool featured, TarvelSkinCurrency currency)
    {
        WorkshopStyle style;
        int size;
        if (featured)
        {
            size = (int)MathF.Floor(MathF.Min(0.51f * r.Height, 28f));
            style = enabled ? currency == TarvelSkinCurrency.Crystals ? WorkshopStyle.Crystal : WorkshopStyle.Gold
                : price > 0 ? WorkshopStyle.Locked : WorkshopStyle.Owned;
        }
        else
        {
            style = WorkshopStyle.Standard;
            size = 15;
        }
        if (price == 0) return WorkshopButton(r, action, style, size, enabled, true);

        // inside the workshop the purchase sounds of the success flash take the click's place
        bool pressed = WorkshopButton(r, null, style, size, enabled, view != View.Shop);
        if (!IsRepaint) return pressed;
        GuiColor ink = WorkshopColors(style).Ink;
        string text = TarvelLocale.Text(action) ?? "";
        string digits = PlainDigits(price);
        var layout = PriceLayout(text, digits, size, ink, r.Width);
        float x0 = r.CenterX - layout.Width / 2f;
        float y0 = featured && enabled && currency == TarvelSkinCurrency.Coins ? r.Y - 2f : r.Y;
        LabelRaw(new Rect(x0, y0, layout.ActionWidth + 3f, r.Height), text, layout.Size, ink, Anchor.MiddleLeft, true, false);
        DrawWorkshopCurrency(x0 + layout.ActionWidth + layout.Gap + layout.Icon / 2f, y0 + r.Height / 2f, layout.Icon, currency, !enabled);
        LabelRaw(new Rect(x0 + layout.ActionWidth + layout.Gap + layout.Icon + 5f, y0, layout.PriceWidth + 3f, r.Height), digits,
            layout.Size, ink, Anchor.MiddleLeft, true, false);
        return pressed;
    }

    internal readonly record struct PriceContent(int Size, float ActionWidth, float PriceWidth, float Icon, float Gap, float Width);

    /// <summary>Sizes the content of a price button: action, gap, icon, 5 units, price; shrunk by k when wider than the button less 14.</summary>
    internal PriceContent PriceLayout(string action, string digits, int size, GuiColor ink, float width)
    {
        var gui = platform.Gui;
        var style = LabelStyle(size, ink, Anchor.MiddleLeft, true, false);
        float actionWidth = action.Length > 0 ? gui.LineWidth(style, action) : 0f;
        float priceWidth = gui.LineWidth(style, digits);
        float icon = 1.02f * size, gap = action.Length > 0 ? 9f : 0f;
        float total = actionWidth + gap + icon + 5f + priceWidth;
        if (total > width - 14f)
        {
            float k = (width - 14f) / total;
            size = Math.Max(10, (int)MathF.Floor(k * size));
            style = LabelStyle(size, ink, Anchor.MiddleLeft, true, false);
            actionWidth = action.Length > 0 ? gui.LineWidth(style, action) : 0f;
            priceWidth = gui.LineWidth(style, digits);
            icon *= k;
            gap *= k;
            total = actionWidth + gap + icon + 5f + priceWidth;
        }
        return new PriceContent(size, actionWidth, priceWidth, icon, gap, total);
    }

    // ---- pictures -------------------------------------------------------------------------------

    /// <summary>The workshop picture "WorkshopArt/" + id, loaded once; null when it is not shipped.</summary>
    public Texture? WorkshopPicture(string id)
    {
        if (!workshopPictures.TryGetValue(id, out var picture))
        {
            picture = LoadResourceTexture("WorkshopArt/" + id);
            workshopPictures[id] = picture;
        }
        return picture is { Released: false } ? picture : null;
    }

    /// <summary>Draws a workshop picture into the rectangle (on repaint) and says whether it exists (on every event).</summary>
    public bool DrawWorkshopPicture(Rect r, string id, ScaleMode mode)
    {
        var picture = WorkshopPicture(id);
        if (picture is null) return false;
        platform.Gui.DrawTexture(r, picture, mode);
        return true;
    }

    /// <summary>
    /// A skin's portrait: its workshop picture, or the world's drawing of the skin. Without an art id
    /// the equipped skin shows its worn variant and any other skin its original.
    /// </summary>
    public void DrawWorkshopPortrait(Rect r, TarvelSkin skin, string? artId)
    {
        if (!IsRepaint) return;
        artId ??= skin.Id == profile.EquippedSkin.Id ? WorkshopArtId(profile.EquippedSkin, profile.EquippedSkinVariant) : skin.Id;
        if (!portraitIds.TryGetValue(artId, out var id)) portraitIds[artId] = id = "skin-" + artId;
        if (!DrawWorkshopPicture(r, id, ScaleMode.ScaleToFit)) world?.DrawSkin(r, skin.Id);
    }

    /// <summary>An emblem: its picture, framed on a Standard surface or not, or its fallback glyph.</summary>
    public void DrawWorkshopEmblem(Rect r, string id, string fallback, bool framed)
    {
        if (framed) WorkshopSurface(r, WorkshopStyle.Standard);
        float inset = framed ? 0.17f * r.Width : 1f;
        if (!DrawWorkshopPicture(Inset(r, inset), id, ScaleMode.ScaleToFit))
            LabelRaw(r, fallback, 22, WorkshopFaceMint, Anchor.MiddleCenter, true, false);
    }

    /// <summary>The coin or the crystal (without glints) centred on a point; muted icons are greyed and faded.</summary>
    public void DrawWorkshopCurrency(float x, float y, float size, TarvelSkinCurrency currency, bool muted)
    {
        var gui = platform.Gui;
        var tint = gui.Tint;
        if (muted) gui.Tint = tint * MutedCurrency;
        try
        {
            if (currency == TarvelSkinCurrency.Crystals) DrawWorkshopCrystal(x, y, size, false, 0f);
            else DrawWorkshopCoin(x, y, size);
        }
        finally
        {
            gui.Tint = tint;
        }
    }

    /// <summary>A currency icon followed by an amount, right-aligned for a right anchor and centred otherwise.</summary>
    public void DrawWorkshopValue(Rect r, int price, GuiColor tint, int size, Anchor anchor, TarvelSkinCurrency currency, bool muted)
    {
        if (!IsRepaint) return;
        string digits = PlainDigits(price);
        float textWidth = platform.Gui.LineWidth(LabelStyle(size, tint, Anchor.MiddleLeft, true, false), digits);
        float icon = 0.95f * size;
        float group = icon + 5f + textWidth;
        bool right = anchor is Anchor.UpperRight or Anchor.MiddleRight or Anchor.LowerRight;
        float x = right ? r.XMax - group : r.CenterX - group / 2f;
        DrawWorkshopCurrency(x + icon / 2f, r.CenterY, icon, currency, muted);
        LabelRaw(new Rect(x + icon + 5f, r.Y, textWidth + 2f, r.Height), digits, size, tint, Anchor.MiddleLeft, true, false);
    }

    /// <summary>A tinted spark (the picture "spark") of half-size <paramref name="size"/> centred on a point; nothing below 0.3.</summary>
    public void DrawWorkshopSpark(Vector2 point, float size, GuiColor tint)
    {
        if (size < 0.3f || !IsRepaint) return;
        var picture = WorkshopPicture("spark");
        if (picture is null) return;
        platform.Gui.DrawTexture(new Rect(point.X - size, point.Y - size, 2f * size, 2f * size), picture,
            ScaleMode.StretchToFill, alphaBlend: true, color: tint);
    }

    // ---- power emblems, shared with the round's power button ----------------------------------

    /// <summary>A power's emblem: its picture, or its glyph.</summary>
    public void DrawPowerIcon(Rect r, TarvelPowerInfo power, bool framed)
    {
        string id = PowerPictureIds.TryGetValue(power.Id, out var ids) ? ids.Icon : "power-icon-" + power.Id;
        DrawWorkshopEmblem(r, id, PowerGlyph(power), framed);
    }
}
