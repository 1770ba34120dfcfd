using Tarvel.Engine.Graphics;

namespace Tarvel.Engine.Gui;

/// <summary>A corner of a quad on its way to the GPU: window pixels, GL texture coordinates, edge distances.</summary>
internal struct GuiVertex
{
    public float X, Y, U, V, Ex, Ey;
}

/// <summary>
/// A rectangle with attributes that vary along one axis each: x with u and the horizontal edge
/// distance, y with v and the vertical one. Index 0 is the left/top side of the rectangle as given
/// (after mirroring it may lie right of index 1).
/// </summary>
internal struct AxisQuad
{
    public float X0, X1, Y0, Y1, U0, U1, V0, V1, Ex0, Ex1, Ey0, Ey1;
}

public sealed partial class GuiContext
{
    readonly List<GuiDrawCall> drawCalls = new(1024);
    Texture? white;

    /// <summary>Record every draw of a repaint pass into <see cref="DrawCalls"/> (always on headless).</summary>
    public bool Recording { get; set; }

    /// <summary>The draws of the latest repaint pass, in order.</summary>
    public IReadOnlyList<GuiDrawCall> DrawCalls => drawCalls;

    /// <summary>A 1 × 1 white texture: tinted, it fills shapes.</summary>
    public Texture White => white ??= new Texture { Width = 1, Height = 1, RowsBottomUp = true, Filter = TextureFilter.Point, Name = "white" };

    bool IsRepaint => current.Type == GuiEventType.Repaint;

    // ---- textures -----------------------------------------------------------------------------

    /// <summary>Draws a texture over a rectangle on repaint; the colour multiplies the tint.</summary>
    public void DrawTexture(Rect r, Texture? texture, ScaleMode scaleMode = ScaleMode.StretchToFill, bool alphaBlend = true,
        float imageAspect = 0f, GuiColor? color = null, float radius = 0f)
    {
        if (!IsRepaint || texture is null || texture.Released) return;
        float aspect = imageAspect > 0f ? imageAspect : texture.Height > 0 ? texture.Width / (float)texture.Height : 1f;
        Rect target = r;
        Rect uv = new(0f, 0f, 1f, 1f);
        if (r.Width > 0f && r.Height > 0f && aspect > 0f)
        {
            float rectAspect = r.Width / r.Height;
            if (scaleMode == ScaleMode.ScaleToFit)
            {
                if (rectAspect > aspect) { float w = r.Height * aspect; target = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
                else { float h = r.Width / aspect; target = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h); }
            }
            else if (scaleMode == ScaleMode.ScaleAndCrop)
            {
                if (rectAspect > aspect) { float f = aspect / rectAspect; uv = new Rect(0f, (1f - f) * 0.5f, 1f, f); }
                else { float f = rectAspect / aspect; uv = new Rect((1f - f) * 0.5f, 0f, f, 1f); }
            }
        }
        var col = Tint * (color ?? GuiColor.White);
        if (!Record(GuiDrawKind.Texture, target, null, null, col, texture, uv, scaleMode, alphaBlend, radius)) return;
        EmitTexture(target, texture, uv, col, alphaBlend, radius);
    }

    /// <summary>
    /// Draws part of a texture: <paramref name="texCoords"/> are bottom-up (0, 0 is the texture's
    /// bottom-left corner, y grows upward), as the game writes them for every texture.
    /// </summary>
    public void DrawTextureWithTexCoords(Rect r, Texture? texture, Rect texCoords, bool alphaBlend = true, GuiColor? color = null, float radius = 0f)
    {
        if (!IsRepaint || texture is null || texture.Released) return;
        var col = Tint * (color ?? GuiColor.White);
        if (!Record(GuiDrawKind.Texture, r, null, null, col, texture, texCoords, ScaleMode.StretchToFill, alphaBlend, radius)) return;
        EmitTexture(r, texture, texCoords, col, alphaBlend, radius);
    }

    /// <summary>Draws a style's background (normal, or the focused one) as a nine-slice.</summary>
    public void DrawBackground(Rect r, TextStyle style, bool focused = false)
    {
        if (!IsRepaint) return;
        var tex = focused && style.FocusedBackground is not null ? style.FocusedBackground : style.NormalBackground;
        if (tex is null || tex.Released) return;
        var col = Tint;
        if (!Record(GuiDrawKind.Background, r, null, style, col, tex, new Rect(0f, 0f, 1f, 1f), ScaleMode.StretchToFill, true, 0f)) return;
        EmitNineSlice(r, tex, style.Border, col);
    }

    void EmitNineSlice(Rect r, Texture tex, GuiEdges border, GuiColor col)
    {
        if (renderer is null) return;
        float tw = Math.Max(1, tex.Width), th = Math.Max(1, tex.Height);
        float l = border.Left, rt = border.Right, t = border.Top, b = border.Bottom;
        // a rectangle smaller than its borders shrinks them in proportion
        if (l + rt > r.Width && l + rt > 0f) { float f = r.Width / (l + rt); l *= f; rt *= f; }
        if (t + b > r.Height && t + b > 0f) { float f = r.Height / (t + b); t *= f; b *= f; }
        float bl = border.Left, br = border.Right, bt = border.Top, bb = border.Bottom;
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + t, r.YMax - b, r.YMax };
        Span<float> us = stackalloc float[] { 0f, bl / tw, 1f - br / tw, 1f };
        // bottom-up v of the top edges of the three rows
        Span<float> vs = stackalloc float[] { 1f, 1f - bt / th, bb / th, 0f };
        for (int row = 0; row < 3; row++)
        for (int colI = 0; colI < 3; colI++)
        {
            float w = xs[colI + 1] - xs[colI], h = ys[row + 1] - ys[row];
            if (w <= 0f || h <= 0f) continue;
            var cell = new Rect(xs[colI], ys[row], w, h);
            var uv = new Rect(us[colI], vs[row + 1], us[colI + 1] - us[colI], vs[row] - vs[row + 1]);
            EmitTexture(cell, tex, uv, col, true, 0f);
        }
    }

    /// <summary>Records a draw and says whether any of it is visible in the current clipping group.</summary>
    bool Record(GuiDrawKind kind, in Rect local, string? text, TextStyle? style, GuiColor color, Texture? texture, Rect uv,
        ScaleMode mode, bool blend, float radius)
    {
        Rect screen = transform.TransformBounds(local);
        if (hasClip)
        {
            screen = Intersect(screen, clip);
            if (screen.Width <= 0f || screen.Height <= 0f) return false;
        }
        if (Recording)
            drawCalls.Add(new GuiDrawCall(kind, screen, local, text, style, color, texture, uv, mode, blend, radius, Enabled, Depth, transform));
        return true;
    }

    /// <summary>Sends one textured rectangle through the transform and the clipping group to the GPU.</summary>
    void EmitTexture(in Rect r, Texture tex, in Rect uvBottomUp, GuiColor color, bool blend, float radius)
    {
        if (renderer is null) return;
        // GL coordinates: t counts rows as stored; a top-down texture turns the bottom-up v around
        float vTop = uvBottomUp.Y + uvBottomUp.Height, vBottom = uvBottomUp.Y;
        if (!tex.RowsBottomUp) { vTop = 1f - vTop; vBottom = 1f - vBottom; }
        var q = new AxisQuad
        {
            X0 = r.X, X1 = r.XMax, Y0 = r.Y, Y1 = r.YMax,
            U0 = uvBottomUp.X, U1 = uvBottomUp.X + uvBottomUp.Width, V0 = vTop, V1 = vBottom,
        };
        var c = color.ToColor32();
        float scale = transform.UniformScale;
        float rpx = MathF.Min(radius * scale, MathF.Min(MathF.Abs(r.Width), MathF.Abs(r.Height)) * scale * 0.5f);
        if (rpx <= 0.01f)
        {
            EmitQuad(q, tex, c, blend, 0f, false, null);
            return;
        }
        // rounded: four quadrants, each knowing its distance to its own two outer edges
        float mx = (q.X0 + q.X1) * 0.5f, my = (q.Y0 + q.Y1) * 0.5f;
        float mu = (q.U0 + q.U1) * 0.5f, mv = (q.V0 + q.V1) * 0.5f;
        float hx = MathF.Abs(r.Width) * 0.5f * scale, hy = MathF.Abs(r.Height) * 0.5f * scale;
        for (int i = 0; i < 4; i++)
        {
            bool right = (i & 1) != 0, bottom = (i & 2) != 0;
            var s = new AxisQuad
            {
                X0 = right ? mx : q.X0, X1 = right ? q.X1 : mx,
                U0 = right ? mu : q.U0, U1 = right ? q.U1 : mu,
                Ex0 = right ? hx : 0f, Ex1 = right ? 0f : hx,
                Y0 = bottom ? my : q.Y0, Y1 = bottom ? q.Y1 : my,
                V0 = bottom ? mv : q.V0, V1 = bottom ? q.V1 : mv,
                Ey0 = bottom ? hy : 0f, Ey1 = bottom ? 0f : hy,
            };
            EmitQuad(s, tex, c, blend, rpx, false, null);
        }
    }

    /// <summary>
    /// The last step of every quad: optional cut to a rectangle of the current space, the transform in
    /// managed code, then the clipping group (cut on the CPU while the transform keeps rectangles
    /// axis-aligned, else the GPU's scissor).
    /// </summary>
    void EmitQuad(AxisQuad q, Texture tex, Color32 c, bool blend, float radiusPx, bool snap, Rect? localClip)
    {
        if (renderer is null) return;
        if (localClip is Rect lc && !ClipQuad(ref q, lc)) return;
        Span<GuiVertex> v = stackalloc GuiVertex[4];
        if (transform.IsAxisAligned)
        {
            var s = q;
            s.X0 = transform.A * q.X0 + transform.Tx; s.X1 = transform.A * q.X1 + transform.Tx;
            s.Y0 = transform.D * q.Y0 + transform.Ty; s.Y1 = transform.D * q.Y1 + transform.Ty;
            if (snap)
            {
                // glyphs land on whole pixels so their texels map one to one and stay sharp
                float dx = MathF.Round(MathF.Min(s.X0, s.X1)) - MathF.Min(s.X0, s.X1);
                float dy = MathF.Round(MathF.Min(s.Y0, s.Y1)) - MathF.Min(s.Y0, s.Y1);
                s.X0 += dx; s.X1 += dx; s.Y0 += dy; s.Y1 += dy;
            }
            if (hasClip && !ClipQuad(ref s, clip)) return;
            v[0] = new GuiVertex { X = s.X0, Y = s.Y0, U = s.U0, V = s.V0, Ex = s.Ex0, Ey = s.Ey0 };
            v[1] = new GuiVertex { X = s.X0, Y = s.Y1, U = s.U0, V = s.V1, Ex = s.Ex0, Ey = s.Ey1 };
            v[2] = new GuiVertex { X = s.X1, Y = s.Y1, U = s.U1, V = s.V1, Ex = s.Ex1, Ey = s.Ey1 };
            v[3] = new GuiVertex { X = s.X1, Y = s.Y0, U = s.U1, V = s.V0, Ex = s.Ex1, Ey = s.Ey0 };
            renderer.Emit(this, tex, v, radiusPx, c, blend, null);
            return;
        }
        Corner(ref v[0], q.X0, q.Y0, q.U0, q.V0, q.Ex0, q.Ey0);
        Corner(ref v[1], q.X0, q.Y1, q.U0, q.V1, q.Ex0, q.Ey1);
        Corner(ref v[2], q.X1, q.Y1, q.U1, q.V1, q.Ex1, q.Ey1);
        Corner(ref v[3], q.X1, q.Y0, q.U1, q.V0, q.Ex1, q.Ey0);
        renderer.Emit(this, tex, v, radiusPx, c, blend, hasClip ? clip : null);
    }

    void Corner(ref GuiVertex v, float x, float y, float u, float t, float ex, float ey)
    {
        transform.Apply(x, y, out v.X, out v.Y);
        v.U = u; v.V = t; v.Ex = ex; v.Ey = ey;
    }

    internal static bool ClipQuad(ref AxisQuad q, in Rect c) =>
        ClipAxis(ref q.X0, ref q.X1, ref q.U0, ref q.U1, ref q.Ex0, ref q.Ex1, c.X, c.XMax) &&
        ClipAxis(ref q.Y0, ref q.Y1, ref q.V0, ref q.V1, ref q.Ey0, ref q.Ey1, c.Y, c.YMax);

    static bool ClipAxis(ref float p0, ref float p1, ref float a0, ref float a1, ref float e0, ref float e1, float lo, float hi)
    {
        float min = MathF.Min(p0, p1), max = MathF.Max(p0, p1);
        float nmin = MathF.Max(min, lo), nmax = MathF.Min(max, hi);
        if (nmin >= nmax) return false;
        if (nmin == min && nmax == max) return true;
        float span = p1 - p0;
        float n0 = p0 <= p1 ? nmin : nmax, n1 = p0 <= p1 ? nmax : nmin;
        float t0 = (n0 - p0) / span, t1 = (n1 - p0) / span;
        float na0 = a0 + (a1 - a0) * t0, na1 = a0 + (a1 - a0) * t1;
        float ne0 = e0 + (e1 - e0) * t0, ne1 = e0 + (e1 - e0) * t1;
        p0 = n0; p1 = n1; a0 = na0; a1 = na1; e0 = ne0; e1 = ne1;
        return true;
    }

    // ---- text ---------------------------------------------------------------------------------

    /// <summary>The font a style draws with: its own, else the GUI's default font.</summary>
    public static GuiFont? FontOf(TextStyle style) => style.Font ?? GuiFont.Default;

    /// <summary>One-line width of a text in a style (the widest line when it has line breaks), padding included.</summary>
    public float LineWidth(TextStyle style, ReadOnlySpan<char> text)
    {
        var font = FontOf(style);
        if (font is null || text.IsEmpty) return style.Padding.Horizontal;
        return TextLayout.LineWidth(font, style.EffectiveFontSize, text) + style.Padding.Horizontal;
    }

    /// <summary>Height of a text drawn at a width in a style (wrapped when the style wraps), padding included.</summary>
    public float WrappedHeight(TextStyle style, ReadOnlySpan<char> text, float width)
    {
        var font = FontOf(style);
        if (font is null) return style.Padding.Vertical;
        float size = style.EffectiveFontSize;
        int lines = TextLayout.LineCount(font, size, text, style.WordWrap, width - style.Padding.Horizontal);
        return lines * TextLayout.LineHeight(font, size) + style.Padding.Vertical;
    }

    /// <summary>Height of one line of a style, without padding.</summary>
    public float LineHeight(TextStyle style)
    {
        var font = FontOf(style);
        return font is null ? style.EffectiveFontSize : TextLayout.LineHeight(font, style.EffectiveFontSize);
    }

    /// <summary>Draws text literally (no markup) in a rectangle with a style, on repaint.</summary>
    public void Label(Rect r, string? text, TextStyle style)
    {
        if (!IsRepaint || string.IsNullOrEmpty(text)) return;
        var col = Tint * style.NormalText;
        if (!Record(GuiDrawKind.Label, r, text, style, col, null, default, ScaleMode.StretchToFill, true, 0f)) return;
        DrawText(r, text, style, col, style.Clip, 0f);
    }

    /// <summary>
    /// A label from characters the caller keeps in a buffer of its own (a count written again when it
    /// changes), drawn without a string; only a recording GUI makes one, for its draw list.
    /// </summary>
    public void Label(Rect r, ReadOnlySpan<char> text, TextStyle style)
    {
        if (!IsRepaint || text.IsEmpty) return;
        var col = Tint * style.NormalText;
        if (!Record(GuiDrawKind.Label, r, Recording ? text.ToString() : null, style, col, null, default, ScaleMode.StretchToFill, true, 0f)) return;
        DrawText(r, text, style, col, style.Clip, 0f);
    }

    /// <summary>
    /// Lays the text out in the rectangle exactly as <see cref="LineWidth"/> and
    /// <see cref="WrappedHeight"/> measure it and sends its glyphs to the GPU.
    /// </summary>
    void DrawText(in Rect r, ReadOnlySpan<char> text, TextStyle style, GuiColor color, bool clipToRect, float scrollX)
    {
        if (renderer is null) return;
        var font = FontOf(style);
        if (font is null) return;
        float size = style.EffectiveFontSize;
        Rect content = style.Padding.Inset(r);
        bool wrap = style.WordWrap;
        float lineHeight = TextLayout.LineHeight(font, size);
        int lines = TextLayout.LineCount(font, size, text, wrap, content.Width);
        float block = lines * lineHeight;
        int column = (int)style.Alignment % 3, row = (int)style.Alignment / 3;
        float top = row == 0 ? content.Y : row == 1 ? content.Y + (content.Height - block) * 0.5f : content.YMax - block;
        float halfGap = (lineHeight - (font.AscentPerSize + font.DescentPerSize) * size) * 0.5f;
        float baseline = top + halfGap + font.AscentPerSize * size;
        Rect? localClip = clipToRect ? r : null;
        var c = color.ToColor32();
        float screenEm = size * transform.UniformScale;
        bool snap = transform.IsAxisAligned && transform.A > 0f && transform.D > 0f;

        int start = 0;
        while (TextLayout.NextLine(font, size, text, start, wrap, content.Width, out int end, out int next, out float width))
        {
            float pen = (column == 0 ? content.X : column == 1 ? content.X + (content.Width - width) * 0.5f : content.XMax - width) - scrollX;
            for (int i = start; i < end;)
            {
                int cp = TextLayout.CodepointAt(text, i, out int n);
                i += n;
                float adv = font.Advance(cp, size);
                if (cp > 0x20 && cp != 0x7F && cp != 0xA0 && cp != 0x202F)
                {
                    var face = font.Resolve(cp, out int drawn);
                    if (renderer.Glyph(face, screenEm, drawn, out var g) && g.Width > 0)
                    {
                        // atlas pixels to GUI units
                        float k = size / face.UnitsPerEm / g.PixelsPerUnit;
                        var q = new AxisQuad
                        {
                            X0 = pen + g.OffsetX * k, Y0 = baseline + g.Top * k,
                            U0 = g.U0, V0 = g.V0, U1 = g.U1, V1 = g.V1,
                        };
                        q.X1 = q.X0 + g.Width * k;
                        q.Y1 = q.Y0 + g.Height * k;
                        EmitQuad(q, g.Page, c, true, 0f, snap, localClip);
                    }
                }
                pen += adv;
            }
            baseline += lineHeight;
            start = next;
        }
    }

    // ---- textures from pixels and files -------------------------------------------------------

    /// <summary>
    /// A texture from 8-bit RGBA pixels whose row 0 is the bottom row, clamped at its edges, without
    /// mip maps. Headless it is only a description.
    /// </summary>
    public Texture CreateTexture(int width, int height, ReadOnlySpan<Color32> pixelsBottomUp, TextureFilter filter = TextureFilter.Bilinear, string name = "")
    {
        if (width <= 0 || height <= 0 || pixelsBottomUp.Length < width * height)
            throw new ArgumentException($"need {width} × {height} pixels, got {pixelsBottomUp.Length}");
        var tex = new Texture { Width = width, Height = height, Filter = filter, RowsBottomUp = true, Name = name };
        renderer?.Upload(tex, pixelsBottomUp);
        return tex;
    }

    /// <summary>A texture from an image file (PNG and the other formats Raylib reads); null when it cannot be read.</summary>
    public Texture? LoadTexture(string path, TextureFilter filter = TextureFilter.Bilinear)
    {
        if (!File.Exists(path)) return null;
        return GuiRenderer.LoadFile(path, filter, renderer is not null, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Reads an image file into a texture made with <see cref="CreateTexture"/>, in place of what it
    /// showed and scaled to its size: the same texture object and GPU texture, so a slot that shows
    /// one picture after another (a notice's badge) makes nothing new for each. False, the texture
    /// as it was, when the file cannot be read.
    /// </summary>
    public bool LoadTextureInto(Texture texture, string path)
    {
        if (texture.Released || !GuiRenderer.LoadFileInto(texture, path, renderer is not null)) return false;
        texture.RowsBottomUp = false;
        return true;
    }

    /// <summary>Releases a texture's GPU memory; drawing it afterwards draws nothing.</summary>
    public void DestroyTexture(Texture? texture)
    {
        if (texture is null || texture.Released) return;
        renderer?.Release(texture);
        texture.Released = true;
        texture.GlId = 0;
    }
}
