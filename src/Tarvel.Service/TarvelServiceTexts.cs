/*
 * Holds the sentences shown to the player when a request is refused, and the exception that joins
 * one of them to an HTTP status and a machine code. Code that refuses a request creates a
 * TarvelServiceRefusal and either throws it or, as TarvelServiceRejections does, only reads its
 * code and text to build an error body. The factory methods cover refusals with a fixed status,
 * code and text. The texts are constants, so other assemblies take in a changed wording only when
 * they are rebuilt.
 */
namespace Tarvel.Service;

/// <summary>
/// The service's error replies: a Polish text for the player (the game translates it through its
/// catalogue) and a machine code the game reacts to.
/// </summary>
public static class TarvelServiceTexts
{
    /// <summary>
    /// Shared by BadRequest and Malformed below: the player reads the same sentence, and only the
    /// machine code tells the two apart.
    /// </summary>
    public const string BadRequest = "Serwer nie zrozumiał żądania.";
    /// <summary>
    /// TarvelServiceRejections uses this one text for 413, 414 and 431, each with a code of its
    /// own.
    /// </summary>
    public const string TooLarge = "Żądanie jest za duże.";
    public const string NotFound = "Nie ma takiego adresu.";
    public const string MethodNotAllowed = "Ta metoda nie jest obsługiwana.";
    public const string ServerError = "Błąd serwera. Spróbuj ponownie później.";
    public const string Unauthorized = "Nie rozpoznano gracza. Zapisz profil ponownie.";
    public const string AccountDeleted = "To konto zostało usunięte.";
    public const string NicknameTaken = "Ten nick jest już zajęty.";
    public const string UnknownSkin = "Nieznany strój postaci.";
    public const string AttemptLimit = "Wykorzystano wszystkie próby na dziś.";
    public const string DateChanged = "Rozpoczął się nowy dzień. Odśwież rozgrywkę.";
    public const string AttemptConflict = "Nie udało się wznowić rezerwacji. Spróbuj ponownie.";
    public const string DailyClosed = "Rozgrywka dnia jest już rozliczona.";
    public const string UnsupportedRules = "Serwer nie obsługuje tej wersji zasad.";
    public const string InvalidReplay = "Zapis rozgrywki jest nieprawidłowy.";
    public const string InvalidLoadout = "Nieprawidłowe ulepszenia rozgrywki.";
    public const string UnknownTicket = "Nie ma takiej rozgrywki.";
    public const string TicketUsed = "Ten wynik został już wysłany.";
    public const string TicketExpired = "Czas na wysłanie tego wyniku minął.";
    public const string UnknownDuel = "Nie ma takiego pojedynku.";
    public const string DuelClosed = "Ten pojedynek nie czeka na Twoją próbę.";
    public const string DuelNotInvited = "Na to zaproszenie może odpowiedzieć tylko zaproszony gracz.";
    public const string DuelSelf = "Nie możesz wyzwać samego siebie.";
    public const string DuelExists = "Z tym graczem masz już otwarty pojedynek.";
    public const string UnknownPlayer = "Nie ma takiego gracza.";
    public const string NoPodium = "Podium nie zostało jeszcze rozliczone.";
    public const string UnknownLevel = "Nie ma takiego etapu.";
    public const string PassRequired = "Nie masz przepustki, aby pominąć ten etap.";
    public const string PackageDrawn = "Dzisiejsza paczka została już otwarta.";
    public const string PackageDayChanged = "Rozpoczął się nowy dzień. Czeka na Ciebie nowa paczka.";
    public const string SkipNotAllowed = "Przepustką można zaliczyć tylko następny etap.";
    public const string MisdirectedRequest = "Serwer odpowiada tylko na tym komputerze.";
    public const string UnsupportedMediaType = "Serwer przyjmuje tylko dane JSON.";
    public const string InvalidEncoding = "Tekst żądania nie jest poprawnym UTF-8.";
    /// <summary>
    /// Goes out with status 408 when TarvelServiceRejections fills in a bodiless timeout answer.
    /// </summary>
    public const string RequestTimeout = "Żądanie nie dotarło na czas.";
    public const string RateLimited = "Zbyt wiele prób. Spróbuj ponownie za chwilę.";
}

/// <summary>A refused request: its status, machine code and text. Thrown inside a transaction it also rolls the transaction back.</summary>
public sealed class TarvelServiceRefusal(int status, string code, string text) : Exception(text)
{
    /// <summary>
    /// The status is kept as a plain number, and nothing here checks it against the code; whoever
    /// calls the constructor must pair them correctly.
    /// </summary>
    public int Status { get; } = status;
    public string Code { get; } = code;
    /// <summary>
    /// The same string as the exception's Message, since the constructor passes it to the base
    /// class as well. Whatever is put here can therefore reach the player.
    /// </summary>
    public string Text { get; } = text;

    /// <summary>
    /// Builds a new object on each call, because an exception records its stack trace when thrown
    /// and should not be shared between requests.
    /// </summary>
    public static TarvelServiceRefusal BadRequest() => new(400, TarvelOnline.BadRequestCode, TarvelServiceTexts.BadRequest);
    /// <summary>A body that is not a JSON object of the call's record (or of the right member types).</summary>
    public static TarvelServiceRefusal Malformed() => new(400, TarvelOnline.MalformedRequestCode, TarvelServiceTexts.BadRequest);

    /// <summary>
    /// Carries the general text about an unknown address. A missing player, duel, ticket or stage
    /// has a text of its own above.
    /// </summary>
    public static TarvelServiceRefusal NotFound() => new(404, TarvelOnline.NotFoundCode, TarvelServiceTexts.NotFound);
}
