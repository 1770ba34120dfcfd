namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool workshopJumpPreviewOpen;
    internal void DrawShop() { }
    internal void ResetWorkshop() { }
}
