using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

/// <summary>
/// The two web pages the game opens in the browser from its account screen: the privacy policy and
/// the help for deleting an account. They live on the service's own host.
/// </summary>
public sealed partial class TarvelService
{
    // the account screen opens these very paths on the service's host
    public const string PrivacyPolicyPath = TarvelOnline.PrivacyPolicyPath;
    public const string AccountHelpPath = TarvelOnline.AccountHelpPath;

    const string PrivacyPolicyPage = """
        <h1>Polityka prywatności</h1>
        <p>Serwis gry przechowuje tylko to, czego potrzebują rankingi, pojedynki i kopia postępu:</p>
        <ul>
        <li>nick i wybrany strój postaci,</li>
        <li>wyniki oraz zapisy rozgrywek rankingowych, rajdów i pojedynków,</li>
        <li>kopię postępu w chmurze, jeśli gra ją wysłała,</li>
        <li>identyfikator konta Google, jeśli połączysz z nim profil.</li>
        </ul>
        <p>Tokeny urządzeń i kody odzyskiwania są przechowywane wyłącznie jako skróty kryptograficzne.</p>
        <p>Konto z wszystkimi tymi danymi usuniesz w grze: Ustawienia → Prywatność i konto → Usuń konto.</p>
        """;

    const string AccountHelpPage = """
        <h1>Usuwanie konta</h1>
        <ol>
        <li>Otwórz grę na urządzeniu, na którym grasz tym profilem.</li>
        <li>Wejdź w Ustawienia → Prywatność i konto.</li>
        <li>Wybierz „Usuń konto”, a potem „Usuń konto na stałe”.</li>
        </ol>
        <p>Usunięte zostaną profil, wyniki, pojedynki, powiązanie z kontem Google i kopia postępu w chmurze.
        Tej operacji nie można cofnąć.</p>
        <p>Jeśli gra nie może potwierdzić, że profil należy do Ciebie, zaloguj się na tym urządzeniu tym samym
        kontem Google lub odzyskaj profil kodem odzyskiwania i spróbuj ponownie.</p>
        """;

    void MapPages(WebApplication web)
    {
        web.MapGet(PrivacyPolicyPath, context => WritePage(context, 200, PrivacyPolicyPage));
        web.MapGet(AccountHelpPath, context => WritePage(context, 200, AccountHelpPage));
    }
}
