using System.Globalization;

namespace Tarvel.Profile;

/// <summary>Collecting this many postcards pays the coins and crystals once, as achievement reward funds.</summary>
public readonly record struct TarvelPostcardMilestone(int Postcards, int Coins, int Crystals)
{
    public string ClaimId => "postcard-milestone:v1:" + Postcards.ToString(CultureInfo.InvariantCulture);
}
