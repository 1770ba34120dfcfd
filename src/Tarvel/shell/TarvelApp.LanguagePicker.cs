namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool languagePickerOpen;
    internal void DrawLanguagePicker() { }
    internal void DisposeLanguageFlags() { }
}
