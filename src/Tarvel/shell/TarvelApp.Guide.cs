/*
 * Draws the guide's visual pieces in immediate mode and hands them to the guide and tutorial
 * screens through explicit interface members. A lesson card draws its panel and tile, then passes
 * the tile to the icon switch, which draws an emblem, a world symbol or a home icon itself and
 * leaves the remaining icons to the hazard drawer. Pictures are loaded lazily during a repaint and
 * kept in fields, with flags that limit each lookup to one attempt. The home icon atlas is shared
 * with the home screen, so either side may fill it. Code that needs the world renderer draws
 * nothing while there is none.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.World;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

/// <summary>
/// The guide's lessons, lesson cards, icons and hero panel, shared by the guide
/// (<see cref="TarvelGuideScreen"/>: three tabs of lesson cards under a picture of the hero) and the
/// pages of the pre-play tutorial.
/// </summary>
public sealed partial class TarvelApp : ITarvelGuideHost
{
    /// <summary>Pictures of the hero panel, loaded on first use and kept.</summary>
    internal Texture? guideRoofsArt, guideRankingArt;
    /// <summary>
    /// These record that a lookup was made, not that it succeeded: the first covers both hero panel
    /// pictures, the second the home icon atlas. A picture that was not found stays null and is not
    /// searched for again.
    /// </summary>
    bool guideArtLooked, guideIconsLooked;

    // ---- lessons shared with the tutorial -----------------------------------------------------

    // ---- the tabs' lessons --------------------------------------------------------------------

    TarvelGuideScreen? guideScreen;

    /// <summary>The guide of this app, made on first use; it keeps its tab between visits.</summary>
    internal TarvelGuideScreen GuideScreen => guideScreen ??= new(this, this, Back);

    /// <summary>Opens the guide over the current view; leaving it returns there.</summary>
    internal void OpenGuide() => OpenScreen(GuideScreen);

    /// <summary>The picture panel of a tab with the hero on it; a missing picture leaves a plain panel.</summary>
    internal void DrawGuideHero(Rect r, GuideTab tab)
    {
        if (!IsRepaint)
            return;
        var gui = platform.Gui;
        DrawWorkshopRounded(r, Edge, 16f);
        // Inset by one unit on each side, so the Edge shape beneath shows as a thin border; the
        // radius drops from 16 to 15 to keep the corners parallel.
        var inner = new Rect(r.X + 1f, r.Y + 1f, r.Width - 2f, r.Height - 2f);
        if (!guideArtLooked)
        {
            // Set before loading, so a missing picture does not cause a new lookup on every
            // repaint. Both pictures are fetched together, whichever tab is shown first.
            guideArtLooked = true;
            guideRoofsArt = LoadResourceTexture("CampaignArt/map-backdrop");
            guideRankingArt = LoadResourceTexture("RankingChrome/stage-global");
        }
        var picture = tab switch
        {
            GuideTab.Controls => WorkshopPicture("hero-jump"),
            GuideTab.Roofs => guideRoofsArt,
            GuideTab.Modes => guideRankingArt,
            _ => WorkshopPicture("hero-upgrades"),
        };
        // The pattern rejects null as well as a released texture, so both cases end in the plain
        // fill.
        if (picture is { Released: false })
            gui.DrawTexture(inner, picture, ScaleMode.ScaleAndCrop, alphaBlend: true, radius: 15f);
        else
            DrawWorkshopRounded(inner, PanelInk, 15f);

        float x = inner.X, y = inner.Y, w = inner.Width, h = inner.Height;
        var hero = TarvelProfile.Skins[0];
        // A tab without a case here keeps its picture but gets no hero.
        switch (tab)
        {
            case GuideTab.Controls:
                // Centred at 63% of the width and lifted 71 units above the middle, but never
                // closer than 2 units to the top. With a height of 120 the lift would give y - 11,
                // so y + 2 is used; from a height of 146 the lift decides.
                DrawWorkshopPortrait(new Rect(x + 0.63f * w - 28f, MathF.Max(y + 2f, y + h / 2f - 71f), 56f, 49f), hero, hero.Id);
                break;
            case GuideTab.Modes:
                DrawWorkshopPortrait(new Rect(x + w / 2f - 32f, y + 0.105f * h, 64f, 59f), hero, hero.Id);
                break;
            case GuideTab.Roofs:
                // The roofs go first so that the coin, crystal and hero paint over them. Sizes are
                // fixed while heights scale with the panel: both roofs keep 24 units from their
                // side (158 - 134 on the right), and the coin's x of 93 is the middle of the left
                // roof, 24 + 138 / 2.
                world?.DrawGuideRoof(new Rect(x + 24f, y + 0.63f * h, 138f, 40f), true);
                world?.DrawGuideRoof(new Rect(x + w - 158f, y + 0.34f * h, 134f, 37f), false);
                DrawWorkshopCoin(x + 93f, y + 0.42f * h, 34f);
                DrawWorkshopCrystal(x + w - 90f, y + 0.2f * h, 35f, false, 0f);
                DrawWorkshopPortrait(new Rect(x + w / 2f - 25f, y + 0.36f * h, 49f, 44f), hero, hero.Id);
                break;
        }
    }

    /// <summary>One lesson card: the icon tile on the left, the title and the text beside it.</summary>
    internal void DrawGuideLesson(Rect r, GuideLesson lesson, GuiColor accent)
    {
        DrawPanel(r);
        float cy = r.Y + r.Height / 2f;
        if (IsRepaint)
        {
            var tile = new Rect(r.X + 10f, cy - 27f, 62f, 54f);
            DrawWorkshopRounded(tile, Toward(PanelInk, accent, 0.15f), 9f);
            DrawGuideIcon(tile, lesson.Icon, accent);
        }
        // The body gets at most 53 units and shrinks on short cards; title and body are then
        // centred as one block. At height 90 the body is 53 and the block starts 7 units below the
        // top; at height 70 it is 40 and starts at 3.5. A card needs more than 30 units of height
        // to leave the body any room.
        float b = MathF.Min(r.Height - 30f, 53f);
        float ty = cy - (b + 23f) / 2f;
        Label(new Rect(r.X + 84f, ty, r.Width - 95f, 23f), lesson.Title, 17, Ink, Anchor.MiddleLeft, true, false);
        // The desktop wording is used only off mobile and only when the lesson has one; otherwise
        // the common body is shown.
        string body = !platform.Info.IsMobile && lesson.DesktopBody != null ? lesson.DesktopBody : lesson.Body;
        Label(new Rect(r.X + 84f, ty + 23f, r.Width - 95f, b), body, 13, Muted, Anchor.UpperLeft, false, true);
    }

    /// <summary>The pictogram of a lesson in its tile.</summary>
    internal void DrawGuideIcon(Rect r, GuideIcon icon, GuiColor accent)
    {
        if (!IsRepaint)
            return;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // A 44 by 40 box around the tile's centre for emblems and most symbols; the wall, roof and
        // jump coin pictograms are laid out from the whole tile instead.
        var viewport = new Rect(c.X - 22f, c.Y - 20f, 44f, 40f);
        switch (icon)
        {
            case GuideIcon.Move: DrawWorkshopEmblem(viewport, "icon-speed", "↔", false); break;
            case GuideIcon.Jump: DrawWorkshopEmblem(viewport, "icon-jump", "↑", false); break;
            case GuideIcon.Dash: DrawWorkshopEmblem(viewport, "icon-dash", "ϟ", false); break;
            case GuideIcon.DoubleJump: DrawWorkshopEmblem(viewport, "icon-double", "↑", false); break;
            case GuideIcon.Magnet: DrawWorkshopEmblem(viewport, "icon-magnet", "∩", false); break;
            case GuideIcon.Wall:
                DrawWorkshopRounded(new Rect(r.X + r.Width - 12f, r.Y + 8f, 4f, 38f), accent, 2f);
                DrawWorkshopPortrait(new Rect(r.X + 6f, r.Y + 10f, 40f, 35f), TarvelProfile.Skins[0], TarvelProfile.Skins[0].Id);
                break;
            case GuideIcon.Roofs:
                world?.DrawGuideRoof(new Rect(r.X + 3f, c.Y - 18f, r.Width - 6f, 16f), true);
                world?.DrawGuideRoof(new Rect(r.X + 3f, c.Y + 3f, r.Width - 6f, 16f), false);
                break;
            case GuideIcon.Gutter: world?.DrawGameSymbol(viewport, TarvelWorld.GameSymbol.Gutter); break;
            case GuideIcon.Campaign: world?.DrawGameSymbol(viewport, TarvelWorld.GameSymbol.Checkpoint); break;
            case GuideIcon.JumpCoin: world?.DrawGameSymbol(r, TarvelWorld.GameSymbol.JumpCoin); break;
            case GuideIcon.GoldCoin: DrawWorkshopCoin(c.X, c.Y, 36f); break;
            case GuideIcon.Crystal: DrawWorkshopCrystal(c.X, c.Y, 36f, false, 0f); break;
            case GuideIcon.Climb: DrawGuideHomeIcon(c, HomeIcon.Infinity, accent); break;
            case GuideIcon.Daily: DrawGuideHomeIcon(c, HomeIcon.Calendar, accent); break;
            case GuideIcon.Settings: DrawGuideHomeIcon(c, HomeIcon.Settings, accent); break;
            case GuideIcon.Ranking: DrawGuideHomeIcon(c, HomeIcon.Ranking, accent); break;
            // Icons not listed above go to the hazard drawer, which draws nothing for one it does
            // not know either. A new icon therefore needs a case in one of the two switches, or
            // its tile stays empty.
            default: DrawGuideHazardIcon(c, icon); break;
        }
    }

    void DrawGuideHomeIcon(Vector2 c, HomeIcon icon, GuiColor accent)
    {
        // the home screen loads the atlas with its backdrop; a guide reached without it looks once
        if (homeIcons is null && !homeArtLoaded && !guideIconsLooked)
        {
            // Marked before the load, so a missing atlas is not looked up on each repaint;
            // DrawHomeIcon then skips the icon while homeIcons is null.
            guideIconsLooked = true;
            homeIcons = LoadResourceTexture("ZimbleMenuIcons");
        }
        DrawHomeIcon(c, icon, accent, 33f);
    }

    /// <summary>The pictograms of the roof hazards, drawn from fills, rounded boxes and bars around a centre.</summary>
    internal void DrawGuideHazardIcon(Vector2 c, GuideIcon icon)
    {
        // Offsets are relative to the centre with y growing downwards, so negative y is above it.
        // Later shapes cover earlier ones, which makes the order within each case part of the
        // picture.
        Rect At(float x, float y, float w, float h) => new(c.X + x, c.Y + y, w, h);
        Vector2 P(float x, float y) => new(c.X + x, c.Y + y);
        switch (icon)
        {
            case GuideIcon.Hoist:
                Fill(At(-11f, -18f, 3f, 21f), Muted);
                Fill(At(8f, -18f, 3f, 21f), Muted);
                DrawWorkshopRounded(At(-17f, -3f, 34f, 20f), Gold, 4f);
                Fill(At(-13f, 3f, 26f, 7f), PanelInk);
                break;
            case GuideIcon.Hatch:
                Fill(At(-19f, 7f, 38f, 9f), Gold);
                // Painted in the backdrop colour over the gold bar, so the middle 18 units read as
                // an opening; the slanted bar that follows is the raised lid.
                Fill(At(-9f, 7f, 18f, 9f), Backdrop);
                DrawGuideLine(P(-8f, 7f), P(8f, -13f), 6f, Gold);
                break;
            case GuideIcon.Storm:
                DrawWorkshopRounded(At(-19f, -7f, 36f, 16f), Muted, 8f);
                DrawWorkshopRounded(At(-8f, -15f, 17f, 18f), Muted, 8f);
                // Three bars joined end to end form the bolt: each starts at the point where the
                // previous one stops, so moving a joint means changing both.
                DrawGuideLine(P(3f, -1f), P(-3f, 9f), 4f, Gold);
                DrawGuideLine(P(-3f, 9f), P(6f, 9f), 4f, Gold);
                DrawGuideLine(P(6f, 9f), P(-1f, 19f), 4f, Gold);
                break;
            case GuideIcon.Pigeon:
                DrawWorkshopRounded(At(-14f, -3f, 26f, 15f), Muted, 7f);
                DrawWorkshopRounded(At(6f, -9f, 12f, 13f), Ink, 6f);
                DrawGuideLine(P(-5f, 4f), P(-18f, -11f), 6f, Ink);
                Fill(At(17f, -5f, 6f, 3f), Gold);
                break;
            case GuideIcon.Brick:
                DrawWorkshopRounded(At(-16f, -9f, 32f, 19f), Danger, 3f);
                // The horizontal joint splits the block, and the two short vertical joints, one
                // above it and one below, are offset to give a staggered bond.
                Fill(At(-16f, -1f, 32f, 2f), PanelInk);
                Fill(At(-5f, -9f, 2f, 8f), PanelInk);
                Fill(At(7f, 1f, 2f, 9f), PanelInk);
                break;
            case GuideIcon.Vent:
                DrawWorkshopRounded(At(-15f, 7f, 30f, 10f), Muted, 2f);
                DrawGuideLine(P(-8f, 5f), P(-11f, -12f), 4f, Mint);
                DrawGuideLine(P(0f, 5f), P(2f, -17f), 4f, Ink);
                DrawGuideLine(P(8f, 5f), P(11f, -10f), 4f, Mint);
                break;
            case GuideIcon.Sign:
                Fill(At(-15f, -17f, 4f, 33f), Muted);
                DrawWorkshopRounded(At(-9f, -11f, 27f, 21f), Danger, 3f);
                Fill(At(-5f, -7f, 19f, 13f), PanelInk);
                DrawGuideLine(P(0f, 4f), P(8f, -5f), 3f, Gold);
                break;
        }
    }

    /// <summary>A straight bar of the given thickness from one point to another; the GUI transform is put back even when drawing fails.</summary>
    internal void DrawGuideLine(Vector2 from, Vector2 to, float width, GuiColor colour)
    {
        var gui = platform.Gui;
        // The caller's transform already holds the screen's offset and scale, so it is this value,
        // not the identity, that must come back afterwards.
        var saved = gui.Transform;
        try
        {
            var d = to - from;
            // Turns the GUI about the start point so that a level rectangle, centred on that
            // point's height, lies along the line. For the hatch lid, (-8, 7) to (8, -13), the
            // difference is (16, -20): about -51 degrees and 25.6 units long.
            gui.RotateAroundPivot(MathF.Atan2(d.Y, d.X) * (180f / MathF.PI), from.X, from.Y);
            Fill(new Rect(from.X, from.Y - width / 2f, d.Length(), width), colour);
        }
        finally
        {
            gui.Transform = saved;
        }
    }

    // ---- what the guide and the tutorial read of the app --------------------------------------

    bool ITarvelLessons.OneFingerControls => gestures.OneFingerControls;
    /// <summary>
    /// The simple name binds to the class's own method, since an explicit interface member cannot
    /// be called that way, so these forwards do not recurse.
    /// </summary>
    void ITarvelLessons.DrawGuideHero(Rect r, GuideTab tab) => DrawGuideHero(r, tab);
    void ITarvelLessons.DrawGuideLesson(Rect r, GuideLesson lesson, GuiColor accent) => DrawGuideLesson(r, lesson, accent);
    void ITarvelGuideHost.OpenPreplayTutorial(Action? start, string startLabel) => OpenPreplayTutorial(start, startLabel);
}
