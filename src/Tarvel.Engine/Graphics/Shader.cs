namespace Tarvel.Engine.Graphics;

/// <summary>
/// A shader of numbered passes, each one GLSL 330 program with its own blend state.
///
/// File layout (one text file per shader, e.g. Resources/Shaders/TarvelWorld.glsl):
/// <code>
/// //@pass 0 blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha
/// //@vertex        (optional; without it the standard vertex program below is used)
/// #version 330
/// ...
/// //@fragment
/// #version 330
/// ...
/// //@pass 1 blend off
/// ...
/// </code>
/// Lines starting with "//@" are directives and are not passed to GL; text before the first pass is
/// ignored. "blend" takes "off", two factors (colour and alpha alike) or four (colour, then alpha);
/// without it a pass blends with <see cref="BlendState.Alpha"/>.
///
/// What a program sees: attributes <c>vertexPosition</c> (vec3, z = 0), <c>vertexTexCoord</c> (vec2,
/// game convention: v = 0 at the bottom of the picture) and <c>vertexColor</c> (vec4); uniform
/// <c>mat4 mvp</c>; every material property by its own name (float, vec4, sampler2D), and for every
/// texture property N a <c>vec4 N_ST</c> (scale xy, offset zw) that maps game texture coordinates onto
/// that texture's rows, so pictures stored top-down are sampled the right way up. The standard vertex
/// program passes <c>fragTexCoord</c> (already mapped through <c>_MainTex_ST</c>) and
/// <c>fragColor</c>. A sampler the material leaves unset reads white.
///
/// A pass that is missing or does not compile is drawn with a plain pass instead (vertex colour, or
/// <c>_MainTex</c> times vertex colour for meshes with texture coordinates and for copies), so the
/// game keeps drawing; the problem is logged once when the shader is loaded.
/// </summary>
public sealed class Shader
{
    public const string StandardVertexProgram = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Pass 0: the interpolated vertex colour. Pass 1: <c>_MainTex</c> times vertex colour.</summary>
    public const string PlainPassesSource = """
        //@pass 0
        //@fragment
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        //@pass 1
        //@fragment
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main() { finalColor = texture(_MainTex, fragTexCoord) * fragColor; }
        """;

    internal sealed class Pass
    {
        public string? Vertex;
        public string? Fragment;
        public BlendState Blend = BlendState.Alpha;
        /// <summary>Drawn by a plain pass: missing in the source, or (real device) it did not compile.</summary>
        public bool Fallback;
        public GraphicsDevice.GlProgram? Program;
    }

    internal readonly Pass[] Passes;
    readonly List<string> problems = new();

    public string Name { get; }
    public int PassCount => Passes.Length;

    /// <summary>What went wrong while loading, one line per problem; empty for a sound shader.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>True when at least one pass is drawn by a plain pass instead of its own program.</summary>
    public bool UsesFallback { get; private set; }

    public bool Released { get; internal set; }

    internal Shader(string name, int passCount)
    {
        Name = name;
        Passes = new Pass[passCount];
        for (var i = 0; i < passCount; i++) Passes[i] = new Pass();
    }

    public bool IsFallback(int pass) => (uint)pass < (uint)Passes.Length && Passes[pass].Fallback;

    /// <summary>The blend state the source gives the pass (its plain stand-in blends the same way).</summary>
    public BlendState BlendOf(int pass) => Passes[pass].Blend;

    internal void Problem(string text)
    {
        problems.Add(text);
    }

    internal void MarkFallback(int pass)
    {
        Passes[pass].Fallback = true;
        UsesFallback = true;
    }

    /// <summary>Splits the text into passes 0..passCount-1; every problem is noted and that pass falls back.</summary>
    internal static Shader Parse(string name, string? source, int passCount)
    {
        var shader = new Shader(name, passCount);
        if (source is null)
        {
            shader.Problem("the shader text could not be read");
            for (var i = 0; i < passCount; i++) shader.MarkFallback(i);
            return shader;
        }

        var seen = new bool[passCount];
        Pass? current = null;
        var section = 0; // 0 none, 1 vertex, 2 fragment
        var text = new System.Text.StringBuilder();
        var lineNumber = 0;

        void Flush()
        {
            if (current is null || section == 0) { text.Clear(); return; }
            if (section == 1) current.Vertex = text.ToString();
            else current.Fragment = text.ToString();
            text.Clear();
        }

        foreach (var raw in source.Split('\n'))
        {
            lineNumber++;
            var line = raw.TrimEnd('\r');
            var trimmed = line.AsSpan().TrimStart();
            if (!trimmed.StartsWith("//@"))
            {
                if (section != 0) text.Append(line).Append('\n');
                continue;
            }

            Flush();
            var directive = trimmed[3..].Trim();
            if (directive.StartsWith("pass", StringComparison.OrdinalIgnoreCase))
            {
                section = 0;
                current = null;
                var rest = directive[4..].Trim();
                var space = rest.IndexOf(' ');
                var numberText = space < 0 ? rest : rest[..space];
                var blendText = space < 0 ? ReadOnlySpan<char>.Empty : rest[(space + 1)..].Trim();
                if (!int.TryParse(numberText, out var number) || number < 0)
                {
                    shader.Problem($"line {lineNumber}: a pass needs a number");
                    continue;
                }
                if (number >= passCount)
                {
                    shader.Problem($"line {lineNumber}: pass {number} is not used (the shader has {passCount})");
                    continue;
                }
                if (seen[number])
                {
                    shader.Problem($"line {lineNumber}: pass {number} is given twice");
                    continue;
                }
                seen[number] = true;
                current = shader.Passes[number];
                if (!blendText.IsEmpty)
                {
                    if (!blendText.StartsWith("blend", StringComparison.OrdinalIgnoreCase)
                        || BlendState.Parse(blendText[5..]) is not { } blend)
                        shader.Problem($"line {lineNumber}: cannot read the blend state \"{blendText}\"");
                    else current.Blend = blend;
                }
            }
            else if (directive.Equals("vertex", StringComparison.OrdinalIgnoreCase)) section = 1;
            else if (directive.Equals("fragment", StringComparison.OrdinalIgnoreCase)) section = 2;
            else shader.Problem($"line {lineNumber}: unknown directive \"{directive}\"");

            if (section != 0 && current is null)
            {
                shader.Problem($"line {lineNumber}: a program section outside a pass");
                section = 0;
            }
        }
        Flush();

        for (var i = 0; i < passCount; i++)
        {
            var pass = shader.Passes[i];
            if (!seen[i]) { shader.Problem($"pass {i} is missing"); shader.MarkFallback(i); }
            else if (string.IsNullOrWhiteSpace(pass.Fragment)) { shader.Problem($"pass {i} has no fragment program"); shader.MarkFallback(i); }
        }
        return shader;
    }
}
