using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Shell;

/// <summary>Home icons: 0 to 7 are the cells of the menu icon atlas; the player is the worn skin's portrait.</summary>
public enum HomeIcon { Map = 0, Arrow = 1, Infinity = 2, Calendar = 3, Workshop = 4, Ranking = 5, Album = 6, Settings = 7, Player = 8 }

internal enum HomePlayPanel { None = 0, DailyRoute = 1, WeeklyRaid = 2 }

public enum SettingsSurface
{
    Frame = 0, Group = 1, Button = 2, Selected = 3, ToggleOn = 4, ToggleOff = 5, ThumbOn = 6, ThumbOff = 7,
}

/// <summary>Cells of the settings icon atlas: seven columns, the first seven in the upper row.</summary>
public enum SettingsIcon
{
    Sliders = 0, Sound = 1, Music = 2, Effects = 3, Vibration = 4, Language = 5, Guide = 6,
    Backup = 7, Privacy = 8, Chevron = 9, Close = 10, Check = 11, Classic = 12, OneFinger = 13,
}

public enum WorkshopStyle
{
    Standard = 0,
    Mint = 1,
    Violet = 2,
    Crystal = 3,
    Gold = 4,
    Preview = 5,
    Card = 6,
    SelectedCard = 7,
    Owned = 8,
    Locked = 9,
}
