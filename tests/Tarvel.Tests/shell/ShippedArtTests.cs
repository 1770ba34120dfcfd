using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Tests.World;

namespace Tarvel.Tests;

/// <summary>
/// The pictures and fonts the game looks up by name are shipped next to it, in the shapes the code
/// cuts them by, and every bought colour of a skin is a picture of its own that looks unlike the
/// original. A contact sheet of every generated picture is kept under artifacts/art.
/// </summary>
public sealed class ShippedArtTests
{
    static readonly Resources Shipped = new(Path.Combine(AppContext.BaseDirectory, "Resources"));
    static readonly string[] PictureExtensions = [".png"];

    /// <summary>Every picture id the screens ask for and draw a fallback without.</summary>
    public static IEnumerable<string> PictureIds()
    {
        yield return "ZimbleLogo";
        yield return "ZimbleMenuBackdrop";
        yield return "CampaignGameplay/ApprovedStages";
        yield return TarvelCampaignMapScreen.CampaignArtPath + "map-backdrop";
        foreach (var id in new[] { "header", "card", "card-selected", "action", "lock", "check" })
            yield return TarvelCampaignMapScreen.CampaignChromePath + id;
        foreach (var id in new[] { "coin", "crystal", "spark", "hero-upgrades", "hero-jump", "hero-fitting",
                     "icon-jump", "icon-speed", "icon-dash", "icon-double", "icon-magnet" })
            yield return "WorkshopArt/" + id;
        foreach (var power in TarvelProfile.Powers)
        {
            yield return "WorkshopArt/power-" + power.Id;
            yield return "WorkshopArt/power-icon-" + power.Id;
        }
        foreach (var skin in TarvelProfile.Skins)
        foreach (var variant in Enum.GetValues<TarvelSkinVariant>())
            yield return "WorkshopArt/skin-" + TarvelProfile.SkinArtId(skin, variant);
    }

    public static TheoryData<string> Pictures() => new(PictureIds());

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryPictureTheScreensLookUpIsShipped(string id)
    {
        var file = Shipped.Resolve(id, PictureExtensions);
        Assert.NotNull(file);
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.True(image.Width >= 64 && image.Height >= 64, $"{id} is {image.Width} x {image.Height}");
            Assert.True(image.Width <= 2048 && image.Height <= 2048, $"{id} is {image.Width} x {image.Height}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Theory]
    [InlineData("Inter-Medium")]
    [InlineData("Inter-SemiBold")]
    [InlineData("Inter-Bold")]
    [InlineData("Inter-ExtraBold")]
    public void TheRankingFontsAreShippedAndReadable(string face)
    {
        var file = Shipped.Resolve("RankingChrome/" + face, [".otf", ".ttf"]);
        Assert.NotNull(file);
        var font = Tarvel.Engine.Gui.FontFace.Load(file);
        Assert.NotNull(font);
        // Polish and Russian letters of the ranking rows
        foreach (var ch in "ąęłóśźżĄŁŚŻЖЯ0123456789")
            Assert.True(font.Has(ch), $"{face} has no {ch}");
        Assert.NotNull(Shipped.Resolve("RankingChrome/Inter-LICENSE", [".txt"]));
    }

    /// <summary>The frames the code cuts pictures by: the logo's 3 : 1 frame, five stage cells, square hero squares.</summary>
    [Theory]
    [InlineData("ZimbleLogo", 2172, 724)]
    [InlineData("CampaignGameplay/ApprovedStages", 5 * 2, 1 * 5)]
    [InlineData("WorkshopArt/skin-default", 48, 48)]
    [InlineData("WorkshopArt/skin-astral-dawn", 48, 48)]
    public void PicturesKeepTheFramesTheyAreCutBy(string id, int frameWidth, int frameHeight)
    {
        var image = Raylib.LoadImage(Shipped.Resolve(id, PictureExtensions));
        try { Assert.Equal(frameWidth * image.Height, frameHeight * image.Width); }
        finally { Raylib.UnloadImage(image); }
    }

    public static TheoryData<string> SkinIds() => new(TarvelProfile.Skins.Select(s => s.Id));

    /// <summary>
    /// Dusk and dawn are paid for, so each must read as another colouring at a glance: over the
    /// figure, the average colour distance to the original (and to each other) is large.
    /// </summary>
    [Theory]
    [MemberData(nameof(SkinIds))]
    public void EachBoughtColourOfASkinLooksUnlikeItsOriginal(string skinId)
    {
        var skin = TarvelProfile.FindSkin(skinId)!;
        var original = SkinPixels(TarvelProfile.SkinArtId(skin, TarvelSkinVariant.Original));
        var dusk = SkinPixels(TarvelProfile.SkinArtId(skin, TarvelSkinVariant.Dusk));
        var dawn = SkinPixels(TarvelProfile.SkinArtId(skin, TarvelSkinVariant.Dawn));
        Assert.True(Distance(original, dusk) > 45f, $"{skinId}: dusk is {Distance(original, dusk)} from the original");
        Assert.True(Distance(original, dawn) > 45f, $"{skinId}: dawn is {Distance(original, dawn)} from the original");
        Assert.True(Distance(dusk, dawn) > 45f, $"{skinId}: dusk and dawn are {Distance(dusk, dawn)} apart");
        // the same figure, only recoloured: the outline (what is opaque) is the same
        for (int i = 0; i < original.Length; i++)
            Assert.Equal(original[i].A > 127, dusk[i].A > 127);
    }

    static Color32[] SkinPixels(string artId)
    {
        var image = Raylib.LoadImage(Shipped.Resolve("WorkshopArt/skin-" + artId, PictureExtensions));
        try
        {
            var pixels = new Color32[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * image.Width + x] = new Color32(c.R, c.G, c.B, c.A);
            }
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The mean RGB distance over the pixels both pictures cover.</summary>
    static float Distance(Color32[] a, Color32[] b)
    {
        double sum = 0;
        int n = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i].A < 200 || b[i].A < 200) continue;
            int dr = a[i].R - b[i].R, dg = a[i].G - b[i].G, db = a[i].B - b[i].B;
            sum += Math.Sqrt(dr * dr + dg * dg + db * db);
            n++;
        }
        Assert.True(n > 1000, "the figure covers too little of its square");
        return (float)(sum / n);
    }

    /// <summary>Every generated picture scaled into one tile of a sheet, with its id under it in the file list.</summary>
    [Fact]
    public void EveryGeneratedPictureIsOnTheContactSheet()
    {
        var ids = PictureIds().ToList();
        const int Tile = 180, Columns = 10, Pad = 6;
        int rows = (ids.Count + Columns - 1) / Columns;
        var sheet = new ContactSheet(Columns * (Tile + Pad) + Pad, rows * (Tile + Pad) + Pad, Color32.Hex(0x2A3348));
        var empty = new List<string>();
        for (int n = 0; n < ids.Count; n++)
        {
            var image = Raylib.LoadImage(Shipped.Resolve(ids[n], PictureExtensions));
            try
            {
                float k = MathF.Min((float)Tile / image.Width, (float)Tile / image.Height);
                int w = Math.Max(1, (int)(image.Width * k)), h = Math.Max(1, (int)(image.Height * k));
                Raylib.ImageResize(ref image, w, h);
                var pixels = new Color32[w * h];
                int inked = 0;
                for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // premultiplied for the sheet
                    pixels[y * w + x] = new Color32((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);
                    if (c.A > 127) inked++;
                }
                if (inked < w * h / 50) empty.Add(ids[n]);
                int left = Pad + n % Columns * (Tile + Pad) + (Tile - w) / 2, top = Pad + n / Columns * (Tile + Pad) + (Tile - h) / 2;
                sheet.Paste(pixels, w, h, left, top);
            }
            finally { Raylib.UnloadImage(image); }
        }
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "art");
        sheet.Write(Path.Combine(folder, "contact-sheet.png"));
        File.WriteAllLines(Path.Combine(folder, "contact-sheet.txt"), ids);
        Assert.Empty(empty);
    }
}
