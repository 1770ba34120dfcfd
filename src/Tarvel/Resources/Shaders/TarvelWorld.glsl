// The world renderer's shader: four passes. Targets hold premultiplied colour (pass 0 blends colour
// with SrcAlpha and alpha "over"), so copies between targets blend as premultiplied.

//@pass 0 blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha
// Vertex-coloured geometry laid over the target; both faces are drawn (nothing culls).
//@fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
void main()
{
    finalColor = fragColor;
}

//@pass 1 blend One OneMinusSrcAlpha
// The new sky over the old one: _Opacity 0 keeps the old sky, 1 shows only the new.
//@fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform float _Opacity;
out vec4 finalColor;
void main()
{
    finalColor = texture(_MainTex, fragTexCoord) * clamp(_Opacity, 0.0, 1.0);
}

//@pass 2 blend off
// An illustrated stage cell stretched over the target, graded toward the location's sky (top) and
// horizon (bottom), with the landmark picture composited into its rectangle. The copy is given the
// cell as its source rectangle too, so that without this pass it still shows the right cell, plainly.
// Coordinates here are the game's: v = 0 at the bottom of a picture.
//@vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 sheetCoord;
out vec4 fragColor;
void main()
{
    sheetCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
//@fragment
#version 330
in vec2 sheetCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _BackdropUv;
uniform vec4 _BackdropSky;
uniform vec4 _BackdropHorizon;
uniform float _BackdropGrade;
uniform sampler2D _LandmarkTex;
uniform vec4 _LandmarkTex_ST;
uniform vec4 _LandmarkRect;
uniform float _LandmarkStrength;
out vec4 finalColor;
void main()
{
    vec3 c = texture(_MainTex, sheetCoord * _MainTex_ST.xy + _MainTex_ST.zw).rgb;
    // A mirrored window has a negative width: keep its sign, so local runs 0..1 across the target either way.
    vec2 cellSize = mix(vec2(1e-6), _BackdropUv.zw, greaterThan(abs(_BackdropUv.zw), vec2(1e-6)));
    vec2 local = (sheetCoord - _BackdropUv.xy) / cellSize;
    vec3 tone = mix(_BackdropHorizon.rgb, _BackdropSky.rgb, clamp(local.y, 0.0, 1.0));
    c = mix(c, tone, clamp(_BackdropGrade, 0.0, 1.0));
    vec2 rectSize = max(_LandmarkRect.zw, vec2(1e-6));
    vec2 l = (local - _LandmarkRect.xy) / rectSize;
    if (all(greaterThanEqual(l, vec2(0.0))) && all(lessThanEqual(l, vec2(1.0))))
    {
        vec4 m = texture(_LandmarkTex, l * _LandmarkTex_ST.xy + _LandmarkTex_ST.zw);
        c = mix(c, m.rgb, m.a * clamp(_LandmarkStrength, 0.0, 1.0));
    }
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}

//@pass 3 blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha
// Textured sprites (roof atlas cells, the painted skin): picture times vertex colour.
//@fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
out vec4 finalColor;
void main()
{
    finalColor = texture(_MainTex, fragTexCoord) * fragColor;
}
