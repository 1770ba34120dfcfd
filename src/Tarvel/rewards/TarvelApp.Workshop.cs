namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool workshopJumpPreviewOpen;
    internal void DrawShop() { }
    internal void ResetWorkshop() { }

    /// <summary>Copies the bought levels into the run, except into a round that is recorded or ranked.</summary>
    internal void ApplyUpgrades()
    {
        if (onlineRound || campaignLocation != null || (regularRun != null && run.Running))
            return;
        RankedLoadout l = ReadRankedLoadout();
        run.SetUpgrades(l.jump, l.speed, l.dash, l.magnet, l.doubleJump, l.skinBonus, l.trampoline, l.crumble);
    }
}
