namespace Tarvel.Shell;

/// <summary>The screens of the app, one shown at a time.</summary>
public enum View
{
    Profile = 0, Home = 1, Playing = 2, Paused = 3, Result = 4, Shop = 5, Guide = 6, Album = 7,
    Online = 8, Campaign = 9, Competition = 10, CloudBackup = 11, CampaignVictory = 12,
    PlayerHub = 13, PersonalScores = 14, PreplayTutorial = 15, Achievements = 16, Account = 17,
}
