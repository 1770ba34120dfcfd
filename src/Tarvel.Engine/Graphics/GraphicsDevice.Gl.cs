/*
 * Does the device's work with real GL calls through rlgl: it creates and frees targets, textures,
 * mesh buffers and programs, and draws meshes into whatever framebuffer is bound. InitGl loads the
 * GL state queries and compiles the two plain programs that RealDraw falls back on. Work that
 * disturbs GL state is wrapped as RealCreateTarget shows: SaveState returns a GlState, the work
 * binds and draws, and RestoreState puts the state back. The blendTouches count, noted at the
 * start and handed to RestoreState, tells whether the blend factors need putting back as well.
 * GlQuery supplies the reads behind SaveState, which assumes fixed defaults when they cannot be
 * had.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Tarvel.Engine.Graphics;

/// <summary>
/// The GL side of the device. Rules it keeps:
/// - rlgl defers its own drawing; its batch is flushed before any state changes, so GUI geometry queued
///   earlier is drawn with the GUI's state, into the GUI's framebuffer.
/// - Meshes are drawn from our own vertex arrays with our own mvp uniform, so rlgl's matrix stack (and
///   the GUI's canvas transform in it) is neither used nor changed.
/// - Blend changes go through rlgl (rlSetBlendFactorsSeparate + rlSetBlendMode) and are put back the
///   same way, so rlgl's idea of the current blend mode never disagrees with GL; everything else is
///   read back with glGet* before a target is bound and restored afterwards.
/// </summary>
public sealed partial class GraphicsDevice
{
    /// <summary>
    /// GL's own enum values, so they go to the queries and to rlgl unchanged.
    /// </summary>
    const int GL_BLEND = 0x0BE2, GL_SCISSOR_TEST = 0x0C11, GL_CULL_FACE = 0x0B44;
    const int GL_VIEWPORT = 0x0BA2, GL_SCISSOR_BOX = 0x0C10, GL_COLOR_CLEAR_VALUE = 0x0C22;
    const int GL_BLEND_SRC_RGB = 0x80C9, GL_BLEND_DST_RGB = 0x80C8, GL_BLEND_SRC_ALPHA = 0x80CB, GL_BLEND_DST_ALPHA = 0x80CA;
    const int GL_BLEND_EQUATION_RGB = 0x8009, GL_BLEND_EQUATION_ALPHA = 0x883D, GL_FUNC_ADD = 0x8006;
    const int GL_DRAW_FRAMEBUFFER_BINDING = 0x8CA6, GL_READ_FRAMEBUFFER_BINDING = 0x8CAA;
    const int GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    const int GL_CURRENT_PROGRAM = 0x8B8D, GL_ACTIVE_TEXTURE = 0x84E0, GL_TEXTURE0 = 0x84C0;
    const int GL_VERTEX_ARRAY_BINDING = 0x85B5, GL_ARRAY_BUFFER_BINDING = 0x8894, GL_TEXTURE_BINDING_2D = 0x8069;
    const int GL_FLOAT = 0x1406, GL_UNSIGNED_BYTE = 0x1401;
    const int GL_TEXTURE_MAG_FILTER = 0x2800, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803;
    const int GL_NEAREST = 0x2600, GL_LINEAR = 0x2601, GL_NEAREST_MIPMAP_NEAREST = 0x2700, GL_LINEAR_MIPMAP_LINEAR = 0x2703;
    const int GL_CLAMP_TO_EDGE = 0x812F;
    const uint GL_COLOR_BUFFER_BIT = 0x4000;
    /// <summary>
    /// Unit 0 belongs to the main texture, which leaves units 1 to 7 for a material's other
    /// textures; RealDraw does not bind any beyond that.
    /// </summary>
    const int MaxTextureUnits = 8;

    // Attribute locations rlgl binds by name when it links a program.
    const uint PositionAttribute = 0, TexCoordAttribute = 1, ColorAttribute = 3;

    /// <summary>The GL state a draw into a target may change.</summary>
    internal record struct GlState(
        uint DrawFramebuffer, uint ReadFramebuffer,
        int ViewportX, int ViewportY, int ViewportWidth, int ViewportHeight,
        bool Scissor, int ScissorX, int ScissorY, int ScissorWidth, int ScissorHeight,
        bool Blend, int BlendSrcColor, int BlendDstColor, int BlendSrcAlpha, int BlendDstAlpha,
        int BlendEquationColor, int BlendEquationAlpha,
        bool Cull,
        float ClearR, float ClearG, float ClearB, float ClearA,
        int Program, int ActiveTexture, int Texture2D, int VertexArray, int ArrayBuffer);

    /// <summary>
    /// A linked program with its uniform locations. The three that RealDraw needs for each draw are
    /// looked up at compile time, the rest on first use by material property id.
    /// </summary>
    internal sealed class GlProgram
    {
        public uint Id;
        /// <summary>
        /// GL answers -1 for a uniform the program does not have, so users test for &gt;= 0 before
        /// setting one.
        /// </summary>
        public int Mvp = -1, MainTex = -1, MainTexSt = -1;
        /// <summary>
        /// Both caches are indexed by property id. int.MinValue marks a location not asked for yet,
        /// because -1 is already a real answer.
        /// </summary>
        int[] locations = [];
        int[] stLocations = [];

        public int Location(int propertyId) => Lookup(ref locations, propertyId, suffix: false);
        public int StLocation(int propertyId) => Lookup(ref stLocations, propertyId, suffix: true);

        /// <summary>
        /// Asks GL for a name once and then answers from the array, so drawing with a known
        /// property builds no strings and makes no location query.
        /// </summary>
        int Lookup(ref int[] cache, int propertyId, bool suffix)
        {
            if (propertyId >= cache.Length)
            {
                var old = cache.Length;
                // Grows to fit the id with room to spare: id 5 on an empty cache gives max(6, 8) =
                // 8 slots, and id 20 after that gives max(21, 24) = 24.
                Array.Resize(ref cache, Math.Max(propertyId + 1, old * 2 + 8));
                // Array.Resize leaves the new slots at 0, which is a valid uniform location, so
                // they must be marked as unasked before use.
                Array.Fill(cache, int.MinValue, old, cache.Length - old);
            }
            if (cache[propertyId] == int.MinValue)
            {
                var name = Material.PropertyName(propertyId);
                // A missing uniform is stored as -1, so it is not looked up again either.
                cache[propertyId] = UniformLocation(Id, suffix ? name + "_ST" : name);
            }
            return cache[propertyId];
        }
    }

    /// <summary>
    /// Null before InitGl, after RealDispose, or when compiling failed; a draw that needs the
    /// missing one then draws nothing.
    /// </summary>
    GlProgram? plainProgram, texturedProgram;

    /// <summary>
    /// Before GL work that changes what the GPU holds: the GUI's queued quads go to the batch first
    /// (so they land in the window in the order drawn), then rlgl's batch is drawn.
    /// </summary>
    static void BeforeWork()
    {
        Gui.GuiRenderer.BeforeGpuWork();
        Rlgl.DrawRenderBatchActive();
    }
    /// <summary>
    /// Goes up with each SetBlend call. A caller notes it before its work, and RestoreState
    /// compares the two to see whether blending was touched.
    /// </summary>
    int blendTouches;

    /// <summary>
    /// Needs a live GL context, since it compiles programs. Neither failure here throws: each is
    /// logged and the device carries on with less.
    /// </summary>
    void InitGl()
    {
        if (!GlQuery.Load())
            Log("Graphics: cannot read GL state on this system; drawing into targets assumes Raylib's defaults around it.");
        // Pass 0 becomes the program for meshes without a texture, pass 1 the one for textured
        // draws.
        var plain = Shader.Parse("plain", Shader.PlainPassesSource, 2);
        plainProgram = Compile(Shader.StandardVertexProgram, plain.Passes[0].Fragment!);
        texturedProgram = Compile(Shader.StandardVertexProgram, plain.Passes[1].Fragment!);
        if (plainProgram is null || texturedProgram is null)
            Log("Graphics: the plain passes did not compile (GL 3.3 is needed); meshes will not be drawn.");
    }

    /// <summary>
    /// Frees just the two plain programs; passes, meshes, textures and targets each have their own
    /// release method.
    /// </summary>
    void RealDispose()
    {
        if (plainProgram is not null) Rlgl.UnloadShaderProgram(plainProgram.Id);
        if (texturedProgram is not null) Rlgl.UnloadShaderProgram(texturedProgram.Id);
        plainProgram = texturedProgram = null;
    }

    // ---- state ----

    /// <summary>
    /// The GL state to put back after drawing; <paramref name="window"/>: the drawing goes into the GUI's
    /// own picture, so that picture is begun first even when no GUI quad has been queued yet.
    /// </summary>
    internal GlState SaveState(bool window = false)
    {
        if (window) Gui.GuiRenderer.BeforeWindowWork();
        BeforeWork();
        // Without queries the state is assumed: framebuffer 0, a viewport over the full render
        // size, scissor off, and blending and culling on. RestoreState later applies these values
        // as if they had been read.
        if (!GlQuery.Available)
        {
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            return new GlState(0, 0, 0, 0, w, h, false, 0, 0, w, h, true,
                (int)BlendFactor.SrcAlpha, (int)BlendFactor.OneMinusSrcAlpha, (int)BlendFactor.SrcAlpha, (int)BlendFactor.OneMinusSrcAlpha,
                GL_FUNC_ADD, GL_FUNC_ADD, true, 0, 0, 0, 0, 0, GL_TEXTURE0, 0, 0, 0);
        }
        // These three queries write four values each (x, y, width, height, or r, g, b, a), so they
        // need buffers rather than the single-value Integer.
        Span<int> box = stackalloc int[4];
        Span<int> scissor = stackalloc int[4];
        Span<float> clear = stackalloc float[4];
        GlQuery.Integers(GL_VIEWPORT, box);
        GlQuery.Integers(GL_SCISSOR_BOX, scissor);
        GlQuery.Floats(GL_COLOR_CLEAR_VALUE, clear);
        // The arguments are positional and mostly ints, so a swapped pair would still compile;
        // keep them in the order GlState declares. The 2D texture binding read here is that of the
        // active unit, which is why the unit is saved with it.
        return new GlState(
            (uint)GlQuery.Integer(GL_DRAW_FRAMEBUFFER_BINDING), (uint)GlQuery.Integer(GL_READ_FRAMEBUFFER_BINDING),
            box[0], box[1], box[2], box[3],
            GlQuery.IsEnabled(GL_SCISSOR_TEST), scissor[0], scissor[1], scissor[2], scissor[3],
            GlQuery.IsEnabled(GL_BLEND),
            GlQuery.Integer(GL_BLEND_SRC_RGB), GlQuery.Integer(GL_BLEND_DST_RGB),
            GlQuery.Integer(GL_BLEND_SRC_ALPHA), GlQuery.Integer(GL_BLEND_DST_ALPHA),
            GlQuery.Integer(GL_BLEND_EQUATION_RGB), GlQuery.Integer(GL_BLEND_EQUATION_ALPHA),
            GlQuery.IsEnabled(GL_CULL_FACE),
            clear[0], clear[1], clear[2], clear[3],
            GlQuery.Integer(GL_CURRENT_PROGRAM), GlQuery.Integer(GL_ACTIVE_TEXTURE), GlQuery.Integer(GL_TEXTURE_BINDING_2D),
            GlQuery.Integer(GL_VERTEX_ARRAY_BINDING), GlQuery.Integer(GL_ARRAY_BUFFER_BINDING));
    }

    /// <summary>
    /// Puts back what SaveState returned. The blendMark argument is the value blendTouches had
    /// before the work began; passing the current count means blending was not changed.
    /// </summary>
    void RestoreState(in GlState s, int blendMark)
    {
        // Anything still in rlgl's batch was queued for the state in force now, so it is drawn
        // before that state goes away.
        BeforeWork();
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, s.DrawFramebuffer);
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, s.ReadFramebuffer);
        Rlgl.Viewport(s.ViewportX, s.ViewportY, s.ViewportWidth, s.ViewportHeight);
        Rlgl.Scissor(s.ScissorX, s.ScissorY, s.ScissorWidth, s.ScissorHeight);
        if (s.Scissor) Rlgl.EnableScissorTest(); else Rlgl.DisableScissorTest();
        if (s.Cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        // Skipped when SetBlend has not run since the mark: the factors are then still the
        // caller's, and rlgl's current blend mode is left as it was.
        if (blendTouches != blendMark)
        {
            Rlgl.SetBlendFactorsSeparate(s.BlendSrcColor, s.BlendDstColor, s.BlendSrcAlpha, s.BlendDstAlpha,
                s.BlendEquationColor, s.BlendEquationAlpha);
            // The call above only stores the factors in rlgl; choosing the custom mode is what
            // sends them to GL, so it has to come second.
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        // Whether blending is on is separate from its factors, and SetBlend may have changed
        // either, so it is set in every case.
        if (s.Blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        Rlgl.ClearColor(ToByte(s.ClearR), ToByte(s.ClearG), ToByte(s.ClearB), ToByte(s.ClearA));
        Rlgl.EnableShader((uint)s.Program);
        Rlgl.EnableVertexArray((uint)s.VertexArray);
        Rlgl.EnableVertexBuffer((uint)s.ArrayBuffer);
        // GL reports the active unit as an enum while rlgl takes a slot number: 0x84C2 - 0x84C0
        // gives slot 2. The slot is chosen before the texture is bound, because a binding goes to
        // the active unit.
        Rlgl.ActiveTextureSlot(s.ActiveTexture - GL_TEXTURE0);
        Rlgl.EnableTexture((uint)s.Texture2D);
    }

    /// <summary>
    /// GL keeps the clear colour as floats and rlgl takes bytes. 0.5 gives 127.5, which rounds to
    /// 128; values outside 0 to 1 are clamped.
    /// </summary>
    static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    /// <summary>
    /// Changes framebuffer, viewport, scissor and culling without saving them, so the caller needs
    /// a GlState from before this call to undo it.
    /// </summary>
    void BindTarget(RenderTarget target)
    {
        Rlgl.EnableFramebuffer(target.FboId);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        // The GUI clips with the scissor box in window pixels; it means nothing inside a target.
        Rlgl.DisableScissorTest();
        // Our primitives wind both ways.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Draws into the framebuffer bound for the GUI, within <paramref name="box"/> (pixels, y down, of
    /// the GUI's viewport, which covers its whole picture).
    /// </summary>
    static void BindScreen(in GlState gui, Rect box)
    {
        // GL counts y from the bottom, so the box is flipped within the viewport: with an 800 x
        // 600 viewport at 0, 0, a box at y 20 and 50 high starts at 600 - 20 - 50 = 530. The casts
        // cut fractions off.
        int x = gui.ViewportX + (int)box.X, w = (int)box.Width, h = (int)box.Height;
        int y = gui.ViewportY + gui.ViewportHeight - (int)box.Y - h;
        Rlgl.Viewport(x, y, w, h);
        // The viewport only scales drawing and does not limit a clear, so the scissor is set to
        // the same box to keep clears inside it.
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Clears the colour of the bound framebuffer and leaves its depth: nothing here draws with a
    /// depth test, and a software rasteriser would otherwise pass over the whole window's depth
    /// buffer on every frame. False (nothing done) where GL could not be reached for it.
    /// </summary>
    internal static bool ClearColorOnly(Color32 color)
    {
        // Checked before the clear colour is set, so that a false result here has changed nothing.
        // On success the GL clear colour stays at the new value.
        if (!GlQuery.Available) return false;
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        return GlQuery.ClearColor();
    }

    /// <summary>
    /// Clears colour and depth of the bound framebuffer. An enabled scissor would limit the clear
    /// to its box, so RealCreateTarget switches it off first.
    /// </summary>
    static void ClearBound(Color32 color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Rlgl.ClearScreenBuffers();
    }

    void SetBlend(BlendState blend)
    {
        // Counted before the early return, so that switching blending off also counts as a change
        // for RestoreState.
        blendTouches++;
        if (!blend.Enabled)
        {
            Rlgl.DisableColorBlend();
            return;
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendFactorsSeparate((int)blend.SrcColor, (int)blend.DstColor, (int)blend.SrcAlpha, (int)blend.DstAlpha,
            GL_FUNC_ADD, GL_FUNC_ADD);
        // Must follow the factors, as rlgl applies the stored ones when the mode is set.
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    // ---- targets and textures ----

    unsafe bool RealCreateTarget(RenderTarget target)
    {
        // Binding the new framebuffer and clearing it disturbs the caller's state, so the whole
        // creation runs between a save and a restore.
        var saved = SaveState();
        var blendMark = blendTouches;
        uint texture = 0, fbo = 0;
        var ok = false;
        try
        {
            // A null pointer reserves storage for one mip level without filling it.
            texture = Rlgl.LoadTexture(null, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (texture == 0) return false;
            ApplyFilter(texture, target.Filter, mipMaps: false);
            fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0) return false;
            Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) return false;
            // New pixels are undefined in GL; a target starts transparent.
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.Viewport(0, 0, target.Width, target.Height);
            Rlgl.DisableScissorTest();
            ClearBound(Color32.Clear);
            ok = true;
        }
        finally
        {
            // The early returns above also pass through here, so a half-made target frees
            // whichever objects it got. This comes before RestoreState because unloading a
            // framebuffer changes the binding.
            if (!ok)
            {
                if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
                if (texture != 0) Rlgl.UnloadTexture(texture);
            }
            RestoreState(saved, blendMark);
        }
        // The ids reach the target only after success; a failed creation leaves its fields as they
        // were.
        target.FboId = fbo;
        target.Texture.GlId = texture;
        return true;
    }

    void RealReleaseTarget(RenderTarget target)
    {
        // rlUnloadFramebuffer leaves framebuffer 0 bound; put back whatever the caller had.
        var saved = SaveState();
        Rlgl.UnloadFramebuffer(target.FboId);
        Rlgl.UnloadTexture(target.Texture.GlId);
        // No SetBlend runs in this method, so the current count serves as the mark and the blend
        // factors are left alone.
        RestoreState(saved, blendTouches);
    }

    unsafe int RealGenerateMipMaps(RenderTarget target)
    {
        BeforeWork();
        // Starts as the base level alone; rlgl writes the number of levels through the pointer.
        var mipmaps = 1;
        Rlgl.GenTextureMipmaps(target.Texture.GlId, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8, &mipmaps);
        // The filter is chosen again because a mipmapped one may be used only once the levels
        // exist. With a single level this picks the plain filter.
        ApplyFilter(target.Texture.GlId, target.Filter, mipMaps: mipmaps > 1);
        return Math.Max(1, mipmaps);
    }

    static void ApplyFilter(uint texture, TextureFilter filter, bool mipMaps)
    {
        var mag = filter == TextureFilter.Point ? GL_NEAREST : GL_LINEAR;
        // A mipmap filter on a texture without a full set of levels makes it incomplete in GL and
        // it samples as black, hence the flag. Filters other than Point and Trilinear read the
        // base level even when mipmaps exist.
        var min = filter switch
        {
            TextureFilter.Point => mipMaps ? GL_NEAREST_MIPMAP_NEAREST : GL_NEAREST,
            TextureFilter.Trilinear => mipMaps ? GL_LINEAR_MIPMAP_LINEAR : GL_LINEAR,
            _ => GL_LINEAR,
        };
        Rlgl.TextureParameters(texture, GL_TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(texture, GL_TEXTURE_MIN_FILTER, min);
        // Coordinates past the edge repeat the edge pixel, so linear filtering does not mix in the
        // opposite side.
        Rlgl.TextureParameters(texture, GL_TEXTURE_WRAP_S, GL_CLAMP_TO_EDGE);
        Rlgl.TextureParameters(texture, GL_TEXTURE_WRAP_T, GL_CLAMP_TO_EDGE);
    }

    /// <summary>
    /// Returns the GL id, or 0 after logging a failure. The native call reads width x height pixels
    /// through a bare pointer, so the span must hold that many.
    /// </summary>
    unsafe uint RealCreateTexture(ReadOnlySpan<Color32> pixels, int width, int height, TextureFilter filter)
    {
        BeforeWork();
        uint id;
        // Pinning for the length of the call is enough, since GL copies the pixels before it
        // returns.
        fixed (Color32* p = pixels)
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            Log($"Graphics: could not make a texture of {width} x {height}.");
            return 0;
        }
        ApplyFilter(id, filter, mipMaps: false);
        return id;
    }

    void RealReleaseTexture(Texture texture)
    {
        // Quads still waiting in the batch may use this texture, so they are drawn before it is
        // deleted.
        BeforeWork();
        if (texture.GlId != 0) Rlgl.UnloadTexture(texture.GlId);
    }

    /// <summary>
    /// The destination needs room for width x height pixels; CopyTo throws on a shorter span, and
    /// the finally block still frees the native copy.
    /// </summary>
    unsafe bool RealReadPixels(RenderTarget target, Span<Color32> destination)
    {
        BeforeWork();
        var data = Rlgl.ReadTexturePixels(target.Texture.GlId, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data is null) return false;
        try
        {
            // glGetTexImage returns GL rows, bottom row first: already the game's order.
            new ReadOnlySpan<Color32>(data, target.Width * target.Height).CopyTo(destination);
        }
        finally
        {
            // The buffer was allocated by Raylib, so it goes back to Raylib's allocator and not to
            // the .NET runtime.
            Raylib.MemFree(data);
        }
        return true;
    }

    // ---- shaders ----

    void CompilePasses(Shader shader)
    {
        // Gives each pass a program of its own or marks it as a fallback, so a shader with one
        // broken pass keeps its others.
        for (var i = 0; i < shader.PassCount; i++)
        {
            var pass = shader.Passes[i];
            if (pass.Fallback) continue;
            // A pass without its own vertex code gets the standard one.
            pass.Program = Compile(pass.Vertex ?? Shader.StandardVertexProgram, pass.Fragment!);
            if (pass.Program is null)
            {
                shader.Problem($"pass {i} did not compile (Raylib's log above has the details)");
                // RealDraw reads this mark and uses a plain program for the pass.
                shader.MarkFallback(i);
            }
        }
    }

    void RealReleaseShader(Shader shader)
    {
        foreach (var pass in shader.Passes)
        {
            if (pass.Program is not null) Rlgl.UnloadShaderProgram(pass.Program.Id);
            // A null program sends RealDraw to the plain ones and keeps a second release from
            // unloading the same id.
            pass.Program = null;
        }
    }

    /// <summary>
    /// Returns null when the sources do not compile or link; the callers choose what to do about
    /// it.
    /// </summary>
    static unsafe GlProgram? Compile(string vertex, string fragment)
    {
        // rlgl reads C strings, so each source needs a zero byte at its end.
        var vs = Encoding.UTF8.GetBytes(vertex + "\0");
        var fs = Encoding.UTF8.GetBytes(fragment + "\0");
        uint id;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        // rlgl hands back its default program (or 0) when ours fails to compile or link.
        if (id == 0 || id == Rlgl.GetShaderIdDefault()) return null;
        var program = new GlProgram { Id = id };
        program.Mvp = UniformLocation(id, "mvp");
        program.MainTex = UniformLocation(id, "_MainTex");
        program.MainTexSt = UniformLocation(id, "_MainTex_ST");
        return program;
    }

    static unsafe int UniformLocation(uint program, string name)
    {
        // The name also goes over as a zero-terminated string. The result is -1 when the linked
        // program has no such active uniform, which includes one the GLSL compiler dropped as
        // unused.
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            return Rlgl.GetLocationUniform(program, (sbyte*)p);
    }

    // ---- meshes ----

    unsafe void RealUpload(DynamicMesh mesh, ReadOnlySpan<byte> positions, int components,
        ReadOnlySpan<Color32> colors, ReadOnlySpan<Vector2> texCoords, int vertexCount, int indexCount)
    {
        // GL objects are made on the first upload, not when the mesh is constructed; an id of 0
        // means not made yet.
        if (mesh.Vao == 0) mesh.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.Vao);
        // The three vertex buffers share one capacity and are replaced together, so a position
        // always has room for its colour and texture coordinate.
        if (vertexCount > mesh.VertexCapacity || mesh.PositionBuffer == 0)
        {
            // At least 256 vertices, and at least double on growth: a first upload of 300 gives
            // 300, and a later one of 400 gives max(400, 600) = 600.
            var capacity = Math.Max(vertexCount, Math.Max(mesh.VertexCapacity * 2, 256));
            if (mesh.PositionBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.PositionBuffer);
            if (mesh.ColorBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.ColorBuffer);
            if (mesh.TexCoordBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.TexCoordBuffer);
            // Sized for three floats per vertex even when two are sent, so a later switch to
            // Vector3 positions fits the same buffer.
            mesh.PositionBuffer = Rlgl.LoadVertexBuffer(null, capacity * 3 * sizeof(float), true);
            // The attribute remembers the buffer bound at this moment, so each SetVertexAttribute
            // has to follow directly after its own buffer is loaded. Stride 0 means tightly
            // packed: 8 bytes per position with two components, 12 with three.
            Rlgl.SetVertexAttribute(PositionAttribute, components, GL_FLOAT, false, 0, 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            mesh.PositionComponents = components;
            mesh.ColorBuffer = Rlgl.LoadVertexBuffer(null, capacity * 4, true);
            Rlgl.SetVertexAttribute(ColorAttribute, 4, GL_UNSIGNED_BYTE, true, 0, 0);
            Rlgl.EnableVertexAttribute(ColorAttribute);
            mesh.TexCoordBuffer = Rlgl.LoadVertexBuffer(null, capacity * 2 * sizeof(float), true);
            Rlgl.SetVertexAttribute(TexCoordAttribute, 2, GL_FLOAT, false, 0, 0);
            // The new buffer starts with the attribute off; the check further down turns it on if
            // this upload has coordinates.
            mesh.TexCoordsEnabled = false;
            Rlgl.DisableVertexAttribute(TexCoordAttribute);
            mesh.VertexCapacity = capacity;
        }
        if (components != mesh.PositionComponents)
        {
            // Only the layout changes here, but the attribute call takes whichever buffer is
            // bound, so the position buffer is bound again first.
            Rlgl.EnableVertexBuffer(mesh.PositionBuffer);
            Rlgl.SetVertexAttribute(PositionAttribute, components, GL_FLOAT, false, 0, 0);
            mesh.PositionComponents = components;
        }
        var hasTexCoords = !texCoords.IsEmpty;
        // With the attribute off, the shader gets one constant value instead of reading old
        // coordinates left in the buffer.
        if (hasTexCoords != mesh.TexCoordsEnabled)
        {
            if (hasTexCoords) Rlgl.EnableVertexAttribute(TexCoordAttribute);
            else Rlgl.DisableVertexAttribute(TexCoordAttribute);
            mesh.TexCoordsEnabled = hasTexCoords;
        }
        if (indexCount > mesh.IndexCapacity || mesh.IndexBuffer == 0)
        {
            // The same growth rule as for vertices, counted in 16-bit indices and with a minimum
            // of 384.
            var capacity = Math.Max(indexCount, Math.Max(mesh.IndexCapacity * 2, 384));
            if (mesh.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.IndexBuffer);
            // Bound while our vertex array is bound, so the array keeps it as its index buffer.
            mesh.IndexBuffer = Rlgl.LoadVertexBufferElement(null, capacity * sizeof(ushort), true);
            mesh.IndexCapacity = capacity;
        }

        // An empty upload is allowed and skips the copies; the buffers keep their size for later
        // ones.
        if (vertexCount > 0)
        {
            fixed (byte* p = positions) Rlgl.UpdateVertexBuffer(mesh.PositionBuffer, p, positions.Length, 0);
            fixed (Color32* p = colors) Rlgl.UpdateVertexBuffer(mesh.ColorBuffer, p, vertexCount * 4, 0);
            if (hasTexCoords)
                fixed (Vector2* p = texCoords) Rlgl.UpdateVertexBuffer(mesh.TexCoordBuffer, p, vertexCount * 2 * sizeof(float), 0);
        }
        // The indices are not a parameter: DynamicMesh.Check has just converted them into
        // Indices16, which may be longer than indexCount, so the count decides how much is sent.
        if (indexCount > 0)
            fixed (ushort* p = mesh.Indices16) Rlgl.UpdateVertexBufferElements(mesh.IndexBuffer, p, indexCount * sizeof(ushort), 0);
        // Unbound at the end so that a later index buffer binding does not become part of this
        // mesh's vertex array.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    void RealReleaseMesh(DynamicMesh mesh)
    {
        BeforeWork();
        if (mesh.PositionBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.PositionBuffer);
        if (mesh.ColorBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.ColorBuffer);
        if (mesh.TexCoordBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.TexCoordBuffer);
        if (mesh.IndexBuffer != 0) Rlgl.UnloadVertexBuffer(mesh.IndexBuffer);
        if (mesh.Vao != 0) Rlgl.UnloadVertexArray(mesh.Vao);
        // Ids and capacities return to zero together, because RealUpload reads them to tell what
        // exists and how much fits.
        mesh.PositionBuffer = mesh.ColorBuffer = mesh.TexCoordBuffer = mesh.IndexBuffer = mesh.Vao = 0;
        mesh.VertexCapacity = mesh.IndexCapacity = 0;
    }

    /// <summary>
    /// Draws a range of the mesh's indices into the framebuffer the caller has already bound; the
    /// bound target is passed only so its own picture is not sampled. Blending stays changed
    /// afterwards, and RestoreState undoes it.
    /// </summary>
    unsafe void RealDraw(RenderTarget bound, DynamicMesh mesh, Material material, int pass, BlendState blend,
        Matrix4x4 mvp, Texture? mainOverride, int firstIndex, int indexCount)
    {
        var shader = material.Shader;
        // Matters only for a fallback pass, which uses the textured program if a picture is given
        // or the mesh has texture coordinates.
        var textured = mainOverride is not null || mesh.HasTexCoords;
        var program = shader.IsFallback(pass) || shader.Passes[pass].Program is null
            ? (textured ? texturedProgram : plainProgram)
            : shader.Passes[pass].Program;
        // Leaves before any state is touched.
        if (program is null) return;

        SetBlend(blend);
        Rlgl.EnableShader(program.Id);
        if (program.Mvp >= 0) Rlgl.SetUniformMatrix(program.Mvp, mvp);

        // The override wins over the material's own main texture; with neither, BindUnit supplies
        // white.
        var main = mainOverride ?? (material.TryGet(Material.MainTexture, out var m) ? m.Texture : null);
        BindUnit(0, main, bound);
        if (program.MainTex >= 0) SetInt(program.MainTex, 0);
        if (program.MainTexSt >= 0) SetSt(program.MainTexSt, main);

        // Counts just the textures actually bound, so one the program does not use takes up no
        // unit.
        var unit = 1;
        var values = material.Values;
        for (var id = 0; id < values.Length; id++)
        {
            var value = values[id];
            // The array index is the property id. Empty slots are passed over, and the main
            // texture already sits on unit 0.
            if (value.Kind == MaterialValueKind.None || id == Material.MainTexture) continue;
            var location = program.Location(id);
            switch (value.Kind)
            {
                case MaterialValueKind.Float:
                    // A float property is kept in the X component of the value's vector.
                    if (location >= 0) { var f = value.Vector.X; Rlgl.SetUniform(location, &f, (int)ShaderUniformDataType.Float, 1); }
                    break;
                case MaterialValueKind.Vector:
                case MaterialValueKind.Color:
                    if (location >= 0) { var v = value.Vector; Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1); }
                    break;
                case MaterialValueKind.Texture:
                    if (location >= 0 && unit < MaxTextureUnits)
                    {
                        BindUnit(unit, value.Texture, bound);
                        SetInt(location, unit);
                        var st = program.StLocation(id);
                        if (st >= 0) SetSt(st, value.Texture);
                        unit++;
                    }
                    break;
            }
        }

        // The vertex array brings the mesh's attribute layout and its index buffer with it, so
        // neither is bound separately.
        Rlgl.EnableVertexArray(mesh.Vao);
        // with no client buffer the offset counts 16-bit indices into the mesh's own index buffer
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
        Rlgl.DisableVertexArray();

        // Runs downwards so that unit 0 is the active one at the end: with two extra textures,
        // unit is 3 and the loop frees 2, 1 and 0.
        for (var u = unit - 1; u >= 0; u--)
        {
            Rlgl.ActiveTextureSlot(u);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    /// <summary>Binds a texture to a unit; a missing, released or currently bound picture reads white.</summary>
    static void BindUnit(int unit, Texture? texture, RenderTarget bound)
    {
        var id = texture is { Released: false, GlId: not 0 } && !ReferenceEquals(texture, bound.Texture)
            ? texture.GlId
            : Rlgl.GetTextureIdDefault();
        // Binding affects the active unit, so the unit is selected first.
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
    }

    /// <summary>
    /// Also used for samplers, which take the unit number and not the texture's GL id.
    /// </summary>
    static unsafe void SetInt(int location, int value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    /// <summary>Maps game texture coordinates (v up) onto the texture's rows.</summary>
    static unsafe void SetSt(int location, Texture? texture)
    {
        // X and Y scale, Z and W shift. For rows stored top first, v becomes 1 - v: 0.25 reads at
        // -0.25 + 1 = 0.75. With no texture the white default is bound, where the mapping makes no
        // difference.
        var st = texture is null || texture.RowsBottomUp ? new Vector4(1, 1, 0, 0) : new Vector4(1, -1, 0, 1);
        Rlgl.SetUniform(location, &st, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>
    /// glGet* and glIsEnabled, which rlgl does not wrap. Taken from the pointers Raylib's own GL loader
    /// filled in where the library exports them, else from the system GL library (these are GL 1.0
    /// entry points, which every system library exports).
    /// </summary>
    internal static unsafe class GlQuery
    {
        static delegate* unmanaged<uint, byte> isEnabled;
        static delegate* unmanaged<uint, int*, void> getIntegerv;
        static delegate* unmanaged<uint, float*, void> getFloatv;
        static delegate* unmanaged<uint, void> clear;
        static bool tried;

        /// <summary>
        /// Leaves out the clear pointer, which is optional and tested by ClearColor itself. The
        /// query methods call their pointers unchecked, so this must be true before they are used.
        /// </summary>
        public static bool Available => isEnabled != null && getIntegerv != null && getFloatv != null;

        public static bool Load()
        {
            // The search runs once, and a failed one is remembered as well; later calls return the
            // first outcome.
            if (tried) return Available;
            tried = true;
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib))
            {
                // These slots are filled when Raylib loads GL, so the window has to be open before
                // this runs; an empty slot stays null and leads to the system library.
                isEnabled = (delegate* unmanaged<uint, byte>)FromGladSlot(raylib, "glad_glIsEnabled");
                getIntegerv = (delegate* unmanaged<uint, int*, void>)FromGladSlot(raylib, "glad_glGetIntegerv");
                getFloatv = (delegate* unmanaged<uint, float*, void>)FromGladSlot(raylib, "glad_glGetFloatv");
                clear = (delegate* unmanaged<uint, void>)FromGladSlot(raylib, "glad_glClear");
            }
            if (Available) return true;
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (var name in names)
            {
                if (!NativeLibrary.TryLoad(name, out var gl)) continue;
                // A library counts only if it has all three queries; the locals keep a partial
                // find from mixing with pointers from elsewhere.
                if (NativeLibrary.TryGetExport(gl, "glIsEnabled", out var a)
                    && NativeLibrary.TryGetExport(gl, "glGetIntegerv", out var b)
                    && NativeLibrary.TryGetExport(gl, "glGetFloatv", out var c))
                {
                    isEnabled = (delegate* unmanaged<uint, byte>)a;
                    getIntegerv = (delegate* unmanaged<uint, int*, void>)b;
                    getFloatv = (delegate* unmanaged<uint, float*, void>)c;
                    // Optional: without it the state queries still work, and the clear pointer
                    // keeps whatever the Raylib lookup gave.
                    if (NativeLibrary.TryGetExport(gl, "glClear", out var d)) clear = (delegate* unmanaged<uint, void>)d;
                    return true;
                }
            }
            return false;
        }

        /// <summary>
        /// The export is a variable holding the function's address, so it is read through once
        /// more. The system library exports the functions themselves, which is why Load uses those
        /// addresses directly.
        /// </summary>
        static nint FromGladSlot(nint library, string name) =>
            NativeLibrary.TryGetExport(library, name, out var slot) ? *(nint*)slot : 0;

        public static bool IsEnabled(int capability) => isEnabled((uint)capability) != 0;

        /// <summary>glClear of the colour buffer alone; false where it could not be had.</summary>
        public static bool ClearColor()
        {
            // Lets ClearColorOnly report that nothing was cleared.
            if (clear == null) return false;
            clear(GL_COLOR_BUFFER_BIT);
            return true;
        }

        public static int Integer(int name)
        {
            // Some queries write more than one value; leave room for the largest we make.
            var values = stackalloc int[4];
            getIntegerv((uint)name, values);
            return values[0];
        }

        /// <summary>
        /// GL does not know the span's length, so it must hold as many values as the query writes,
        /// four for a viewport or scissor box.
        /// </summary>
        public static void Integers(int name, Span<int> values)
        {
            fixed (int* p = values) getIntegerv((uint)name, p);
        }

        public static void Floats(int name, Span<float> values)
        {
            fixed (float* p = values) getFloatv((uint)name, p);
        }
    }
}
