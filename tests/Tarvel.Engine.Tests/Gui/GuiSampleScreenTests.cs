using Raylib_cs;
using Tarvel.Engine.Gui;

namespace Tarvel.Engine.Tests.Gui;

[Collection("Window")]
public sealed class GuiSampleScreenTests(GuiWindow window) : IClassFixture<GuiWindow>
{
    internal static readonly string[] Samples =
    {
        "Zażółć gęślą jaźń — Łódź, Kraków, Źródło",
        "The quick brown fox jumps over the lazy dog",
        "Größenänderung: Fußgänger über Straßen",
        "Français : garçon, élève, cœur, naïf, Noël",
        "Español: ¿Qué tal? ¡Señor! niño, corazón",
        "Русский: съешь же ещё этих мягких булок",
        "· … × – — ✓ ‹ › ▶ ↘ ◷ ⇡ ◈ Ⅱ 1\u00A0234",
    };

    [DisplayFact]
    public void SampleScreenDrawsEveryLanguageWithRealGlyphs()
    {
        var gui = GuiForms.Create("window", window);
        var regular = GuiFont.Load("Fonts/Inter-Regular")!;
        var strong = GuiFont.Load("Fonts/Inter-SemiBold")!;
        var plate = gui.CreateTexture(2, 2, new Color32[] { new(17, 27, 47), new(17, 27, 47), new(57, 76, 105), new(57, 76, 105) });
        var styles = new[] { 16, 15, 13, 22 };
        foreach (var s in Samples) Assert.True(TextLayout.HasAllGlyphs(regular, s), s);

        var shot = GuiForms.Frame(gui, g =>
        {
            // the game's canvas: 400 units wide, scaled up like a tall window
            g.Transform = Affine2D.Translation(10f, 8f) * Affine2D.Scaling(1.9f);
            g.DrawTexture(new Rect(4, 4, 392, 300), plate, radius: 14f);
            float y = 12f;
            for (int i = 0; i < Samples.Length; i++)
            {
                var style = new TextStyle { Font = i % 2 == 0 ? regular : strong, FontSize = styles[i % styles.Length], NormalText = new GuiColor(0.94f, 0.96f, 1f) };
                g.Label(new Rect(14, y, 372, 36), Samples[i], style);
                y += 40f;
            }
        }, capture: true);
        Assert.NotNull(shot);
        var image = shot.Value;
        string path = GuiForms.ArtifactPath("gui-sample-screen.png");
        Raylib.ExportImage(image, path);
        int lit = 0;
        for (int y = 0; y < image.Height; y += 2)
        for (int x = 0; x < image.Width; x += 2)
            if (Raylib.GetImageColor(image, x, y).R > 200) lit++;
        Raylib.UnloadImage(image);
        Assert.True(lit > 500, $"only {lit} bright pixels: the text did not draw");
    }
}
