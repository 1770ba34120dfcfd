using System.Runtime.CompilerServices;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Profile;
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
        PrepareStyles();
        // the board as the round lays it out: the playfield's targets and the notice are sized by it
        UpdateLayout();
        RoundScreen.PrepareRound();
        if (world is { } w)
        {
            var gui = platform.Gui;
            var saved = gui.Transform;
            gui.Transform = Affine2D.Translation(originX, originY) * Affine2D.Scaling(scale, scale);
            try { w.PrepareRound(profile.EquippedSkin, profile.EquippedSkinArtId, board, campaignLocation); }
            finally { gui.Transform = saved; }
        }
        PrepareRoundBadge();
        fittedNames.EnsureCapacity(fittedNames.Count + TarvelAchievements.ByKind.Length + 64);
        // twice: the second pass finds each name, and a look-up that finds its entry makes the
        // comparers of the names' key, once, here rather than at a round's first fitted name
        AchievementNotices.PrepareRunNotices();
        AchievementNotices.PrepareRunNotices();
        TarvelArcadeDigits.Atlas(platform.Gui, platform.Resources);
        // the reserve last: what the preparation above drew on is made again
        labels.EnsureCapacity(labels.Count + RoundLabelStyleReserve);
        while (spareLabelStyles.Count < RoundLabelStyleReserve)
            spareLabelStyles.Push(TextStyle.Plain());
        platform.Preferences.ReserveKeys(RoundNewKeys);
        RuntimeHelpers.RunClassConstructor(typeof(TarvelReplay).TypeHandle);
        _ = Array.Empty<Touch>();
        // the round's music is opened now, not by the first frame's music step
        audio?.SetMusicTrack(PlayTrack(campaignLocation, !campaignRaid && run.CampaignCompleted));
    }
}
