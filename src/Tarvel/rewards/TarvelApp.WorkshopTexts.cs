using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Rewards;
using static Tarvel.Shell.TarvelText;

namespace Tarvel;

// Texts of the workshop tabs that carry numbers (levels, prices, what is missing). Each is drawn on
// every repaint, so each is written once per language and values and reused while they stay.
public sealed partial class TarvelApp
{
    enum WorkshopTextKind { Plain = 0, Grouped = 1, LevelLine = 2 }

    readonly Dictionary<(string Polish, long A, int B, WorkshopTextKind Kind, int Language), string> workshopTexts = new();

    /// <summary>A translated template with one or two whole numbers, written plainly.</summary>
    internal string WorkshopFormat(string polish, long a) => WorkshopText(polish, a, int.MinValue, WorkshopTextKind.Plain);

    internal string WorkshopFormat(string polish, long a, int b) => WorkshopText(polish, a, b, WorkshopTextKind.Plain);

    /// <summary>A translated template with one number grouped by thousands the Polish way.</summary>
    internal string WorkshopFormatGrouped(string polish, int a) => WorkshopText(polish, a, 0, WorkshopTextKind.Grouped);

    /// <summary>The level line of an upgrade card (see <see cref="UpgradeLevelLine"/>).</summary>
    internal string WorkshopLevelLine(TarvelUpgradeInfo info, int level) => WorkshopText(info.Name, level, 0, WorkshopTextKind.LevelLine);

    readonly Dictionary<(string Skin, int Variant), string> workshopArtIds = new();

    /// <summary>The art id of a skin in a variant, built once.</summary>
    internal string WorkshopArtId(TarvelSkin skin, TarvelSkinVariant variant)
    {
        if (!workshopArtIds.TryGetValue((skin.Id, (int)variant), out var id))
            workshopArtIds[(skin.Id, (int)variant)] = id = TarvelProfile.SkinArtId(skin, variant);
        return id;
    }

    readonly Dictionary<(string Skin, TarvelSkinVariant Variant), string> workshopVariantClaims = new();

    /// <summary>
    /// Whether the profile owns a skin in a variant, as <see cref="TarvelProfile.OwnsSkinVariant"/>
    /// says, with the claim id built once instead of on every call.
    /// </summary>
    internal bool WorkshopOwnsVariant(TarvelSkin skin, TarvelSkinVariant variant)
    {
        if (!profile.OwnsSkin(skin)) return false;
        if (variant == TarvelSkinVariant.Original) return true;
        if (!workshopVariantClaims.TryGetValue((skin.Id, variant), out var claim))
            workshopVariantClaims[(skin.Id, variant)] = claim = TarvelProfile.SkinVariantClaim(skin, variant);
        return claim.Length > 0 && profile.HasRewardClaim(claim);
    }

    string WorkshopText(string polish, long a, int b, WorkshopTextKind kind)
    {
        var key = (polish, a, b, kind, TarvelLocale.Selected);
        if (workshopTexts.TryGetValue(key, out var text)) return text;
        if (workshopTexts.Count >= 512) workshopTexts.Clear();
        return workshopTexts[key] = WriteWorkshopText(polish, a, b, kind);
    }

    // kept apart so the lookup above captures nothing
    static string WriteWorkshopText(string polish, long a, int b, WorkshopTextKind kind) => kind switch
    {
        WorkshopTextKind.Grouped => TarvelLocale.Format(polish, FormatScore((int)a)),
        WorkshopTextKind.LevelLine => TarvelWorkshopScreen.UpgradeLevelLine(TarvelProfile.Upgrades.First(u => ReferenceEquals(u.Name, polish)), (int)a),
        _ => b == int.MinValue ? TarvelLocale.Format(polish, a) : TarvelLocale.Format(polish, a, b),
    };
}
