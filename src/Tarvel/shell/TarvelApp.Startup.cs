using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

// The start-up splash: a night city with the logo, whose hero leaves it, kicks off a wall and flies
// out of the top of the screen while a caption and a progress line say the game is starting; it
// ends in a fade through the night colour into the first real screen. Its clock is the unscaled
// frame time, capped per frame like a round's, so a slow first frame never skips the animation.
public sealed partial class TarvelApp
{
    public const float StartupLaunch = 1.18f, StartupImpact = 1.68f, StartupPush = 1.83f, StartupExit = 2.26f;
    public const float StartupFadeDuration = 0.34f;
    public const float StartupWallX = 371f;
    public static readonly Color32 StartupNight = Color32.Hex(0x080D1B);

    /// <summary>The logo's pixel frame; every region below is in it, y from the top.</summary>
    const float LogoFrameWidth = 2172f, LogoFrameHeight = 724f;

    /// <summary>The logo without its hero.</summary>
    internal static readonly Rect[] StartupLogoSections = [new(0f, 167f, 1564f, 103f), new(0f, 270f, 2172f, 454f)];
    /// <summary>The hero figure of the logo.</summary>
    internal static readonly Rect[] StartupZimblSections = [new(1468f, 0f, 350f, 180f), new(1564f, 180f, 254f, 90f)];
    internal static readonly Vector2 StartupZimblCenter = new(1643f, 135f);

    static readonly Color32 StartupShadeTop = Color32.HexAlpha(0x090F2119);
    static readonly Color32 StartupCaption = Color32.HexAlpha(0xC4DAEADA);
    static readonly Color32 WallBody = Color32.Hex(0x161B33), WallLight = Color32.Hex(0x494870),
        WallCornice = Color32.Hex(0x756E99), WallUnderCornice = Color32.Hex(0x2A2B4A),
        WindowFrame = Color32.Hex(0x0D1223), WindowPane = Color32.Hex(0x6B4944), WindowLight = Color32.Hex(0xEBAB6A);

    internal bool startupFinished;
    internal float startupElapsed;
    internal bool startupArtLoaded;
    internal Texture? startupCity, startupShade, startupGlow;

    internal float StartupFadeStart => run.ReducedMotion ? 0.65f : 2.26f;
    /// <summary>When the night colour starts to cover the splash picture.</summary>
    internal float StartupOverlayStart => run.ReducedMotion ? 0.41f : 2.02f;
    internal float StartupFinish => run.ReducedMotion ? 0.99f : 2.60f;

    /// <summary>The whole physical screen in canvas units, margins outside the safe area included.</summary>
    internal Rect StartupScreen => new(-originX / scale, -originY / scale, platform.Screen.Width / scale, platform.Screen.Height / scale);

    /// <summary>Advances the splash; true while it still runs (the frame's other work waits).</summary>
    internal bool AdvanceStartup()
    {
        if (startupFinished) return false;
        startupElapsed += MathF.Min(FrameTime, MaxFrameTime);
        if (startupElapsed < StartupFinish) return true;
        startupFinished = true;
        ReleaseStartupArt();
        return false;
    }

    static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);

    /// <summary>Smoothstep of the clamped value.</summary>
    static float Ease(float x)
    {
        x = Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    internal void PrepareStartupArt()
    {
        if (startupArtLoaded) return;
        startupArtLoaded = true;
        zimbleLogo ??= LoadResourceTexture("ZimbleLogo");
        startupCity = LoadResourceTexture("CampaignGameplay/ApprovedStages");
        startupShade = HomeGradient(StartupShadeTop, StartupNight);
        Span<Color32> glow = stackalloc Color32[64 * 64];
        StartupGlowPixels(glow);
        startupGlow = platform.Gui.CreateTexture(64, 64, glow, TextureFilter.Bilinear, "startup glow");
    }

    /// <summary>A soft white disc: alpha 255·k³ with k = 1 − r² from the centre, 0 outside.</summary>
    internal static void StartupGlowPixels(Span<Color32> pixels)
    {
        for (int i = 0; i < 64; i++)
        for (int j = 0; j < 64; j++)
        {
            float u = (j + 0.5f) * 2f / 64f - 1f, v = (i + 0.5f) * 2f / 64f - 1f;
            float k = MathF.Max(0f, 1f - (u * u + v * v));
            pixels[i * 64 + j] = new Color32(255, 255, 255, (byte)(255f * k * k * k));
        }
    }

    /// <summary>Drops the splash's own textures; the logo stays for the home screen.</summary>
    internal void ReleaseStartupArt()
    {
        if (platform is null) return;
        var gui = platform.Gui;
        gui.DestroyTexture(startupShade);
        gui.DestroyTexture(startupGlow);
        startupShade = startupGlow = null;
        if (startupCity != null && startupCity != zimbleLogo) gui.DestroyTexture(startupCity);
        startupCity = null;
    }

    internal void DrawStartup()
    {
        PrepareStartupArt();
        var gui = platform.Gui;
        float t = startupElapsed, h = layoutHeight;
        bool reduced = run.ReducedMotion;
        float fadeIn = reduced ? 1f : Ease(t / 0.29f);
        float grow = reduced ? 1f : 1f - MathF.Pow(1f - Clamp01(t / 0.65f), 3f);
        float pulse = reduced ? 0f : MathF.Sin(MathF.PI * Ease(t / 1.18f));
        float fadeOut = 1f - Ease((t - StartupLaunch) / 0.64f);

        Fill(StartupScreen, StartupNight);
        if (startupCity != null)
        {
            gui.DrawTextureWithTexCoords(new Rect(0f, 0f, CanvasWidth, h), startupCity, new Rect(0.202f, 0.13f, 0.196f, 0.79f),
                alphaBlend: false, color: new GuiColor(0.76f, 0.80f, 0.94f));
        }
        gui.DrawTexture(new Rect(0f, 0f, CanvasWidth, h), startupShade);

        float b = 0.42f * h - 76f;
        DrawStartupWall(b - 38f);

        float w = 292f + 56f * grow + 4f * pulse;
        float x = (CanvasWidth - w) / 2f;
        float y = b - w / 6f + 17f * (1f - grow);
        var logo = new Rect(x, y, w, w / 3f);
        gui.DrawTexture(new Rect(13f, y + w / 6f - 113f, 365f, 226f), startupGlow,
            color: new GuiColor(0.25f, 0.88f, 0.69f, (0.21f + 0.18f * grow) * fadeIn * fadeOut));

        var tint = gui.Tint;
        gui.Tint = tint * GuiColor.White.WithAlpha(fadeIn * fadeOut);
        try
        {
            if (zimbleLogo is null)
                LabelRaw(logo, platform.Info.ProductName, 55, Mint, Anchor.MiddleCenter, true, false);
            else if (t < StartupLaunch)
                gui.DrawTexture(logo, zimbleLogo);
            else
                DrawStartupLogoSections(logo, StartupLogoSections);
        }
        finally { gui.Tint = tint; }

        if (zimbleLogo != null && t >= StartupLaunch && t <= StartupExit)
        {
            float s = w / LogoFrameWidth;
            DrawStartupJump(t, new Vector2(x + s * StartupZimblCenter.X, y + s * StartupZimblCenter.Y), new Vector2(343f, b - 38f), s);
        }

        gui.Tint = tint * GuiColor.White.WithAlpha(fadeIn);
        try { Label(new Rect(65f, h - 99f, 270f, 30f), "Uruchamianie gry", 13, StartupCaption, Anchor.MiddleCenter, true, false); }
        finally { gui.Tint = tint; }

        Fill(new Rect(139f, h - 63f, 122f, 2f), new GuiColor(0.53f, 0.66f, 0.80f, 0.27f * fadeIn));
        Fill(new Rect(139f, h - 63f, 122f * Clamp01(t / StartupFadeStart), 2f), new GuiColor(0.48f, 0.94f, 0.76f, fadeIn));

        FillStartupFade(Ease((t - StartupOverlayStart) / 0.24f));
    }

    internal void FillStartupFade(float opacity)
    {
        if (opacity <= 0f) return;
        Fill(StartupScreen, ((GuiColor)StartupNight).WithAlpha(opacity));
    }

    /// <summary>Over the first screen: the night colour clearing in 0.34 s.</summary>
    internal void DrawStartupFade() => FillStartupFade(1f - Ease((startupElapsed - StartupFadeStart) / StartupFadeDuration));

    /// <summary>The building edge at the right of the canvas the hero kicks off.</summary>
    internal void DrawStartupWall(float impactY)
    {
        float h = layoutHeight, y0 = impactY - 52f;
        Fill(new Rect(StartupWallX, y0, 29f, h - y0), WallBody);
        Fill(new Rect(StartupWallX, y0 + 5f, 3f, h - y0 - 5f), WallLight);
        Fill(new Rect(364f, y0, 36f, 5f), WallCornice);
        Fill(new Rect(367f, y0 + 5f, 33f, 5f), WallUnderCornice);
        for (float y = y0 + 25f; y < h - 17f; y += 84f)
        {
            Fill(new Rect(381f, y, 16f, 25f), WindowFrame);
            Fill(new Rect(384f, y + 3f, 10f, 17f), WindowPane);
            Fill(new Rect(385f, y + 4f, 4f, 6f), WindowLight);
        }
        platform.Gui.DrawTexture(new Rect(StartupWallX, y0 + 13f, 29f, h - y0 - 13f), startupShade);
    }

    /// <summary>Parts of the logo, each into its place in the target as the whole logo would lie there.</summary>
    internal void DrawStartupLogoSections(Rect target, Rect[] sections)
    {
        var gui = platform.Gui;
        foreach (var section in sections)
        {
            var place = new Rect(target.X + target.Width * section.X / LogoFrameWidth, target.Y + target.Height * section.Y / LogoFrameHeight,
                target.Width * section.Width / LogoFrameWidth, target.Height * section.Height / LogoFrameHeight);
            // texture coordinates run bottom-up
            var uv = new Rect(section.X / LogoFrameWidth, 1f - (section.Y + section.Height) / LogoFrameHeight,
                section.Width / LogoFrameWidth, section.Height / LogoFrameHeight);
            gui.DrawTextureWithTexCoords(place, zimbleLogo, uv, alphaBlend: true);
        }
    }

    /// <summary>The hero's place: the leap to the wall, the kick, and the flight out of the top of the screen.</summary>
    internal Vector2 StartupJumpPoint(float t, Vector2 start, Vector2 wall)
    {
        if (t < StartupImpact)
        {
            float a = Clamp01((t - StartupLaunch) * 2f);
            var p = start + (wall - start) * a;
            return new Vector2(p.X, p.Y - 65f * MathF.Sin(MathF.PI * a));
        }
        if (t < StartupPush)
        {
            float a = Clamp01((t - StartupImpact) / 0.15f);
            return new Vector2(wall.X + 2f * MathF.Sin(MathF.PI * a), wall.Y);
        }
        float d = Clamp01((t - StartupPush) / 0.43f);
        float q = 1f - (1f - d) * (1f - d);
        float top = StartupScreen.Y;
        return new Vector2(wall.X + (202f - wall.X) * d, wall.Y + (top - 45f - wall.Y) * q);
    }

    internal void DrawStartupJump(float t, Vector2 start, Vector2 wall, float sourceScale)
    {
        var gui = platform.Gui;
        float c = Clamp01((t - StartupLaunch) * 2f), i = Clamp01((t - StartupImpact) / 0.15f), d = Clamp01((t - StartupPush) / 0.43f);
        float facing = t < StartupPush ? 1f : -1f;
        float tilt = t < StartupImpact ? -19f * MathF.Sin(MathF.PI * c)
            : t < StartupPush ? 13f * MathF.Sin(MathF.PI * i)
            : 24f - 20f * d;
        float v = 1f + 0.18f * MathF.Sin(MathF.PI * d) - 0.22f * MathF.Sin(MathF.PI * i);
        float phaseStart = t < StartupImpact ? StartupLaunch : t < StartupPush ? StartupImpact : StartupPush;

        for (int k = 3; k >= 1; k--)
        {
            float at = t - 0.027f * k;
            if (at < phaseStart) continue;
            var p = StartupJumpPoint(at, start, wall);
            float side = 8f - 1.5f * k;
            Fill(new Rect(p.X - 20f * facing - side / 2f, p.Y + 6f - side / 2f, side, side), new GuiColor(0.42f, 0.92f, 0.72f, 0.68f - 0.15f * k));
        }

        float g = (t - StartupImpact) / 0.27f;
        if (t >= StartupImpact && g < 1f)
        {
            gui.DrawTexture(new Rect(331f, wall.Y - 40f, 80f, 80f), startupGlow, color: new GuiColor(1f, 0.70f, 0.39f, 0.75f * (1f - g)));
            for (int n = -2; n <= 2; n++)
            {
                Fill(new Rect(366f - g * (13f + 10f * ((n + 2) % 3)), wall.Y + (17f * g + 4f) * n, 5f - 2f * g, 3f),
                    new GuiColor(1f, 0.79f, 0.49f, 1f - g));
            }
        }

        var point = StartupJumpPoint(t, start, wall);
        var saved = gui.Transform;
        try
        {
            gui.MultiplyTransform(Affine2D.TranslateRotateScale(point.X, point.Y, tilt, facing * (2f - v), v));
            float s = sourceScale;
            DrawStartupLogoSections(new Rect(-StartupZimblCenter.X * s, -StartupZimblCenter.Y * s, LogoFrameWidth * s, LogoFrameHeight * s),
                StartupZimblSections);
        }
        finally { gui.Transform = saved; }
    }
}
