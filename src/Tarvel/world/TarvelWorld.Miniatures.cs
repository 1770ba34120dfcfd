using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    const int MiniatureWidth = 360, MiniatureHeight = 164;

    /// <summary>The band of the diorama's 400-wide picture that a miniature shows.</summary>
    static readonly Rect miniatureCrop = new(0f, 82f, 400f, 182f);

    static readonly Color32 plinthShadow = Rgb(0x080E26, 112), streamGreen = Rgb(0x54BAB6);

    readonly Dictionary<int, RenderTarget> campaignPreviews = new();
    readonly Queue<int> campaignPreviewOrder = new();

    /// <summary>
    /// The GUI the menu pictures are drawn into; they act only on its repaint events. Without one they
    /// draw nothing.
    /// </summary>
    public GuiContext? Gui { get; set; }

    bool IsRepaint => Gui is { } gui && gui.Current.Type == GuiEventType.Repaint;

    /// <summary>How many stage miniatures are cached now.</summary>
    internal int CampaignPreviewCount => campaignPreviews.Count;

    /// <summary>The stage's miniature, scaled to fit the viewport with its aspect kept, alpha-blended.</summary>
    public void DrawCampaignPreview(Rect viewport, TarvelLocation location)
    {
        if (!IsRepaint) return;
        var target = CampaignPreviewTarget(location);
        if (target.IsCreated) Gui!.DrawTexture(viewport, target.Texture, ScaleMode.ScaleToFit, alphaBlend: true);
    }

    /// <summary>
    /// The cached miniature of the stage, made (evicting the one made longest ago when the cache is
    /// full) and painted when its pixels are missing. Drawing one does not move it in the queue.
    /// </summary>
    internal RenderTarget CampaignPreviewTarget(TarvelLocation location)
    {
        if (!campaignPreviews.TryGetValue(location.Number, out var target))
        {
            if (campaignPreviews.Count >= CampaignPreviewLimit && campaignPreviewOrder.TryDequeue(out var oldest)
                && campaignPreviews.Remove(oldest, out var evicted))
                Release(evicted);
            target = CreateTarget("Campaign miniature " + location.Number.ToString(CultureInfo.InvariantCulture), MiniatureWidth, MiniatureHeight);
            campaignPreviews.Add(location.Number, target);
            campaignPreviewOrder.Enqueue(location.Number);
        }
        if (!target.IsCreated)
        {
            PaintCampaignDiorama(location);
            DrawBatch(target, true, miniatureCrop);
        }
        return target;
    }

    /// <summary>Releases the landmark art and every miniature, and forgets them.</summary>
    public void DisposeCampaignPreviews()
    {
        ReleaseCampaignLandmark();
        foreach (var target in campaignPreviews.Values) Release(target);
        campaignPreviews.Clear();
        campaignPreviewOrder.Clear();
    }

    /// <summary>Clears the batch and paints the stage's landmark on a plinth with a few pieces of its scenery.</summary>
    internal void PaintCampaignDiorama(TarvelLocation location)
    {
        batch.Clear();
        var paint = new CampaignPaint(location);
        batch.RadialGlow(205f, 177f, 79f, Fade(paint.Accent, 0.14f));
        batch.Ellipse(200f, 245f, 133f, 11f, plinthShadow, 0f);
        batch.Quad(V(61f, 225f), V(339f, 225f), V(319f, 245f), V(82f, 245f), paint.Shade);
        batch.Polygon(V(61f, 225f), V(82f, 209f), V(325f, 209f), V(344f, 221f), V(322f, 229f), V(76f, 229f),
            Toward(paint.Stone, paint.Horizon, 0.32f));
        batch.Line(V(77f, 229f), V(322f, 229f), 1.4f, Fade(paint.Accent, 0.6f));
        batch.Line(V(82f, 244f), V(319f, 244f), 1f, Fade(paint.Accent, 0.29f));
        PaintCampaignDioramaGround(location, paint, 226f);

        var setting = location.Setting;
        for (var k = 0; k < 4; k++)
        {
            var x = k switch { 0 => 103f, 1 => 128f, 2 => 267f, _ => 292f };
            var color = Toward(paint.Stone, paint.Horizon, Clamp01(0.25f + 0.1f * k));
            var height = 17f + 23f * CampaignVariation(location.Seed, k);
            switch (setting)
            {
                case TarvelSetting.OldTown or TarvelSetting.Coast:
                    CampaignTownHouse(x, 220f, 21f, height, color, paint);
                    break;
                case TarvelSetting.Metropolis:
                    CampaignBuilding(x, 221f, 21f, height, color, paint.Accent, k);
                    break;
                case TarvelSetting.Jungle or TarvelSetting.Highland:
                    CampaignTree(x, 219f, height, color, paint.Shade, location.Seed + k);
                    break;
                case TarvelSetting.Atmosphere or TarvelSetting.Space:
                    CampaignBox(x - 12f, 207f, 24f, 13f, 5f, color, paint);
                    batch.Rect(x - 7f, 210f, 10f, 2f, paint.Accent);
                    break;
                default:
                    CampaignPeak(x, 220f, 21f, height, color, paint.Horizon, setting != TarvelSetting.Desert);
                    break;
            }
        }

        PaintCampaignLandmark(location, 202f, 217f, 0.87f, paint);
    }

    /// <summary>What lies on the plinth's top: a stream, two craters or a few short strokes of grass and sand.</summary>
    internal void PaintCampaignDioramaGround(TarvelLocation location, in CampaignPaint paint, float floor)
    {
        var f = floor;
        switch (location.Setting)
        {
            case TarvelSetting.Coast or TarvelSetting.Jungle:
                batch.Quad(V(273f, f - 17f), V(304f, f - 17f), V(174f, f + 2f), V(128f, f + 2f), Toward(paint.Horizon, streamGreen, 0.49f));
                batch.Line(V(169f, f - 1f), V(273f, f - 14f), 1f, Fade(paint.Accent, 0.6f));
                break;
            case TarvelSetting.Space:
                CampaignCrater(123f, f - 6f, 31f, paint);
                CampaignCrater(277f, f - 8f, 28f, paint);
                break;
            default:
                var stroke = Fade(paint.Accent, 0.53f);
                for (var k = 0; k < 7; k++)
                {
                    var x = 91f + 32f * k;
                    batch.Line(V(x, f - 3f), V(x + 4f + 12f * CampaignVariation(location.Seed, 71 + k), f - 5f), 1.2f, stroke);
                }
                break;
        }
    }
}
