using System.Runtime.CompilerServices;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Shell;

namespace Tarvel;

// What a round's frames would otherwise make the first time they meet it: label styles in reserve,
// the round screen's templates and pictures, the hero's artwork, the playfield's targets, the music
// and types the process has not used yet.
// Made when the round starts, so every frame of the round, the first one too, makes no garbage.
public sealed partial class TarvelApp
{
    /// <summary>Label styles made ahead for combinations a round draws for the first time (a shrunk size, a combo colour).</summary>
    internal const int RoundLabelStyleReserve = 96;

    /// <summary>Keys a round may store for the first time (progress marks, the device's gold count).</summary>
    const int RoundNewKeys = 32;

    /// <summary>Blank styles for <see cref="LabelStyle"/> to fill, topped up as each round starts.</summary>
    readonly Stack<TextStyle> spareLabelStyles = new(RoundLabelStyleReserve);

    void PrepareRoundFrames()
    {
        RoundScreen.PrepareRound();
        labels.EnsureCapacity(labels.Count + RoundLabelStyleReserve);
        while (spareLabelStyles.Count < RoundLabelStyleReserve)
            spareLabelStyles.Push(TextStyle.Plain());
        fittedNames.EnsureCapacity(fittedNames.Count + 64);
        TarvelArcadeDigits.Atlas(platform.Gui, platform.Resources);
        platform.Preferences.ReserveKeys(RoundNewKeys);
        RuntimeHelpers.RunClassConstructor(typeof(TarvelReplay).TypeHandle);
        _ = Array.Empty<Touch>();
        if (world is { } w)
        {
            // the playfield's targets are sized as the round's board will draw them
            UpdateLayout();
            var gui = platform.Gui;
            var saved = gui.Transform;
            gui.Transform = Affine2D.Translation(originX, originY) * Affine2D.Scaling(scale, scale);
            try { w.PrepareRound(profile.EquippedSkin, profile.EquippedSkinArtId, board); }
            finally { gui.Transform = saved; }
        }
        // the round's music is opened now, not by the first frame's music step
        audio?.SetMusicTrack(PlayTrack(campaignLocation, !campaignRaid && run.CampaignCompleted));
    }
}
