using System.Runtime.InteropServices;
using Raylib_cs;
using Shader = Raylib_cs.Shader;
using Tarvel.Engine.Graphics;
using RlTexture = Raylib_cs.Texture2D;

namespace Tarvel.Engine.Gui;

/// <summary>A glyph in the shared atlas: where it is and how it sits on the baseline, in atlas pixels.</summary>
internal struct GuiGlyph
{
    public Texture Page;
    public float U0, V0, U1, V1;
    public int Width, Height, OffsetX, Top;
    /// <summary>Atlas pixels per font unit of the face at this atlas size.</summary>
    public float PixelsPerUnit;
}

/// <summary>
/// The windowed form's GPU side: one shader (texture × colour, with rounded corners cut by a distance
/// field carried in the vertex normals), blending on or off, the scissor of clipping groups, and one
/// atlas of glyphs rasterised per pixel size on first use.
/// </summary>
internal sealed unsafe class GuiRenderer
{
    const int PageSize = 1024;
    const int MaxAtlasPixels = 400;
    const int RlQuads = 0x0007;

    // Rounded corners need each fragment's distance to the quad's edges. The batch's normals are
    // normalised on the way in, so a rounded quad sends (ex, ey, w) of one known length K for all its
    // vertices, and K itself in z (positive, where other drawers' z lies in −1..0); K's remainder
    // modulo 1024 is the corner radius. Interpolating normals of equal length stays linear, so
    // normal · K gives the edge distances back exactly.
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragRound;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            fragRound = vertexPosition.z > 0.5 ? vertexPosition.z : 0.0;
            gl_Position = mvp * vec4(vertexPosition.xy, fragRound > 0.0 ? -0.5 : vertexPosition.z, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragRound;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (fragRound > 0.5)
            {
                float r = mod(fragRound, 1024.0);
                vec2 e = fragNormal.xy * fragRound;
                vec2 q = max(vec2(r) - e, 0.0);
                float d = length(q) - r;
                c.a *= clamp(0.5 - d, 0.0, 1.0);
            }
            finalColor = c;
        }
        """;

    Shader shader;
    bool shaderTried, shaderOk;
    bool scissorOn;
    Rect scissor;
    bool opaqueOn;
    int flushed;

    /// <summary>The repaint's quads, kept until the frame is shown so an unchanged frame need not be drawn.</summary>
    internal readonly GuiQuadList Quads = new();

    readonly Dictionary<(FontFace, int, int), GuiGlyph> glyphs = new();
    readonly List<Texture> pages = new();
    int shelfX, shelfY, shelfHeight;
    byte[] scratch = new byte[64 * 64 * 4];

    /// <summary>The renderer whose repaint pass is running: GPU work elsewhere flushes its quads first.</summary>
    static GuiRenderer? painting;

    /// <summary>Counts work that changed what the GPU holds (targets drawn, textures made or dropped).</summary>
    internal static long GpuWork;

    /// <summary>Called before quads are handed to the GPU, so the window's drawing can be begun first.</summary>
    internal Action? BeforeFlush;

    /// <summary>
    /// Before any drawing into a target or change of textures: counts it, and hands the running
    /// repaint's quads to the batch first, so they land in the window before the target's drawing,
    /// in the order they were drawn.
    /// </summary>
    internal static void BeforeGpuWork()
    {
        GpuWork++;
        if (painting is { HasUnflushed: true } r)
        {
            r.BeforeFlush?.Invoke();
            r.Flush();
        }
    }

    /// <summary>
    /// Before drawing straight into the window's picture: as <see cref="BeforeGpuWork"/>, and the
    /// window's drawing is begun (cleared) now even when no quad is waiting, so it cannot wipe that drawing.
    /// </summary>
    internal static void BeforeWindowWork()
    {
        if (painting is { } r)
        {
            r.BeforeFlush?.Invoke();
            r.Flush();
        }
        GpuWork++;
    }

    /// <summary>Quads of this repaint not yet handed to the GPU's batch.</summary>
    public bool HasUnflushed => flushed < Quads.Count;

    public void BeginRepaint()
    {
        if (!shaderTried && Raylib.IsWindowReady())
        {
            shaderTried = true;
            shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
            shaderOk = Raylib.IsShaderValid(shader);
            if (!shaderOk) Console.Error.WriteLine("GUI shader did not compile; corners stay square.");
        }
        Quads.Clear();
        flushed = 0;
        scissorOn = false;
        opaqueOn = false;
        painting = this;
    }

    /// <summary>The repaint pass is over; its quads wait for <see cref="EndFrame"/>.</summary>
    public void EndRepaint()
    {
        if (painting == this) painting = null;
    }

    /// <summary>
    /// Hands the quads queued since the last flush to the GPU's batch, in order, in the window's
    /// framebuffer (the caller has begun the window's drawing).
    /// </summary>
    public void Flush()
    {
        if (!HasUnflushed) return;
        if (!Raylib.IsWindowReady()) { flushed = Quads.Count; return; }
        if (shaderOk) Raylib.BeginShaderMode(shader);
        for (; flushed < Quads.Count; flushed++) Draw(in Quads[flushed]);
        Rlgl.SetTexture(0);
    }

    /// <summary>Flushes the rest and puts back the state other drawers expect; the frame's quads are now the shown ones.</summary>
    public void EndFrame()
    {
        Flush();
        Quads.MarkShown();
        flushed = 0;
        if (!Raylib.IsWindowReady()) return;
        Rlgl.DrawRenderBatchActive();
        if (scissorOn) { Raylib.EndScissorMode(); scissorOn = false; }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        opaqueOn = false;
        if (shaderOk) Raylib.EndShaderMode();
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    public void Emit(GuiContext gui, Texture tex, Span<GuiVertex> v, float radiusPx, Color32 c, bool blend, Rect? clip)
    {
        uint id;
        if (ReferenceEquals(tex, gui.White))
        {
            // solid shapes sample the white corner of the first glyph page, so they and the text
            // drawn between them stay in one batch without a texture switch
            if (!WhiteTexel(out id, out float u, out float t)) return;
            for (int i = 0; i < 4; i++) { v[i].U = u; v[i].V = t; }
        }
        else id = tex.GlId;
        if (id == 0) return;
        // a mirrored transform reverses the winding; keep it counter-clockwise so culling keeps the quad
        float cross = (v[1].X - v[0].X) * (v[2].Y - v[0].Y) - (v[1].Y - v[0].Y) * (v[2].X - v[0].X);
        if (cross > 0f) (v[1], v[3]) = (v[3], v[1]);
        Quads.Add(new GuiQuad
        {
            V0 = v[0], V1 = v[1], V2 = v[2], V3 = v[3],
            Texture = id, Radius = radiusPx, Color = c, Blend = blend ? 1 : 0,
            HasClip = clip.HasValue ? 1 : 0, Clip = clip ?? default,
        });
    }

    /// <summary>Texels of white in the corner of the first glyph page; shapes sample its middle.</summary>
    const int WhiteBlock = 4;

    bool WhiteTexel(out uint page, out float u, out float v)
    {
        page = 0;
        u = v = WhiteBlock * 0.5f / PageSize;
        if (pages.Count == 0)
        {
            if (!Raylib.IsWindowReady()) return false;
            NewPage();
        }
        page = pages[0].GlId;
        return true;
    }

    void Draw(in GuiQuad q)
    {
        SetScissor(q.HasClip != 0 ? q.Clip : null);
        bool opaque = q.Blend == 0;
        if (opaque != opaqueOn)
        {
            // opaque: the texture replaces what is beneath, alpha included; runs of opaque quads share one
            // switch. Blending is switched off rather than set to (One, Zero): a software rasteriser then
            // skips reading the pixels beneath, and drops what was drawn under a tile the quad covers.
            Rlgl.DrawRenderBatchActive();
            if (opaque) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
            opaqueOn = opaque;
        }
        Span<GuiVertex> v = stackalloc GuiVertex[4];
        v[0] = q.V0; v[1] = q.V1; v[2] = q.V2; v[3] = q.V3;
        var c = q.Color;
        float radiusPx = q.Radius;
        Rlgl.SetTexture(q.Texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (radiusPx > 0f && shaderOk)
        {
            float far = 0f;
            for (int i = 0; i < 4; i++) far = MathF.Max(far, v[i].Ex * v[i].Ex + v[i].Ey * v[i].Ey);
            float k = 1024f * (MathF.Floor(MathF.Sqrt(far + 1f) / 1024f) + 1f) + MathF.Min(radiusPx, 1023.5f);
            for (int i = 0; i < 4; i++)
            {
                float w = MathF.Sqrt(MathF.Max(0f, k * k - v[i].Ex * v[i].Ex - v[i].Ey * v[i].Ey));
                Rlgl.Normal3f(v[i].Ex, v[i].Ey, w);
                Rlgl.TexCoord2f(v[i].U, v[i].V);
                Rlgl.Vertex3f(v[i].X, v[i].Y, k);
            }
        }
        else
        {
            Rlgl.Normal3f(0f, 0f, 1f);
            for (int i = 0; i < 4; i++)
            {
                Rlgl.TexCoord2f(v[i].U, v[i].V);
                Rlgl.Vertex2f(v[i].X, v[i].Y);
            }
        }
        Rlgl.End();
    }

    void SetScissor(Rect? clip)
    {
        if (clip is Rect r)
        {
            if (scissorOn && r == scissor) return;
            int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
            int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            scissorOn = true;
            scissor = r;
        }
        else if (scissorOn)
        {
            Raylib.EndScissorMode();
            scissorOn = false;
        }
    }

    // ---- glyph atlas --------------------------------------------------------------------------

    /// <summary>The glyph of a code point of a face for text whose em is <paramref name="screenEm"/> pixels.</summary>
    public bool Glyph(FontFace face, float screenEm, int codepoint, out GuiGlyph g)
    {
        int height = face.Ascender - face.Descender;
        int px = (int)MathF.Round(screenEm * height / face.UnitsPerEm);
        px = Math.Clamp(px, 1, MaxAtlasPixels);
        var key = (face, px, codepoint);
        if (glyphs.TryGetValue(key, out g)) return true;
        if (!Raylib.IsWindowReady()) return false;
        g = Rasterise(face, px, codepoint);
        glyphs[key] = g;
        return true;
    }

    GuiGlyph Rasterise(FontFace face, int px, int codepoint)
    {
        var g = new GuiGlyph { PixelsPerUnit = px / (float)(face.Ascender - face.Descender) };
        int cp = codepoint;
        GlyphInfo* info;
        fixed (byte* data = face.Data)
        {
            info = Raylib.LoadFontData(data, face.Data.Length, px, &cp, 1, FontType.Default);
        }
        if (info == null) return g;
        try
        {
            var img = info->Image;
            // the rasteriser measures offsets from the line's top at its own (truncated) ascent
            int ascentPx = (int)(face.Ascender * g.PixelsPerUnit);
            g.OffsetX = info->OffsetX;
            g.Top = info->OffsetY - ascentPx;
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return g;
            int w = img.Width, h = img.Height;
            if (!Reserve(w + 2, h + 2, out var page, out int x, out int y)) return g;
            int n = w * h * 4;
            if (scratch.Length < n) scratch = new byte[n];
            byte* src = (byte*)img.Data;
            for (int i = 0; i < w * h; i++)
            {
                scratch[4 * i] = 255; scratch[4 * i + 1] = 255; scratch[4 * i + 2] = 255; scratch[4 * i + 3] = src[i];
            }
            fixed (byte* p = scratch)
            {
                Rlgl.UpdateTexture(page.GlId, x + 1, y + 1, w, h, PixelFormat.UncompressedR8G8B8A8, p);
            }
            g.Page = page;
            g.Width = w; g.Height = h;
            g.U0 = (x + 1) / (float)PageSize; g.U1 = (x + 1 + w) / (float)PageSize;
            g.V0 = (y + 1) / (float)PageSize; g.V1 = (y + 1 + h) / (float)PageSize;
            return g;
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    /// <summary>Shelf packing into shared pages; a new page when the current one is full.</summary>
    bool Reserve(int w, int h, out Texture page, out int x, out int y)
    {
        page = null!; x = y = 0;
        if (w > PageSize || h > PageSize) return false;
        if (pages.Count == 0) NewPage();
        if (shelfX + w > PageSize) { shelfY += shelfHeight; shelfX = 0; shelfHeight = 0; }
        if (shelfY + h > PageSize) NewPage();
        page = pages[^1];
        x = shelfX; y = shelfY;
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    void NewPage()
    {
        var zeros = new byte[PageSize * PageSize * 4];
        bool first = pages.Count == 0;
        if (first)
            for (int y = 0; y < WhiteBlock; y++)
                zeros.AsSpan(y * PageSize * 4, WhiteBlock * 4).Fill(255);
        uint id;
        fixed (byte* p = zeros) id = Rlgl.LoadTexture(p, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        var rl = new RlTexture { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(rl, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rl, TextureWrap.Clamp);
        pages.Add(new Texture { Width = PageSize, Height = PageSize, GlId = id, Filter = Graphics.TextureFilter.Bilinear, Name = "glyphs" });
        shelfX = shelfY = shelfHeight = 0;
        // glyphs are packed beside the white corner, with a texel of gap
        if (first) { shelfX = WhiteBlock + 1; shelfHeight = WhiteBlock + 1; }
    }

    // ---- textures -----------------------------------------------------------------------------

    public void Upload(Texture tex, ReadOnlySpan<Color32> pixels)
    {
        if (!Raylib.IsWindowReady()) return;
        BeforeGpuWork();
        var bytes = MemoryMarshal.AsBytes(pixels);
        uint id;
        fixed (byte* p = bytes) id = Rlgl.LoadTexture(p, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Configure(id, tex.Width, tex.Height, tex.Filter);
        tex.GlId = id;
    }

    static void Configure(uint id, int w, int h, Graphics.TextureFilter filter)
    {
        var rl = new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(rl, filter == Graphics.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rl, TextureWrap.Clamp);
    }

    public void Release(Texture tex)
    {
        if (tex.GlId == 0 || !Raylib.IsWindowReady()) return;
        BeforeGpuWork();
        Rlgl.UnloadTexture(tex.GlId);
    }

    /// <summary>An image file read into a texture made earlier, scaled to its size; false when the file cannot be read.</summary>
    public static bool LoadFileInto(Texture tex, string path, bool gpu)
    {
        var img = Raylib.LoadImage(path);
        if (img.Data == null) return false;
        try
        {
            if (img.Width != tex.Width || img.Height != tex.Height) Raylib.ImageResize(ref img, tex.Width, tex.Height);
            if (gpu && tex.GlId != 0 && Raylib.IsWindowReady())
            {
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                BeforeGpuWork();
                Rlgl.UpdateTexture(tex.GlId, 0, 0, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, img.Data);
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public static Texture? LoadFile(string path, Graphics.TextureFilter filter, bool gpu, string name)
    {
        if (gpu && Raylib.IsWindowReady())
        {
            BeforeGpuWork();
            var rl = Raylib.LoadTexture(path);
            if (rl.Id == 0) return null;
            Configure(rl.Id, rl.Width, rl.Height, filter);
            return new Texture { Width = rl.Width, Height = rl.Height, GlId = rl.Id, Filter = filter, RowsBottomUp = false, Name = name };
        }
        var img = Raylib.LoadImage(path);
        if (img.Data == null) return null;
        var t = new Texture { Width = img.Width, Height = img.Height, Filter = filter, RowsBottomUp = false, Name = name };
        Raylib.UnloadImage(img);
        return t;
    }
}
