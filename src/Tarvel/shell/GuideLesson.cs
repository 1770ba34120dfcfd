using Tarvel.Engine;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Shell;

/// <summary>One lesson card: a pictogram, a title and a text; the desktop text, when there is one, replaces it off mobile.</summary>
public sealed record GuideLesson(GuideIcon Icon, string Title, string Body, string? DesktopBody);

public enum GuideTab { Controls = 0, Roofs = 1, Modes = 2, Workshop = 3 }

public enum GuideIcon
{
    Move = 0, Jump = 1, Dash = 2, Wall = 3, Roofs = 4, Gutter = 5, JumpCoin = 6, GoldCoin = 7, Crystal = 8,
    Campaign = 9, Climb = 10, Daily = 11, Ranking = 12, DoubleJump = 13, Hoist = 14, Hatch = 15, Storm = 16,
    Pigeon = 17, Brick = 18, Vent = 19, Sign = 20, Magnet = 21, Settings = 22,
}

/// <summary>A page of the tutorial; pages with one-finger lessons show them while one-finger controls are on.</summary>
public sealed record PreplayPage(string Title, GuideTab Tab, GuideLesson[] Lessons, GuideLesson[]? OneFingerLessons);

/// <summary>The guide's lessons, shared by the guide and the pages of the pre-play tutorial.</summary>
internal static class GuideLessons
{
    /// <summary>The captions of the guide's tabs; the workshop has none in the guide (it closes the tutorial).</summary>
    public static readonly string[] GuideTabs = ["Sterowanie", "Dachy i bonusy", "Tryby gry"];
    public static readonly GuideLesson GutterLesson = new(GuideIcon.Gutter, "Rynna",
        "Woda spycha Zimblego w bok i w dół. Skacz z suchej strony dachu.", null);

    public static readonly GuideLesson CrystalLesson = new(GuideIcon.Crystal, "Kryształ",
        "Zbierz go w kampanii. Po upadku możesz wydać 1 kryształ, by wrócić na ostatni zdobyty dach.", null);

    public static readonly GuideLesson JumpCoinLesson = new(GuideIcon.JumpCoin, "Fioletowa moneta",
        "Każda daje +10% do wysokości skoku. Premie sumują się do końca próby.", null);

    public static readonly GuideLesson CampaignCoinLesson = new(GuideIcon.GoldCoin, "Monety w powtórkach",
        "Zachowujesz zdobyte monety. Przy powtórce złoto jest dopiero powyżej Twojego rekordu dachów.", null);

    public static readonly GuideLesson OneFingerJumpLesson = new(GuideIcon.Jump, "Podskakuj, trzymając palec",
        "Trzymaj palec na planszy, by skakać przy każdym lądowaniu. Puść, by zakończyć serię skoków.",
        "Trzymaj przycisk myszy, by skakać przy każdym lądowaniu. Puść, by zakończyć serię skoków.");

    public static readonly GuideLesson OneFingerMoveLesson = new(GuideIcon.Move, "Wskaż kierunek biegu",
        "Przesuń palec w bok, by biec. Trzymaj go nieruchomo, by biec dalej. Przesuń w drugą stronę, by zawrócić.",
        "Przeciągnij myszą w bok i trzymaj przycisk, by biec dalej. Przeciągnij w drugą stronę, by zawrócić.");

    public static readonly GuideLesson OneFingerWallLesson = new(GuideIcon.Wall, "Przewrót od ściany",
        "Dobiegnij do ściany. Gdy Zimble jej dotknie, przesuń trzymany palec w przeciwną stronę, by zrobić przewrót.",
        "Dobiegnij do ściany. Przy kontakcie przeciągnij myszą w przeciwną stronę, by zrobić przewrót.");

    public static readonly GuideLesson DoubleJumpLesson = new(GuideIcon.DoubleJump, "Podwójny skok",
        "Kup go w Warsztacie. Gdy we Wspinaczce jest gotowy, stuknij szybko dwa razy w powietrzu.",
        "Kup go w Warsztacie. Gdy we Wspinaczce jest gotowy, naciśnij szybko dwa razy spację w powietrzu.");

    public static readonly GuideLesson[] GuideControls =
    [
        new(GuideIcon.Move, "Ruch w bok", "Przytrzymaj palec po wybranej stronie planszy lub przeciągnij w bok.",
            "Przeciągnij myszą w bok lub użyj strzałek. Puść, żeby wyhamować."),
        new(GuideIcon.Jump, "Skok", "Stuknij w planszę. W biegu użyj drugiego palca. Przytrzymaj go, by powtarzać skoki.",
            "Kliknij lub naciśnij spację. Przeciągnij myszą w górę i przytrzymaj, by powtarzać skoki."),
        new(GuideIcon.Dash, "Podwójny skok i zryw", "Gdy podwójny skok jest gotowy, stuknij 2×. Przy zrywie 3/3 przesuń drugi palec w dół.",
            "Gdy podwójny skok jest gotowy, kliknij 2×. Przy zrywie 3/3 przeciągnij w dół lub użyj Shift."),
        new(GuideIcon.Wall, "Przewrót od ściany", "Skocz w chwili dotknięcia ściany, by zrobić przewrót i podbić combo.", null),
    ];
    public static readonly GuideLesson[] GuideOneFingerControls =
    [
        OneFingerJumpLesson,
        OneFingerMoveLesson,
        new(GuideIcon.Dash, "Podwójny skok i zryw", "Gdy podwójny skok jest gotowy, stuknij 2×. Przy zrywie 3/3 przesuń trzymany palec w dół.",
            "Gdy podwójny skok jest gotowy, kliknij 2×. Przy zrywie 3/3 przeciągnij w dół lub użyj Shift."),
        OneFingerWallLesson,
    ];
    public static readonly GuideLesson[] GuideRoofs =
    [
        new(GuideIcon.Roofs, "Sprężyny i kruche dachy", "Zielone dachy odbijają Zimblego wyżej. Pomarańczowe kruszą się po lądowaniu.", null),
        GutterLesson,
        JumpCoinLesson,
        CrystalLesson,
    ];
    public static readonly GuideLesson[] GuideModes =
    [
        new(GuideIcon.Campaign, "Kampania", "Zaliczaj etapy. Na dłuższych trasach co 100 dachów czeka punkt zapisu.", null),
        new(GuideIcon.Climb, "Wspinaczka", "Skacz jak najwyżej i bij własne rekordy. Znajdziesz je w sekcji „Moje wyniki”.", null),
        new(GuideIcon.Daily, "Trasa dnia", "Codziennie nowy układ dachów i wyzwanie. Za wykonanie zadania otrzymasz pocztówkę.", null),
        new(GuideIcon.Ranking, "Ranking online", "Graj w kampanię, Wspinaczkę lub Trasę dnia. Gra sama wyśle wyniki do odpowiednich tabel.", null),
    ];

    /// <summary>The accent of a tab: Mint for the controls, Gold for the roofs and the workshop, Violet for the modes.</summary>
    internal static Color32 GuideAccent(GuideTab tab) => tab switch
    {
        GuideTab.Modes => Violet,
        GuideTab.Roofs or GuideTab.Workshop => Gold,
        _ => Mint,
    };

    public static readonly PreplayPage[] PreplayPages =
    [
        new("Dwa tryby sterowania", GuideTab.Controls,
        [
            new(GuideIcon.Move, "Klasyczne", "Stuknij, by skoczyć. Przytrzymaj bok planszy, by biec. W biegu skacz drugim palcem.",
                "Użyj strzałek lub przeciągnij myszą, by biec. Kliknij lub naciśnij spację, by skoczyć."),
            new(GuideIcon.Jump, "Jeden palec", "Trzymaj palec na planszy, by powtarzać skoki. Krótkim ruchem w bok wskaż kierunek biegu.",
                "Trzymaj przycisk myszy, by powtarzać skoki. Krótkim przeciągnięciem wskaż kierunek biegu."),
            new(GuideIcon.Settings, "Wybór trybu", "Tryb sterowania wybierzesz w Ustawieniach w menu głównym.", null),
        ], null),
        new("Ruch i skok", GuideTab.Controls,
        [
            new(GuideIcon.Jump, "Krótko stuknij, aby skoczyć", "Stuknij krótko w planszę. Zimble skoczy, gdy puścisz palec.",
                "Kliknij planszę lub naciśnij spację, aby skoczyć."),
            new(GuideIcon.Move, "Przytrzymaj, aby biec", "Przytrzymaj lewą lub prawą stronę planszy. Możesz też przeciągnąć palec w bok.",
                "Użyj strzałek w lewo i w prawo albo przeciągnij myszą w bok."),
            new(GuideIcon.Jump, "Skok w biegu", "Prowadź Zimblego jednym palcem i stuknij drugim. Przytrzymaj drugi palec, by skakać przy lądowaniu.",
                "Steruj strzałkami. Przytrzymaj spację, aby skakać po każdym lądowaniu."),
        ],
        [
            OneFingerJumpLesson,
            OneFingerMoveLesson,
            new(GuideIcon.Jump, "Puść, by wyhamować", "Puść palec, by wyhamować i przerwać podskakiwanie. Dotknij planszy, by znów podskakiwać.",
                "Puść przycisk myszy, by wyhamować i przerwać podskakiwanie. Naciśnij go znów, by podskakiwać."),
        ]),
        new("Odbicia i zryw", GuideTab.Controls,
        [
            new(GuideIcon.Wall, "Odbij się w chwili kontaktu", "Skocz przy samej ścianie, by zrobić przewrót i podbić combo. Wcześniejszy skok daje zwykłe odbicie.", null),
            new(GuideIcon.Dash, "Zryw przy 3/3", "Triki ładują zryw. Przy 3/3 przesuń drugi palec w dół w powietrzu, aby ruszyć mocno w bok.",
                "Triki ładują zryw. Przy 3/3 użyj Shift lub przeciągnij myszą w dół w powietrzu."),
            DoubleJumpLesson,
        ],
        [
            OneFingerWallLesson,
            new(GuideIcon.Dash, "Zryw przy 3/3", "Triki ładują zryw. Przy 3/3 przesuń trzymany palec w dół w powietrzu.",
                "Triki ładują zryw. Przy 3/3 przeciągnij myszą w dół w powietrzu lub użyj Shift."),
            DoubleJumpLesson,
        ]),
        new("Dachy i bonusy", GuideTab.Roofs,
        [
            GuideRoofs[0],
            new(GuideIcon.Roofs, "Ruchome i oblodzone dachy", "Celuj tam, gdzie dach będzie przy lądowaniu. Na lodzie zacznij hamować wcześniej.", null),
            new(GuideIcon.Climb, "Wąskie i ryzykowne dachy", "Na wąskim dachu celuj w środek. Ryzykowny dach daje punkty i może się skruszyć.", null),
            JumpCoinLesson,
        ], null),
        new("Przeszkody na dachach", GuideTab.Roofs,
        [
            GutterLesson,
            new(GuideIcon.Hoist, "Wciągarka", "Kosz jedzie w górę i odpycha Zimblego w bok. Skacz poza torem kosza.", null),
            new(GuideIcon.Hatch, "Otwarty właz", "Otwiera się na połowie dachu. Wyląduj po stronie, na której jest jeszcze podłoże.", null),
            new(GuideIcon.Storm, "Burza i wiatr", "W burzy skaczesz niżej, a wiatr potrafi zepchnąć w bok. Celuj w bliższy, szerszy dach.", null),
        ], null),
        new("Przeszkody ze starszych tras", GuideTab.Roofs,
        [
            new(GuideIcon.Pigeon, "Gołąb", "Przecina tor lotu i może odrzucić Zimblego. Omijaj linię przelotu.", null),
            new(GuideIcon.Brick, "Spadająca cegła", "Trafienie odpycha i może zerwać combo. Omiń miejsce, w które spada cegła.", null),
            new(GuideIcon.Vent, "Para z wentylacji", "Strumień pary wybija w górę i w bok. Ląduj z dala od wylotu.", null),
            new(GuideIcon.Sign, "Wychylający się szyld", "Trafienie odpycha i może zmniejszyć ładunek zrywu. Skacz poza zasięgiem szyldu.", null),
        ], null),
        new("Kampania i powtórki", GuideTab.Modes,
        [
            new(GuideIcon.Campaign, "Meta etapu", "Wyląduj na ostatnim dachu, aby ukończyć etap i odblokować następny.", null),
            new(GuideIcon.Campaign, "Darmowy punkt zapisu", "Na długich trasach zapis jest co 100 dachów. Podczas odliczania 3–2–1 możesz ruszać się w bok.", null),
            CrystalLesson,
            CampaignCoinLesson,
        ], null),
        new("Warsztat i magnes", GuideTab.Workshop,
        [
            new(GuideIcon.Jump, "Ulepszenia za złoto", "Kup wyższy skok, szybszy bieg, mocniejszy zryw, lepszą trampolinę lub trwalszy dach.", null),
            new(GuideIcon.Magnet, "Magnes działa automatycznie", "Przyciąga złote i fioletowe monety, gdy znajdziesz się dostatecznie blisko. Wyższy poziom zwiększa zasięg.", null),
            new(GuideIcon.GoldCoin, "Magnes na poziomie 4/10", "Sięga na około dwie szerokości Zimblego. Każda złota moneta daje 1 monetę do portfela.", null),
            new(GuideIcon.Climb, "Gdzie działają ulepszenia", "Ulepszenia działają we Wspinaczce. Kampania, Trasa dnia i próby online mają ustalone zasady.", null),
        ], null),
    ];
}
