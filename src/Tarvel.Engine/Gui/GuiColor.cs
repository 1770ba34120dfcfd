namespace Tarvel.Engine.Gui;

/// <summary>A colour of four float channels, 0..1; the GUI tint and every draw colour.</summary>
public readonly record struct GuiColor(float R, float G, float B, float A = 1f)
{
    public static readonly GuiColor White = new(1f, 1f, 1f, 1f);
    public static readonly GuiColor Black = new(0f, 0f, 0f, 1f);
    public static readonly GuiColor Clear = new(0f, 0f, 0f, 0f);

    public static GuiColor From(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    public static implicit operator GuiColor(Color32 c) => From(c);

    public static GuiColor operator *(GuiColor a, GuiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public GuiColor WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Rounded and clamped to 8-bit channels (what the GPU receives).</summary>
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    static byte ToByte(float v) => v <= 0f || float.IsNaN(v) ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}
