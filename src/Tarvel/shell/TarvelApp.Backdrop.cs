using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

// The menu backdrop behind Home and its neighbours, and the gradient textures it and the splash use.
public sealed partial class TarvelApp
{
    static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    static readonly Color32 HomeTopShadeColor = Color32.HexAlpha(0x090F20DE);

    internal bool homeArtLoaded;
    internal Texture? zimbleLogo;
    internal Texture? homeBackdrop;
    internal Texture? homeIcons;
    /// <summary>Made by the backdrop and destroyed at shutdown.</summary>
    internal Texture? homeTopShade, homeBottomShade;

    /// <summary>A picture of the game's resources by its path without extension; null when it is not shipped.</summary>
    internal Texture? LoadResourceTexture(string path)
    {
        var file = platform.Resources.Resolve(path, PictureExtensions);
        return file is null ? null : platform.Gui.LoadTexture(file);
    }

    /// <summary>Pictures the renderer asked for that are not shipped: the resources never change while the game runs.</summary>
    readonly HashSet<string> missingWorldPictures = new(16, StringComparer.Ordinal);

    /// <summary>
    /// The renderer's picture loader. The renderer asks again for a picture it did not get (the album's
    /// panoramas, the guide's roof atlas), on every frame; a picture not shipped is looked for only once.
    /// </summary>
    internal Texture? LoadWorldPicture(string path)
    {
        if (missingWorldPictures.Contains(path)) return null;
        var texture = LoadResourceTexture(path);
        if (texture is null) missingWorldPictures.Add(path);
        return texture;
    }

    /// <summary>The menu background down to the dock line: the backdrop picture when shipped, with a shade at the top and one into the dock.</summary>
    public void DrawHomeBackdrop(float dock)
    {
        if (!homeArtLoaded)
        {
            homeArtLoaded = true;
            zimbleLogo ??= LoadResourceTexture("ZimbleLogo");
            homeBackdrop = LoadResourceTexture("ZimbleMenuBackdrop");
            homeIcons = LoadResourceTexture("ZimbleMenuIcons");
            homeTopShade = HomeGradient(HomeTopShadeColor, HomeTopShadeColor with { A = 0 });
            homeBottomShade = HomeGradient(HomeBackground with { A = 0 }, HomeBackground);
        }
        Fill(new Rect(0f, 0f, CanvasWidth, layoutHeight), HomeBackground);
        if (!IsRepaint || homeBackdrop is null) return;
        var gui = platform.Gui;
        gui.DrawTexture(new Rect(0f, 0f, CanvasWidth, dock + 48f), homeBackdrop, ScaleMode.ScaleAndCrop, alphaBlend: false);
        gui.DrawTexture(new Rect(0f, 0f, CanvasWidth, 221f), homeTopShade);
        gui.DrawTexture(new Rect(0f, dock - 86f, CanvasWidth, 134f), homeBottomShade);
    }

    /// <summary>At shutdown: the textures the widget kit made or loaded (shades, workshop pictures, the gold face).</summary>
    internal void ReleaseWidgetArt()
    {
        var gui = platform.Gui;
        gui.DestroyTexture(homeTopShade);
        gui.DestroyTexture(homeBottomShade);
        homeTopShade = homeBottomShade = null;
        foreach (var picture in workshopPictures.Values) gui.DestroyTexture(picture);
        workshopPictures.Clear();
        gui.DestroyTexture(workshopGoldGradient);
        workshopGoldGradient = null;
    }

    /// <summary>
    /// A new 1 × 32 texture running from <paramref name="top"/> at its upper edge to
    /// <paramref name="bottom"/> at its lower edge when stretched over a rectangle. The caller owns it.
    /// </summary>
    public Texture HomeGradient(Color32 top, Color32 bottom)
    {
        Span<Color32> rows = stackalloc Color32[32];
        HomeGradientRows(top, bottom, rows);
        return platform.Gui.CreateTexture(1, 32, rows, TextureFilter.Bilinear, "home gradient");
    }

    /// <summary>Row i, counted from the bottom, is i/31 of the way from bottom to top, truncated.</summary>
    internal static void HomeGradientRows(Color32 top, Color32 bottom, Span<Color32> rows)
    {
        for (int i = 0; i < 32; i++)
        {
            rows[i] = new Color32(Channel(bottom.R, top.R, i), Channel(bottom.G, top.G, i),
                Channel(bottom.B, top.B, i), Channel(bottom.A, top.A, i));
        }

        static byte Channel(byte from, byte to, int i) => (byte)(from + (to - from) * i / 31f);
    }
}
