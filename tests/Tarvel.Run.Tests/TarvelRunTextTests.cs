namespace Tarvel;

// The run keeps its texts as parts and spells them when read; past the ready-made tables the
// spelling must still be the one the round screen and the stored tapes' digests know.
public class TarvelRunTextTests
{
    public static TheoryData<string, string> Texts()
    {
        const string skipped = "Pominięte platformy: ";
        return new()
        {
            { Spell(TarvelRun.RunText.Counted(skipped, 3)), "Pominięte platformy: 3" },
            { Spell(TarvelRun.RunText.Counted(skipped, 45)), "Pominięte platformy: 45" },
            { Spell(TarvelRun.RunText.JumpBonus(1)), "Skok ×1.1" },
            { Spell(TarvelRun.RunText.JumpBonus(2000)), "Skok ×201.0" },
            { Spell(TarvelRun.RunText.ComboLine("Odbicie od ściany", 2, 40)), "Odbicie od ściany · ×2 · +40 pkt" },
            { Spell(TarvelRun.RunText.ComboLine(TarvelRun.RunText.Counted(skipped, 40), 7, 8400)), "Pominięte platformy: 40 · ×7 · +8400 pkt" },
            { Spell(default), "" },
        };
    }

    static string Spell(TarvelRun.RunText text) => text.Spell();

    [Theory]
    [MemberData(nameof(Texts))]
    public void ATextKeptAsPartsSpellsAsWritten(string spelled, string expected) => Assert.Equal(expected, spelled);

    [Fact]
    public void ReadingTheSameTextAgainGivesTheSameString()
    {
        var line = TarvelRun.RunText.ComboLine(TarvelRun.RunText.Counted("Pominięte platformy: ", 57), 12, 20520);
        Assert.Same(line.Spell(), line.Spell());
    }
}
