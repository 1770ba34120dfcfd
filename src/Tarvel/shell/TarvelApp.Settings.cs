namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void DisposeSettingsArt() { }
    /// <summary>Stand-in for the accessibility row under the round menus.</summary>
    internal void DrawAccessibilityButtons(float y) { }
}
