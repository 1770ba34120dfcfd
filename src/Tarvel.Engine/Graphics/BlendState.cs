namespace Tarvel.Engine.Graphics;

/// <summary>Blend factors, with the GL enum values so the backend can pass them through.</summary>
public enum BlendFactor
{
    Zero = 0,
    One = 1,
    SrcColor = 0x0300,
    OneMinusSrcColor = 0x0301,
    SrcAlpha = 0x0302,
    OneMinusSrcAlpha = 0x0303,
    DstAlpha = 0x0304,
    OneMinusDstAlpha = 0x0305,
    DstColor = 0x0306,
    OneMinusDstColor = 0x0307,
}

/// <summary>
/// How a pass combines with the target (always added). Colour and alpha have separate factors:
/// our targets start transparent, and blending alpha with SrcAlpha would square it, so the default
/// keeps alpha as "over" (One, OneMinusSrcAlpha) and the target ends up holding premultiplied colour.
/// </summary>
public readonly record struct BlendState(bool Enabled, BlendFactor SrcColor, BlendFactor DstColor, BlendFactor SrcAlpha, BlendFactor DstAlpha)
{
    public static readonly BlendState Off = new(false, BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero);

    /// <summary>Straight-alpha sources laid over the target.</summary>
    public static readonly BlendState Alpha = new(true, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha);

    /// <summary>Premultiplied sources (such as our own targets) laid over the target.</summary>
    public static readonly BlendState Premultiplied = new(true, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha);

    public override string ToString() =>
        Enabled ? $"{SrcColor} {DstColor} {SrcAlpha} {DstAlpha}" : "off";

    /// <summary>Reads "off" or two or four factor names; null for anything else.</summary>
    public static BlendState? Parse(ReadOnlySpan<char> text)
    {
        Span<Range> parts = stackalloc Range[5];
        var count = text.Split(parts, ' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (count == 1 && text[parts[0]].Equals("off", StringComparison.OrdinalIgnoreCase)) return Off;
        if (count != 2 && count != 4) return null;
        Span<BlendFactor> f = stackalloc BlendFactor[4];
        for (var i = 0; i < count; i++)
        {
            if (!Enum.TryParse(text[parts[i]], ignoreCase: true, out BlendFactor factor)
                || !Enum.IsDefined(factor) || char.IsDigit(text[parts[i]][0]))
                return null;
            f[i] = factor;
        }
        return count == 2
            ? new BlendState(true, f[0], f[1], f[0], f[1])
            : new BlendState(true, f[0], f[1], f[2], f[3]);
    }
}
