namespace Tarvel.Shell;

/// <summary>Cells of the ranking icon atlas, five square cells side by side.</summary>
public enum RankingIcon { Back = 0, Swords = 1, Crown = 4 }

/// <summary>What a ranking block ranks: points and floors, campaign totals with a stage, or one stage.</summary>
public enum RankedBoard { Score = 0, Campaign = 1, Stage = 2 }
