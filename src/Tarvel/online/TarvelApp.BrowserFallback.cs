using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

// A page the system browser could not open (no browser, or it failed to start): the game says so,
// copies the address to the clipboard and shows it in a note over the screen, so the player can
// open it in a browser by hand. A sign-in keeps waiting meanwhile: its page is still good.
public sealed partial class TarvelApp
{
    internal const string BrowserUnavailableText = "Nie udało się otworzyć przeglądarki.";
    internal const string BrowserAddressCopiedText = "Adres skopiowano do schowka. Wklej go w przeglądarce:";
    internal const string BrowserNoteCloseText = "Zamknij";

    /// <summary>The address the note shows; empty while no note is shown.</summary>
    internal string browserFallbackAddress = "";
    /// <summary>The note shows the page of the sign-in under way (it goes when the sign-in ends).</summary>
    internal bool browserFallbackForSignIn;
    string browserFallbackLines = "";

    internal bool BrowserNoteShown => browserFallbackAddress.Length > 0;

    /// <summary>Opens the page in the system browser; when it cannot, copies the address and shows the note. True when the browser took it.</summary>
    internal bool OpenInBrowser(string address, bool signIn = false)
    {
        if (platform.Browser.Open(address))
            return true;
        platform.Clipboard.SetText(address);
        ShowBrowserNote(address, signIn);
        return false;
    }

    internal void ShowBrowserNote(string address, bool signIn)
    {
        browserFallbackAddress = address;
        browserFallbackForSignIn = signIn;
        browserFallbackLines = BreakAddress(address, BrowserNoteLineLength);
    }

    internal void CloseBrowserNote()
    {
        browserFallbackAddress = "";
        browserFallbackLines = "";
        browserFallbackForSignIn = false;
    }

    /// <summary>Characters per line of the address: an address has no spaces to wrap at, so it is broken at a fixed length that fits the note's width in its small type.</summary>
    internal const int BrowserNoteLineLength = 36;

    internal static string BreakAddress(string address, int length)
    {
        if (address.Length <= length)
            return address;
        var lines = new System.Text.StringBuilder(address.Length + address.Length / length);
        for (int i = 0; i < address.Length; i += length)
        {
            if (i > 0)
                lines.Append('\n');
            lines.Append(address, i, Math.Min(length, address.Length - i));
        }
        return lines.ToString();
    }

    internal const float BrowserNoteHeight = 272f;
    /// <summary>Over the screen behind the note, which takes no press meanwhile.</summary>
    static readonly Color32 BrowserNoteShade = Color32.HexAlpha(0x060919B0);

    /// <summary>The note over the screen; the screen below takes no press while it is shown.</summary>
    internal void DrawBrowserNote()
    {
        float y = (layoutHeight - BrowserNoteHeight) / 2f;
        Fill(new Rect(0f, 0f, CanvasWidth, layoutHeight), BrowserNoteShade);
        DrawPanel(new Rect(22f, y, 356f, BrowserNoteHeight));
        Label(new Rect(38f, y + 14f, 324f, 48f), BrowserUnavailableText, 17, Ink, Anchor.MiddleLeft, true, true);
        Label(new Rect(38f, y + 66f, 324f, 40f), BrowserAddressCopiedText, 13, Muted, Anchor.UpperLeft, false, true);
        LabelRaw(new Rect(38f, y + 110f, 324f, 100f), browserFallbackLines, 12, Ink, Anchor.UpperLeft, false, true);
        if (Button(new Rect(38f, y + BrowserNoteHeight - 58f, 324f, 44f), BrowserNoteCloseText, ButtonTint.Standard, 15))
            CloseBrowserNote();
    }
}
