using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Profile;

namespace Tarvel;

/// <summary>
/// The two ways the controls are taught. The pre-play tutorial is an eight-page picture book that
/// stands once per save owner before the first daily route, verified online round or campaign
/// round (and can be browsed from the guide); its pages are here, its screen keeps its own state
/// (<see cref="TarvelPreplayScreen"/>). The first-stage training walks a new player over the first
/// three roofs of campaign stage 1. Both record that the controls were learned.
/// </summary>
public sealed partial class TarvelApp : ITarvelPreplayHost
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

    /// <summary>The training step of the running round.</summary>
    internal WarsawTrainingStep warsawTraining;
    /// <summary>The runner's x when the Move step began.</summary>
    internal float warsawTrainingStartX;

    /// <summary>A profile exists and its owner has not passed the tutorial yet.</summary>
    internal bool NeedsPreplayTutorial => profile.HasProfile && platform.Preferences.GetInt(PreplayTutorialKey, 0) == 0;

    TarvelPreplayScreen? preplayScreen;

    /// <summary>The pre-play tutorial of this app, made on first use.</summary>
    internal TarvelPreplayScreen PreplayScreen => preplayScreen ??= new(this, this, ClosePreplayScreen);

    /// <summary>Opens the tutorial on its first page; with a start action it stands before a round, without one it is browsed.</summary>
    internal void OpenPreplayTutorial(Action? start, string startLabel)
    {
        if (view == View.PreplayTutorial)
            return;
        PreplayScreen.PreparePreplayTutorial(start, startLabel);
        OpenScreen(PreplayScreen);
    }

    void ClosePreplayScreen()
    {
        if (screens.Shown(view) == preplayScreen)
            CloseScreen();
    }

    /// <summary>The tutorial is passed and the controls are learned (on this device, for every profile); progress changed.</summary>
    internal void MarkControlsLearned()
    {
        var preferences = platform.Preferences;
        preferences.SetInt(PreplayTutorialKey, 1);
        preferences.SetInt(ControlIntroPreferenceKey, 1);
        TarvelProfile.SaveProgressChanges(preferences);
    }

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

    // ---- what the tutorial reads of the app ---------------------------------------------------

    View ITarvelPreplayHost.View => view;
    void ITarvelPreplayHost.MarkControlsLearned() => MarkControlsLearned();

    void ITarvelPreplayHost.MarkPreplayTutorialPassed()
    {
        // the tutorial's own flag is not part of the progress document
        platform.Preferences.SetInt(PreplayTutorialKey, 1);
        platform.Preferences.Save();
    }
}
