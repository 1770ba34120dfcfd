namespace Tarvel.Online;

// The connection errors the callers of the online service show when the service gives no text of
// its own. The paths, codes and records of those calls are the protocol's (TarvelProtocol).
public sealed partial class TarvelOnline
{
    // ---- fallback texts (the connection error a caller shows when the service gives no text) ----

    public const string NicknameCheckFailed = "Nie udało się sprawdzić nicku. Spróbuj ponownie.";
    public const string RankingUnavailable = "Ranking online jest chwilowo niedostępny.";
    public const string SignInUnavailable = "Logowanie jest chwilowo niedostępne.";
    public const string DeletionNotConfirmed = "Nie udało się potwierdzić usunięcia konta. Spróbuj ponownie.";
    public const string RestoreUnavailable = "Odzyskiwanie profilu jest chwilowo niedostępne.";
    public const string BackupUnavailable = "Zapis w chmurze jest chwilowo niedostępny.";
    public const string CloudDownloadUnavailable = "Pobieranie postępu z chmury jest chwilowo niedostępne.";
    public const string AttemptNeedsInternet = "Połącz się z internetem, aby rozpocząć próbę.";
    public const string PassNotConfirmed = "Nie udało się potwierdzić przepustki. Spróbuj ponownie.";
    public const string RewardsUnavailable = "Nagrody są chwilowo niedostępne. Spróbuj ponownie.";
    public const string AdUnavailable = "Reklama jest teraz niedostępna.";
}
