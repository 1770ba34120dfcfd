/*
 * Builds the achievement definitions once, when the type is initialised, and answers lookups by
 * kind or by id. Each entry goes through Define into a TarvelAchievement and lands in ByKind,
 * where its position must equal the numeric value of its kind, because the kind lookup indexes the
 * array directly. All is then derived from ByKind by group, so the two fields must stay in this
 * textual order: static initialisers run top to bottom, and with All first, OrderBy would receive
 * null and type initialisation would fail. The id lookup walks All and shares the same definition
 * objects.
 */
namespace Tarvel.Profile;

/// <summary>The fixed catalogue of the 62 achievements; it holds no progress.</summary>
public static class TarvelAchievements
{
    /// <summary>Number of basic kinds; kinds from here on are advanced.</summary>
    public const int OriginalCount = 30;

    /// <summary>Element k is the definition of kind k.</summary>
    public static readonly TarvelAchievement[] ByKind =
    [
        Define(TarvelAchievementKind.FirstRoofs, "first-roofs", "Nad ulicami",
            "Zdobądź 10 dachów w jednej próbie.", 10, 4, 0),
        Define(TarvelAchievementKind.HighClimb, "high-climb", "Wysoka wspinaczka",
            "Zdobądź 50 dachów w jednej Wspinaczce.", 50, 15, 0),
        Define(TarvelAchievementKind.ScoreRun, "score-run", "Punktowiec",
            "Zdobądź 10 000 punktów w jednej Wspinaczce.", 10000, 12, 0),
        Define(TarvelAchievementKind.RiskyRoof, "risky-roof", "Ryzykant",
            "Wyląduj na ryzykownym dachu.", 1, 4, 0),
        Define(TarvelAchievementKind.StormSurvivor, "storm-survivor", "Po burzy",
            "Pozostań w grze do końca burzy.", 1, 8, 0),
        Define(TarvelAchievementKind.WallFlip, "wall-flip", "Przewrót od ściany",
            "Wykonaj przewrót, skacząc w chwili dotknięcia ściany.", 1, 6, 0),
        Define(TarvelAchievementKind.ComboEight, "combo-eight", "Combo ×8",
            "Uzyskaj combo ×8 w jednej próbie.", 8, 10, 0),
        Define(TarvelAchievementKind.Dash, "dash", "Pełny zryw",
            "Użyj naładowanego zrywu w powietrzu.", 1, 5, 0),
        Define(TarvelAchievementKind.DoubleJump, "double-jump", "Drugi skok",
            "Wykonaj podwójny skok we Wspinaczce.", 1, 8, 0),
        Define(TarvelAchievementKind.UsePower, "use-power", "Moc w akcji",
            "Użyj założonej mocy podczas Wspinaczki.", 1, 8, 0),
        Define(TarvelAchievementKind.CampaignFirst, "campaign-first", "Pierwsza meta",
            "Ukończ swój pierwszy etap kampanii.", 1, 6, 0),
        Define(TarvelAchievementKind.ChapterFinale, "chapter-finale", "Finał rozdziału",
            "Ukończ dowolny finał kampanii.", 1, 15, 0),
        Define(TarvelAchievementKind.Checkpoint, "checkpoint", "Punkt zapisu",
            "Dotrzyj do punktu zapisu w kampanii.", 1, 7, 0),
        Define(TarvelAchievementKind.CrystalRevive, "crystal-revive", "Druga szansa",
            "Wydaj kryształ, aby wznowić etap po upadku.", 1, 5, 0),
        Define(TarvelAchievementKind.CampaignComplete, "campaign-complete", "Cała kampania",
            "Ukończ wszystkie 100 etapów kampanii.", 100, 0, 5),
        Define(TarvelAchievementKind.GoldCollector, "gold-collector", "Złote żniwa",
            "Zbierz łącznie 50 złotych monet na dachach.", 50, 12, 0),
        Define(TarvelAchievementKind.PurpleCoin, "purple-coin", "Fioletowy skarb",
            "Zbierz fioletową monetę podnoszącą wysokość skoku.", 1, 7, 0),
        Define(TarvelAchievementKind.CampaignCrystal, "campaign-crystal", "Kryształ z dachu",
            "Zbierz kryształ podczas etapu kampanii.", 1, 5, 0),
        Define(TarvelAchievementKind.MagnetPull, "magnet-pull", "Magnetyczny połów",
            "Przyciągnij monetę magnesem we Wspinaczce.", 1, 5, 0),
        Define(TarvelAchievementKind.DailyPackage, "daily-package", "Paczka z dachu",
            "Otwórz dzienną paczkę z nagrodą.", 1, 5, 0),
        Define(TarvelAchievementKind.FirstUpgrade, "first-upgrade", "Pierwsze ulepszenie",
            "Kup pierwsze ulepszenie w Warsztacie.", 1, 4, 0),
        Define(TarvelAchievementKind.MaxUpgrade, "max-upgrade", "Maksymalny poziom",
            "Rozwiń jedno ulepszenie do maksymalnego poziomu.", 1, 15, 0),
        Define(TarvelAchievementKind.FirstSkin, "first-skin", "Nowa skórka",
            "Zdobądź dodatkową skórkę Zimblego.", 1, 6, 0),
        Define(TarvelAchievementKind.FirstPower, "first-power", "Nowa moc",
            "Kup swoją pierwszą moc.", 1, 9, 0),
        Define(TarvelAchievementKind.AccentStyle, "accent-style", "Własna smuga",
            "Załóż dodatkową smugę odblokowaną w Albumie.", 1, 6, 0),
        Define(TarvelAchievementKind.DailyRoute, "daily-route", "Trasa na dziś",
            "Zapisz wynik z co najmniej jednym dachem na Trasie dnia.", 1, 4, 0),
        Define(TarvelAchievementKind.Postcard, "postcard", "Pocztówka z dachu",
            "Zdobądź pocztówkę za wykonanie wyzwania Trasy dnia.", 1, 7, 0),
        Define(TarvelAchievementKind.RankedResult, "ranked-result", "Wynik online",
            "Zapisz zweryfikowany wynik w rankingu online.", 1, 6, 0),
        Define(TarvelAchievementKind.Podium, "podium", "Na podium",
            "Zajmij miejsce na podium zakończonego wyzwania online.", 1, 0, 2),
        Define(TarvelAchievementKind.DuelWin, "duel-win", "Wygrany pojedynek",
            "Wygraj pojedynek z innym graczem.", 1, 16, 0),
        Define(TarvelAchievementKind.GalaxyClimb, "galaxy-climb", "Galaktyczny skok",
            "Zdobądź 200 dachów w jednej Wspinaczce.", 200, 0, 3, TarvelAchievementGroup.Roofs),
        Define(TarvelAchievementKind.RiskStreak, "risk-streak", "Po krawędzi",
            "Wyląduj na 5 różnych ryzykownych dachach w jednej próbie.", 5, 24, 0, TarvelAchievementGroup.Roofs),
        Define(TarvelAchievementKind.WallFlipStreak, "wall-flip-streak", "Uliczna akrobatyka",
            "Zrób 5 przewrotów od ścian w jednej próbie.", 5, 24, 0, TarvelAchievementGroup.Tricks),
        Define(TarvelAchievementKind.RoofSkip, "roof-skip", "Lot nad dachami",
            "Przeskocz co najmniej 3 dachy w jednym skoku bez pomocy rakiety.", 3, 0, 2, TarvelAchievementGroup.Tricks),
        Define(TarvelAchievementKind.CampaignThirty, "campaign-thirty", "Trzydzieści met",
            "Ukończ 30 różnych etapów kampanii.", 30, 35, 0, TarvelAchievementGroup.Campaign),
        Define(TarvelAchievementKind.CampaignNoRevive, "campaign-no-revive", "Bez asekuracji",
            "Ukończ etap kampanii z co najmniej 175 dachami w jednej próbie, bez wznowień.", 1, 0, 3, TarvelAchievementGroup.Campaign),
        Define(TarvelAchievementKind.PurpleChain, "purple-chain", "Fioletowa seria",
            "Zbierz 4 fioletowe monety w jednej próbie.", 4, 30, 0, TarvelAchievementGroup.Treasures),
        Define(TarvelAchievementKind.CrystalHunter, "crystal-hunter", "Łowca kryształów",
            "Zbierz kryształy na 15 różnych etapach kampanii.", 15, 0, 2, TarvelAchievementGroup.Treasures),
        Define(TarvelAchievementKind.WorkshopSpecialist, "workshop-specialist", "Mistrz Warsztatu",
            "Rozwiń 3 różne ulepszenia do maksymalnego poziomu.", 3, 35, 0, TarvelAchievementGroup.Workshop),
        Define(TarvelAchievementKind.AllPowers, "all-powers", "Pełny arsenał",
            "Kup wszystkie 5 mocy we Wspinaczce.", 5, 0, 3, TarvelAchievementGroup.Workshop),
        Define(TarvelAchievementKind.PostcardCollector, "postcard-collector", "Album podróżnika",
            "Zbierz pocztówki z 14 różnych Tras dnia.", 14, 30, 0, TarvelAchievementGroup.Challenges),
        Define(TarvelAchievementKind.DailyForty, "daily-forty", "Wysoka trasa dnia",
            "Zdobądź 40 dachów w jednej Trasie dnia.", 40, 0, 2, TarvelAchievementGroup.Challenges),
        Define(TarvelAchievementKind.CampaignTwelveCoinless, "campaign-twelve-coinless", "Puste kieszenie",
            "Ukończ etap 12. kampanii bez zebrania żadnej złotej ani fioletowej monety.", 1, 0, 2, TarvelAchievementGroup.Campaign),
        Define(TarvelAchievementKind.ClimbScore100K, "climb-score-100k", "Pierwsza setka",
            "Zdobądź 100 000 punktów w jednej Wspinaczce.", 100000, 20, 0, TarvelAchievementGroup.Roofs),
        Define(TarvelAchievementKind.ClimbScore150K, "climb-score-150k", "Ponad chmurami",
            "Zdobądź 150 000 punktów w jednej Wspinaczce.", 150000, 30, 0, TarvelAchievementGroup.Roofs),
        Define(TarvelAchievementKind.ClimbScore200K, "climb-score-200k", "Punktowa orbita",
            "Zdobądź 200 000 punktów w jednej Wspinaczce.", 200000, 0, 3, TarvelAchievementGroup.Roofs),
        Define(TarvelAchievementKind.CampaignCombo25, "campaign-combo-25", "Rytm dachów",
            "Zdobądź combo ×25 na etapie kampanii lub Hard.", 25, 25, 0, TarvelAchievementGroup.Tricks),
        Define(TarvelAchievementKind.ClimbRoofs100, "climb-roofs-100", "Sto dachów wyżej",
            "Zdobądź 100 dachów w jednej Wspinaczce.", 100, 15, 0, TarvelAchievementGroup.Roofs),
        Define(TarvelAchievementKind.ClimbRoofs300, "climb-roofs-300", "Na krańcu nieba",
            "Zdobądź 300 dachów w jednej Wspinaczce.", 300, 0, 3, TarvelAchievementGroup.Roofs),
        Define(TarvelAchievementKind.ClimbCombo30, "climb-combo-30", "Wspinaczkowa passa",
            "Zdobądź combo ×30 we Wspinaczce.", 30, 30, 0, TarvelAchievementGroup.Tricks),
        Define(TarvelAchievementKind.CampaignTen, "campaign-ten", "Na szlaku",
            "Ukończ 10 różnych etapów zwykłej kampanii.", 10, 15, 0, TarvelAchievementGroup.Campaign),
        Define(TarvelAchievementKind.CampaignSixty, "campaign-sixty", "Sześćdziesiąt met",
            "Ukończ 60 różnych etapów zwykłej kampanii.", 60, 0, 3, TarvelAchievementGroup.Campaign),
        Define(TarvelAchievementKind.HardFirst, "hard-first", "Twardy start",
            "Ukończ pierwszy etap w trybie Hard.", 1, 15, 0, TarvelAchievementGroup.Campaign),
        Define(TarvelAchievementKind.HardTen, "hard-ten", "Dachy z charakterem",
            "Ukończ 10 różnych etapów w trybie Hard.", 10, 0, 3, TarvelAchievementGroup.Campaign),
        Define(TarvelAchievementKind.CampaignTwentyFiveClean, "campaign-twenty-five-clean", "Czysty finisz",
            "Ukończ etap 25. zwykłej kampanii bez wznowień.", 1, 25, 0, TarvelAchievementGroup.Campaign),
        Define(TarvelAchievementKind.HardClean, "hard-clean", "Stalowe nerwy",
            "Ukończ bez wznowień etap Hard liczący co najmniej 50 dachów.", 1, 0, 2, TarvelAchievementGroup.Campaign),
        Define(TarvelAchievementKind.ClimbGoldTwenty, "climb-gold-twenty", "Złota dwudziestka",
            "Zbierz 20 złotych monet w jednej Wspinaczce.", 20, 18, 0, TarvelAchievementGroup.Treasures),
        Define(TarvelAchievementKind.PurpleCoinsSix, "purple-coins-six", "Fioletowa szóstka",
            "Zbierz 6 fioletowych monet w jednej próbie.", 6, 0, 2, TarvelAchievementGroup.Treasures),
        Define(TarvelAchievementKind.RiskyLandingsTen, "risky-landings-ten", "Dziesięć krawędzi",
            "Wyląduj na 10 różnych ryzykownych dachach w jednej próbie.", 10, 25, 0, TarvelAchievementGroup.Roofs),
        Define(TarvelAchievementKind.WallFlipsTwelve, "wall-flips-twelve", "Wir nad ulicą",
            "Zrób 12 przewrotów od ścian w jednej próbie.", 12, 25, 0, TarvelAchievementGroup.Tricks),
        Define(TarvelAchievementKind.DailyScore25K, "daily-score-25k", "Punktualnie!",
            "Zdobądź 25 000 punktów w jednej Trasie dnia.", 25000, 20, 0, TarvelAchievementGroup.Challenges),
        Define(TarvelAchievementKind.PostcardsThirty, "postcards-thirty", "Pocztówki bez granic",
            "Zbierz pocztówki z 30 różnych Tras dnia.", 30, 0, 3, TarvelAchievementGroup.Challenges),
    ];

    /// <summary>
    /// The definitions by group; within a group they keep kind order, which is why this is
    /// LINQ's stable ordering and not an in-place sort.
    /// </summary>
    public static readonly IReadOnlyList<TarvelAchievement> All =
        ByKind.OrderBy(a => a.Group).ToList().AsReadOnly();

    /// <summary>
    /// Passes its arguments unchanged to the constructor and checks none of them, so the table
    /// itself must keep the rules. Target, coins and crystals are adjacent ints, and swapping them
    /// still compiles: gold-collector's 50, 12, 0 means a target of 50, 12 coins and no crystals. A
    /// null group lets the constructor compute kind / 5: campaign-complete is kind 14, and 14 / 5 =
    /// 2 gives Campaign. That works only for the 30 basic kinds, whose results run from 0 to 5;
    /// galaxy-climb, kind 30, would get 6, which is no named group, so it passes Roofs explicitly.
    /// </summary>
    public static TarvelAchievement Define(TarvelAchievementKind kind, string id, string name, string description,
        int target, int coins, int crystals, TarvelAchievementGroup? group = null) =>
        new(kind, id, name, description, target, coins, crystals, group);

    /// <summary>
    /// Takes the definition straight from its array position, without comparing the entry's own
    /// Kind. Inserting, removing or reordering an entry out of step with the enum would therefore
    /// return the wrong achievement without an error; a new kind belongs at the position equal to
    /// its value. ByKind is used because positions in All differ: index 5 is wall-flip here, but in
    /// All it is galaxy-climb, which follows the five basic Roofs entries. A value outside the
    /// array throws IndexOutOfRangeException, whereas the id overload reports a miss with null.
    /// </summary>
    public static TarvelAchievement Find(TarvelAchievementKind kind) => ByKind[(int)kind];

    /// <summary>The definition with exactly this id (ordinal, case-sensitive), or null.</summary>
    public static TarvelAchievement? Find(string? id)
    {
        // A linear scan in group order that stops at the first match. Ids must be unique: if two
        // entries shared one, the entry earlier in All would win and the other could not be
        // reached by id. That need not be the one with the lower kind, since kind 30 in Roofs
        // comes before kind 5 in Tricks. The static string.Equals accepts null, so a null id
        // simply matches no entry and needs no check of its own. Ordinal comparison keeps the
        // result independent of the current culture; "dash" finds its entry, while "Dash" or "dash
        // " with a trailing space does not.
        foreach (var achievement in All)
            if (string.Equals(achievement.Id, id, StringComparison.Ordinal))
                return achievement;
        // Reached when the id is null, empty or otherwise absent from the catalogue, so callers
        // have to handle null before reading the definition. An id that was renamed in the table
        // ends here too: the old text no longer matches any entry, and because the id is also the
        // key of saved progress, values stored under the old text would not be found under the new
        // one. Changing a Name or Description has no such effect, as neither takes part in the
        // lookup.
        return null;
    }
}
