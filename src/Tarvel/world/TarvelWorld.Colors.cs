using Tarvel.Engine;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    // The renderer's own palette. Its Ink is a dark navy for outlines and plates, not the shell's light text colour.
    public static readonly Color32 VictoryLight = Rgb(0xFFF0CF);
    public static readonly Color32 CheckpointMetal = Rgb(0x354752);
    public static readonly Color32 CheckpointBrass = Rgb(0xD2A467);
    public static readonly Color32 CheckpointClothShadow = Rgb(0x245057);
    public static readonly Color32 HazardInk = Rgb(0x121522);
    public static readonly Color32 WarningAmber = Rgb(0xFFDF82);
    public static readonly Color32 ActiveHazardCoral = Rgb(0xFF8878);
    public static readonly Color32 BrickWarningOrange = Rgb(0xFFB141);
    public static readonly Color32 PigeonLaneCyan = Rgb(0x9FEEF5);
    public static readonly Color32 JumpMint = Rgb(0x9CEBD9);
    public static readonly Color32 FittingViolet = Rgb(0xC5A2ED);
    public static readonly Color32 Gold = Rgb(0xFFD37B);
    public static readonly Color32 Ink = Rgb(0x111A2C);
    public static readonly Color32 DashAccent = Rgb(0x86E9FF);
    public static readonly Color32 ComboCore = Rgb(0xFFF4DF);

    static readonly Color32[] prismColors = [Rgb(0xFF83C3), Rgb(0xBB9AFF), Rgb(0x82EAFF), Rgb(0x91FFC8), Rgb(0xFFE399)];

    /// <summary>The five colours of the legendary trail.</summary>
    public static ReadOnlySpan<Color32> PrismColors => prismColors;

    /// <summary>0xRRGGBB to an opaque colour; higher bits are ignored.</summary>
    public static Color32 Rgb(uint hex) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex, 255);

    /// <summary>0xRRGGBBAA to a colour.</summary>
    public static Color32 Rgba(uint hex) => new((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    /// <summary>#RRGGBB with an 8-bit alpha, the way most translucent colours are written.</summary>
    static Color32 Rgb(uint hex, byte alpha) => new((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex, alpha);

    /// <summary>The colour with its alpha multiplied by the opacity clamped to 0..1.</summary>
    public static Color32 Fade(TarvelRun.Color color, float opacity) =>
        new(Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A * Clamp01(opacity)));

    /// <summary>
    /// The same on an 8-bit colour. c / 255 × 255 rounds back to c for every byte, so red, green and
    /// blue come back unchanged and only the alpha is re-quantised.
    /// </summary>
    public static Color32 Fade(Color32 color, float opacity) =>
        new(Channel(color.R / 255f), Channel(color.G / 255f), Channel(color.B / 255f), Channel(color.A / 255f * Clamp01(opacity)));

    /// <summary>
    /// HSL through HSV. With light 0 the value is 0 too and the HSV saturation would be 0/0; the
    /// colour is black then instead of a NaN that would turn into garbage bytes.
    /// </summary>
    public static Color32 Hsl(float hue, float saturation, float light)
    {
        var h = hue % 360f / 360f;
        if (h < 0f) h += 1f;
        var v = light + saturation * MathF.Min(light, 1f - light);
        if (v == 0f) return new Color32(0, 0, 0, 255);
        var s = 2f * (1f - light / v);
        var sector = h * 6f;
        var i = (int)MathF.Floor(sector);
        var f = sector - i;
        var p = v * (1f - s);
        var q = v * (1f - f * s);
        var t = v * (1f - (1f - f) * s);
        float r, g, b;
        switch (i % 6)
        {
            case 0: r = v; g = t; b = p; break;
            case 1: r = q; g = v; b = p; break;
            case 2: r = p; g = v; b = t; break;
            case 3: r = p; g = q; b = v; break;
            case 4: r = t; g = p; b = v; break;
            default: r = v; g = p; b = q; break;
        }
        return new Color32(Channel(r), Channel(g), Channel(b), 255);
    }

    /// <summary>A 0..1 channel to 8 bits, rounding to the nearest with halves to even.</summary>
    static byte Channel(float value) => (byte)MathF.Round(Clamp01(value) * 255f, MidpointRounding.ToEven);

    /// <summary>Clamps without throwing (NaN counts as 0), unlike Math.Clamp when the bounds cross.</summary>
    internal static float Clamp01(float value) => value > 0f ? (value < 1f ? value : 1f) : 0f;

    internal static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
