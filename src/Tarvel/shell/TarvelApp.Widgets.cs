namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool Button(Engine.Rect rect, string polish, ButtonTint tint, int size, bool enabled = true, bool audible = true) => false;
}
