namespace Tarvel.Shell;

// Each card is drawn on every GUI event; each text is made again only when what it shows changes.
internal struct TextMemo
{
    public long Key;
    public int Language;
    public string? Text;
    /// <summary>The object the text was made from (a card, a title) when the key alone does not say it.</summary>
    public object? Source;
}
