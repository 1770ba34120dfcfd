using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel;

/// <summary>
/// The two ways the controls are taught. The pre-play tutorial is an eight-page picture book that
/// stands once per save owner before the first daily route, verified online round or campaign
/// round (and can be browsed from the guide); the first-stage training walks a new player over the
/// first three roofs of campaign stage 1. Both record that the controls were learned.
/// </summary>
public sealed partial class TarvelApp
{
    /// <summary>A page of the tutorial; pages with one-finger lessons show them while one-finger controls are on.</summary>
    public sealed record PreplayPage(string Title, GuideTab Tab, GuideLesson[] Lessons, GuideLesson[]? OneFingerLessons);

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

    /// <summary>The first-stage training asks for a step of at least this many units while steering.</summary>
    public const float WarsawTrainingMove = 14f;

    public enum WarsawTrainingStep { None = 0, Jump = 1, Move = 2, MovingJump = 3 }

    /// <summary>The page shown, 0 to 7.</summary>
    internal int preplayPage;
    /// <summary>What leaving by starting runs; none while browsing from the guide.</summary>
    internal Action? preplayStart;
    /// <summary>The caption of the last page's start button.</summary>
    internal string preplayStartLabel = "";
    /// <summary>The training step of the running round.</summary>
    internal WarsawTrainingStep warsawTraining;
    /// <summary>The runner's x when the Move step began.</summary>
    internal float warsawTrainingStartX;

    static readonly string[] PreplayCounters = Enumerable.Range(1, PreplayPages.Length).Select(n => n + " / " + PreplayPages.Length).ToArray();

    /// <summary>A profile exists and its owner has not passed the tutorial yet.</summary>
    internal bool NeedsPreplayTutorial => profile.HasProfile && platform.Preferences.GetInt(PreplayTutorialKey, 0) == 0;

    /// <summary>Opens the tutorial on its first page; with a start action it stands before a round, without one it is browsed.</summary>
    internal void OpenPreplayTutorial(Action? start, string startLabel)
    {
        if (view == View.PreplayTutorial)
            return;
        preplayStart = start;
        preplayStartLabel = startLabel;
        preplayPage = 0;
        preplayReturn = view;
        view = View.PreplayTutorial;
    }

    internal void ClosePreplayTutorial(bool start) => ClosePreplayTutorial(start, false);

    /// <summary>Leaves the tutorial; leaving by starting records it (and, with learnedControls, the controls too) and runs the start.</summary>
    internal void ClosePreplayTutorial(bool start, bool learnedControls)
    {
        if (view != View.PreplayTutorial)
            return;
        var action = preplayStart;
        preplayStart = null;
        view = preplayReturn;
        if (!start || action == null)
            return;
        if (learnedControls)
            MarkControlsLearned();
        else
        {
            // the tutorial's own flag is not part of the progress document
            platform.Preferences.SetInt(PreplayTutorialKey, 1);
            platform.Preferences.Save();
        }
        action();
    }

    /// <summary>The tutorial is passed and the controls are learned (on this device, for every profile); progress changed.</summary>
    internal void MarkControlsLearned()
    {
        var preferences = platform.Preferences;
        preferences.SetInt(PreplayTutorialKey, 1);
        preferences.SetInt(ControlIntroPreferenceKey, 1);
        TarvelProfile.SaveProgressChanges(preferences);
    }

    internal void DrawPreplayTutorial()
    {
        float h = layoutHeight;
        int pageIndex = Math.Clamp(preplayPage, 0, PreplayPages.Length - 1);
        var page = PreplayPages[pageIndex];
        var accent = GuideAccent(page.Tab);
        Fill(new Rect(0f, 0f, 400f, h), HomeBackground);
        float y = (h - 614f) / 2f;
        DrawRoundSheet(new Rect(16f, y, 368f, 614f), accent);

        if (Button(new Rect(28f, y + 12f, 88f, 39f), "‹ Wróć", ButtonTint.Standard, 14))
        {
            if (view == View.PreplayTutorial)
            {
                preplayStart = null;
                view = preplayReturn;
            }
            return;
        }
        Label(new Rect(124f, y + 12f, 152f, 39f), "Samouczek", 16, Muted, Anchor.MiddleCenter, true, false);
        if (preplayStart != null && Button(new Rect(284f, y + 12f, 88f, 39f), "Pomiń", ButtonTint.Standard, 14))
        {
            ClosePreplayTutorial(true, false);
            return;
        }
        Label(new Rect(26f, y + 54f, 348f, 39f), page.Title, 22, Ink, Anchor.MiddleCenter, true, false);
        DrawGuideHero(new Rect(28f, y + 96f, 344f, 114f), page.Tab);

        var lessons = PreplayLessons(page);
        float ch = lessons.Length == 3 ? 97f : 78f;
        for (int i = 0; i < lessons.Length; i++)
            DrawGuideLesson(new Rect(28f, y + 222f + (ch + 5f) * i, 344f, ch), lessons[i], accent);

        float row = y + 557f;
        if (pageIndex > 0 && Button(new Rect(28f, row, 123f, 43f), "‹ Wstecz", ButtonTint.Standard, 14))
        {
            preplayPage = pageIndex - 1;
            return;
        }
        LabelRaw(new Rect(176f, row, 48f, 43f), PreplayCounters[pageIndex], 15, Muted, Anchor.MiddleCenter, true, false);
        if (pageIndex < PreplayPages.Length - 1)
        {
            if (Button(new Rect(372f - 123f, row, 123f, 43f), "Dalej", ButtonTint.Mint, 14))
                preplayPage = pageIndex + 1;
            return;
        }
        string caption = preplayStart != null ? preplayStartLabel : "Gotowe";
        if (Button(new Rect(372f - 145f, row, 145f, 43f), caption, ButtonTint.Mint, 14))
            ClosePreplayTutorial(true, true);
    }

    /// <summary>The lessons of a page for the current control mode.</summary>
    internal GuideLesson[] PreplayLessons(PreplayPage page) =>
        gestures.OneFingerControls && page.OneFingerLessons != null ? page.OneFingerLessons : page.Lessons;

    // ---- first-stage training -----------------------------------------------------------------

    /// <summary>The round about to begin is the first campaign stage, played for the first time under rules 13 or later.</summary>
    internal bool ShouldTeachWarsawControls() =>
        campaignLocation is { Number: 1 } && !campaignRaid && campaignRulesVersion >= 13
        && !HasCompletedCampaignStage(1) && platform.Preferences.GetInt(WarsawTrainingKey, 0) != 1;

    /// <summary>Once a frame after the round's ticks: the training moves on when the step's roof or move is made.</summary>
    internal void ObserveWarsawTraining(int direction)
    {
        switch (warsawTraining)
        {
            case WarsawTrainingStep.Jump:
                if (run.Floor > 0)
                {
                    warsawTraining = WarsawTrainingStep.Move;
                    warsawTrainingStartX = run.Player.X;
                }
                break;
            case WarsawTrainingStep.Move:
                if (run.Floor > 1 || (direction != 0 && MathF.Abs(run.Player.X - warsawTrainingStartX) >= WarsawTrainingMove))
                    warsawTraining = WarsawTrainingStep.MovingJump;
                break;
            case WarsawTrainingStep.MovingJump:
                if (run.Floor > 2)
                {
                    warsawTraining = WarsawTrainingStep.None;
                    platform.Preferences.SetInt(WarsawTrainingKey, 1);
                    MarkControlsLearned();
                }
                break;
        }
    }
}
