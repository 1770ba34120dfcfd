using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Profile;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

/// <summary>A headless renderer and a run whose roofs a test lays out by hand.</summary>
public sealed class WorldTestScene : IDisposable
{
    public readonly GraphicsDevice Device = new(_ => { });
    public readonly TarvelWorld World;
    public readonly TarvelRun Run = new();

    public WorldTestScene() => World = new TarvelWorld(Device);

    public void Dispose()
    {
        World.Dispose();
        Device.Dispose();
    }

    public MeshBatch Batch => World.Batch;

    public static readonly TarvelTrailAccent Classic = new(0, null, null, null, TarvelTrailRarity.Common);

    /// <summary>The five legendary accents of the album, as the album builds them.</summary>
    public static readonly TarvelTrailAccent[] Legendary =
    [
        new(1500000, "Rozbłysk Słońca", 0xFF6239, 0xFFDC76, 20, TarvelLegendaryTrail.SolarFlare),
        new(1500001, "Splot zorzy", 0x58F4CC, 0xDF9BFF, 30, TarvelLegendaryTrail.Aurora),
        new(1500002, "Pęknięcie pryzmatu", 0xEF85FF, 0x82EAFF, 40, TarvelLegendaryTrail.Prism),
        new(1500003, "Oko burzy", 0x648AFF, 0xD5F6FF, 50, TarvelLegendaryTrail.Thunder),
        new(1500004, "Całkowite zaćmienie", 0x9162FF, 0xFF9ED5, 60, TarvelLegendaryTrail.Eclipse),
    ];

    /// <summary>
    /// Hides every roof and coin of the run and hands back <paramref name="count"/> roofs of the
    /// route (floor numbers from 1 up), each reset to a plain, still 100-unit roof with no coin.
    /// </summary>
    public TarvelRun.Platform[] TakeRoofs(int count)
    {
        var taken = new List<TarvelRun.Platform>();
        foreach (var roof in Run.Platforms)
        {
            roof.Coin = roof.JumpCoin = roof.Crystal = null;
            // A planned gutter or hatch would be painted resting on its roof, hidden or not.
            roof.Obstacle = TarvelRun.HazardKind.None;
            if (roof.Number == 0 || taken.Count == count)
            {
                roof.Crumbled = true;
                continue;
            }
            roof.Crumbled = roof.Crumble = roof.Ice = roof.SpringRoof = roof.RecoveryRoof = roof.Risky = false;
            roof.PowerWide = roof.PowerSpring = roof.CampaignResumeRoof = false;
            roof.CrumbleTick = roof.SpringContactTick = null;
            roof.Bonus = TarvelRun.BonusKind.None;
            roof.Travel = 0f;
            roof.W = 100f;
            roof.X = roof.BaseX = roof.PreviousX = 150f;
            roof.RouteX = 150.0;
            roof.RouteW = 100.0;
            taken.Add(roof);
        }
        Assert.Equal(count, taken.Count);
        Run.Player.Ground = null;
        return taken.ToArray();
    }

    /// <summary>The whole playfield at camera 0, the hero's box at (x, y).</summary>
    public void Paint(float x = 200f, float y = 300f, float time = 100f, string skin = "default", bool celebrating = false,
        TarvelLocation? location = null, TarvelTrailAccent? accent = null)
    {
        Batch.Clear();
        World.PaintPlayfield(Run, 1f, time, 0f, 0f, x, y, World.SkinFor(skin), accent ?? Classic, location, celebrating, null);
    }

    public int First(Color32 color, int from = 0)
    {
        var colors = Batch.Colors;
        for (var i = from; i < colors.Length; i++)
            if (colors[i] == color) return i;
        return -1;
    }

    public int Count(Color32 color)
    {
        var n = 0;
        foreach (var c in Batch.Colors) if (c == color) n++;
        return n;
    }

    public Vector2 At(int index) => new(Batch.Vertices[index].X, Batch.Vertices[index].Y);

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
