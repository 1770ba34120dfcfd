using System.Globalization;

namespace Tarvel;

public sealed partial class TarvelRun
{
    /// <summary>
    /// A text the run shows (a popup, the last trick, the combo line) kept as its parts: a fixed
    /// text, or one with a count, the jump multiplier or the combo figures to write out. The tick
    /// only records the parts; the characters are made when something reads the text, so a trick
    /// or a coin makes no string at any count.
    /// </summary>
    internal readonly struct RunText : IEquatable<RunText>
    {
        enum Form : byte { Fixed, Counted, JumpBonus, ComboLine }

        readonly string? label;
        readonly int count;
        readonly int multiplier;
        readonly int points;
        readonly Form form;

        RunText(string? label, int count, int multiplier, int points, Form form)
        {
            this.label = label;
            this.count = count;
            this.multiplier = multiplier;
            this.points = points;
            this.form = form;
        }

        public static implicit operator RunText(string? text) => new(text, 0, 0, 0, Form.Fixed);

        /// <summary>The label followed by the count in decimal digits.</summary>
        public static RunText Counted(string label, int count) => new(label, count, 0, 0, Form.Counted);

        /// <summary>"Skok ×" and the jump height multiplier after the given number of jump coins.</summary>
        public static RunText JumpBonus(int coins) => new(null, coins, 0, 0, Form.JumpBonus);

        /// <summary>A combo-keeping trick's line: its name, " · ×", the multiplier, " · +", the points and " pkt".</summary>
        public static RunText ComboLine(RunText name, int multiplier, int points) =>
            new(name.label, name.form == Form.Counted ? name.count : -1, multiplier, points, Form.ComboLine);

        public bool Equals(RunText other) =>
            form == other.form && count == other.count && multiplier == other.multiplier && points == other.points
            && string.Equals(label, other.label, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is RunText other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(label, count, multiplier, points, form);

        /// <summary>The text itself; a fixed text or a small count comes without making a string.</summary>
        public string Spell()
        {
            switch (form)
            {
                case Form.Fixed:
                    return label ?? "";
                case Form.Counted when count < countedTexts.Length && ReferenceEquals(label, SkippedRoofsPrefix):
                    return countedTexts[count];
                case Form.JumpBonus when count >= 0 && count < jumpBonusTexts.Length:
                    return jumpBonusTexts[count];
            }
            return SpelledTexts.Get(this);
        }

        internal string Build() => form switch
        {
            Form.Counted => label + Decimal(count),
            Form.JumpBonus => FormatJumpBonus(count),
            Form.ComboLine => (count >= 0 ? label + Decimal(count) : label) + " · ×" + Decimal(multiplier)
                + " · +" + Decimal(points) + " pkt",
            _ => label ?? "",
        };

        public override string ToString() => Spell();

        static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The texts written out most recently, per thread, so a reader that asks every frame for the
    /// same combo line or popup gets the same string back.
    /// </summary>
    static class SpelledTexts
    {
        const int Slots = 16;

        [ThreadStatic] static RunText[]? keys;
        [ThreadStatic] static string?[]? texts;
        [ThreadStatic] static int next;

        public static string Get(RunText text)
        {
            RunText[] k = keys ??= new RunText[Slots];
            string?[] t = texts ??= new string?[Slots];
            for (int i = 0; i < Slots; i++)
                if (t[i] is string spelled && k[i].Equals(text)) return spelled;
            string built = text.Build();
            k[next] = text;
            t[next] = built;
            next = (next + 1) % Slots;
            return built;
        }
    }

    const string SkippedRoofsPrefix = "Pominięte platformy: ";
    static readonly string[] countedTexts = BuildSkippedRoofLabels(32);

    static string[] BuildSkippedRoofLabels(int count)
    {
        var labels = new string[count + 1];
        for (int i = 0; i <= count; i++) labels[i] = SkippedRoofsPrefix + i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    // "Skok ×1.1": the jump height multiplier after n coins, one decimal, always with a point.
    static readonly string[] jumpBonusTexts = BuildJumpBonusTexts(128);

    static string[] BuildJumpBonusTexts(int count)
    {
        var texts = new string[count + 1];
        for (int n = 0; n <= count; n++) texts[n] = FormatJumpBonus(n);
        return texts;
    }

    static string FormatJumpBonus(int count) =>
        "Skok ×" + ((float)count / 10f + 1f).ToString("0.0", CultureInfo.InvariantCulture);
}
