/*
 * Checks how Polish texts are turned into the language in use: lookup, numbered status texts,
 * formatting, the choice of language and the loading of the catalogue. TarvelLocale is static, so
 * nearly every test first calls Install, which gives it a store, a system language and a callback
 * that supplies the catalogue, and Dispose resets it afterwards. xUnit creates a new instance for
 * each test case, so the store, the warnings and the read counter start fresh. Languages are
 * numbered by catalogue column: 0 Polish, 1 English, 2 German, 3 French, 4 Spanish, 5 Russian.
 */
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// Tests in one collection do not run in parallel with each other, which matters because they all
/// change the same static locale state.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class TarvelLocaleTests : IDisposable
{
    /// <summary>
    /// Six tab-separated cells to a row, the Polish key first. Some rows are odd on purpose: Sklep
    /// has an empty English cell, and the Zebrano row has an English cell asking for a value {2}
    /// and a German one with an unclosed brace. A doubled backslash before n puts the two
    /// characters \n into the catalogue, which the loader must turn into a line break.
    /// </summary>
    const string Catalogue =
        "# a comment row\n" +
        "Kampania\tCampaign\tKampagne\tCampagne\tCampaña\tКампания\n" +
        "Sklep\t\tLaden\tBoutique\tTienda\tМагазин\n" +
        "Dwie\\nlinie\tTwo\\nlines\tZwei\\nZeilen\tDeux\\nlignes\tDos\\nlíneas\tДве\\nстроки\n" +
        "Punkt zapisu · {0}. piętro\tCheckpoint · floor {0}\tSpeicherpunkt · {0}. Etage\tPoint de sauvegarde · étage {0}\tPunto de control · piso {0}\tТочка сохранения · {0} этаж\n" +
        "Pominięte platformy: {0}\tSkipped platforms: {0}\tÜbersprungene Plattformen: {0}\tPlateformes sautées : {0}\tPlataformas saltadas: {0}\tПропущено платформ: {0}\n" +
        "Zebrano {0} z {1}\tCollected {0} of {2}\tGesammelt: {0} von {1\t{0} sur {1}\t{0} de {1}\t{0} из {1}\n" +
        "Czas: {0} s\tTime: {0} s\tZeit: {0} s\tTemps : {0} s\tTiempo: {0} s\tВремя: {0} с\n" +
        "Wynik: {0:N0}\tScore: {0:N0}\tPunkte: {0:N0}\tScore : {0:N0}\tPuntos: {0:N0}\tОчки: {0:N0}\n" +
        "Do {0}\tUntil {0}\tBis {0}\tJusqu'au {0}\tHasta el {0}\tДо {0}\n";

    readonly PreferenceStore store = new();
    readonly List<string> warnings = [];
    /// <summary>
    /// Counts calls of the catalogue callback, so a test can tell when, and how often, the
    /// catalogue is really read.
    /// </summary>
    int catalogueReads;

    public void Dispose()
    {
        // Clears the static configuration before the store it was given is disposed, so the next
        // test does not meet either.
        TarvelLocale.Reset();
        store.Dispose();
    }

    /// <summary>
    /// A null code leaves the preference unset, so the system language decides. The code is stored
    /// before Configure because the language is resolved once and later changes to the store are
    /// not re-read.
    /// </summary>
    void Install(string? storedCode, string systemLanguage = "pl", string catalogue = Catalogue)
    {
        if (storedCode is not null)
            store.SetString(TarvelLocale.Preference, storedCode);
        TarvelLocale.Configure(store, systemLanguage, () =>
        {
            catalogueReads++;
            return [new TarvelLocale.Resource("Test", catalogue)];
        }, warnings.Add);
    }

    /// <summary>
    /// A gap in the catalogue must show Polish, never a blank: an unknown text, a different case, a
    /// trailing space and an empty cell all return the text that was asked for. Line breaks are
    /// unescaped on the catalogue's side only, so asking with a literal backslash and n finds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("pl", "Kampania", "Kampania")]
    [InlineData("en", "Kampania", "Campaign")]
    [InlineData("ru", "Kampania", "Кампания")]
    [InlineData("en", "Sklep", "Sklep")] // empty English cell
    [InlineData("de", "Sklep", "Laden")]
    [InlineData("en", "kampania", "kampania")] // exact, case-sensitive key
    [InlineData("en", "Kampania ", "Kampania ")]
    [InlineData("fr", "Nieznany tekst", "Nieznany tekst")]
    [InlineData("en", "Dwie\nlinie", "Two\nlines")] // key and cell both carry a real line break
    [InlineData("en", "Dwie\\nlinie", "Dwie\\nlinie")]
    [InlineData("en", "", "")]
    [InlineData("en", null, null)]
    public void TextLooksUpTheExactPolishTextAndFallsBackToIt(string code, string? polish, string? expected)
    {
        Install(code);
        Assert.Equal(expected, TarvelLocale.Text(polish));
    }

    /// <summary>
    /// The number is whatever stands between the fixed Polish words, and it is carried over as
    /// text: "1 200" stays "1 200" in English instead of becoming "1,200", and an empty number
    /// still matches, giving "Checkpoint · floor ". A text in neither form is looked up like any
    /// other.
    /// </summary>
    [Theory]
    [InlineData("de", "Punkt zapisu · 300. piętro", "Speicherpunkt · 300. Etage")]
    [InlineData("en", "Punkt zapisu · 1 200. piętro", "Checkpoint · floor 1 200")]
    [InlineData("pl", "Punkt zapisu · 300. piętro", "Punkt zapisu · 300. piętro")]
    [InlineData("en", "Punkt zapisu · . piętro", "Checkpoint · floor ")]
    [InlineData("en", "Punkt zapisu · 300", "Punkt zapisu · 300")] // no suffix: an ordinary text
    [InlineData("fr", "Pominięte platformy: 3", "Plateformes sautées : 3")]
    [InlineData("es", "Pominięte platformy: ", "Plataformas saltadas: ")]
    [InlineData("en", "Kampania", "Campaign")]
    [InlineData("en", "", "")]
    public void StatusTranslatesTheTwoNumberedFormsThroughTheirTemplates(string code, string polish, string expected)
    {
        Install(code);
        Assert.Equal(expected, TarvelLocale.Status(polish));
    }

    /// <summary>
    /// There are two steps of falling back. When the translated cell does not fit the values, the
    /// Polish template is filled instead, so 3 and 5 give "Zebrano 3 z 5" in English. When the
    /// Polish template does not fit either, as with {1} and a single value, it is returned
    /// unfilled.
    /// </summary>
    [Theory]
    [InlineData("en", "Zebrano {0} z {1}", new object[] { 3, 5 }, "Zebrano 3 z 5")] // cell names {2}
    [InlineData("de", "Zebrano {0} z {1}", new object[] { 3, 5 }, "Zebrano 3 z 5")] // cell has an unclosed brace
    [InlineData("fr", "Zebrano {0} z {1}", new object[] { 3, 5 }, "3 sur 5")]
    [InlineData("en", "Zła {1}", new object[] { 1 }, "Zła {1}")] // the Polish template itself does not fit
    [InlineData("pl", "Zła {", new object[] { 1 }, "Zła {")]
    public void FormatNeverThrowsOnATemplateThatDoesNotFitItsValues(string code, string polish, object[] values, string expected)
    {
        Install(code);
        Assert.Equal(expected, TarvelLocale.Format(polish, values));
    }

    [Theory]
    // the language in use decides how numbers are written, whatever the device's own culture
    [InlineData("en", "pl-PL", "Wynik: {0:N0}", 1234567, "Score: 1,234,567")]
    [InlineData("en", "en-US", "Wynik: {0:N0}", 1234567, "Score: 1,234,567")]
    [InlineData("de", "en-US", "Wynik: {0:N0}", 1234567, "Punkte: 1.234.567")]
    [InlineData("pl", "en-US", "Wynik: {0:N0}", 1234567, "Wynik: 1\u00A0234\u00A0567")]
    [InlineData("en", "pl-PL", "Czas: {0} s", 1.5, "Time: 1.5 s")]
    [InlineData("pl", "en-GB", "Czas: {0} s", 1.5, "Czas: 1,5 s")]
    public void FormatWritesValuesTheWayTheLanguageInUseWritesThem(string code, string culture, string polish, object value, string expected)
    {
        Install(code);
        var previous = CultureInfo.CurrentCulture;
        // Most cases pair the language with a culture that writes numbers differently, so a result
        // formatted by the current culture would show up: under pl-PL, 1.5 would become "1,5" in
        // English.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(expected, TarvelLocale.Format(polish, value));
        }
        finally
        {
            // Put back even when the assertion fails, so the changed culture does not leak into
            // later tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The weeks follow the ISO calendar. Week 1 of 2026 starts on Monday 29 December 2025, so week
    /// 51 starts 350 days later, on 14 December. 2026 has 53 weeks, the last ending on 3 January
    /// 2027, which is why W53 is a valid week while W54 is returned unchanged.
    /// </summary>
    [Theory]
    // language, a score, a day, a week, a save time and a deadline (27.12.2026 at 15:05 on the
    // device's clock): Polish as the layouts were made for, each other language its own way; a week
    // runs from its Monday to its Sunday, the first day without its year unless the week crosses into the next
    [InlineData("pl", 1350, "1\u00A0350", "27.12.2026", "2026-W51", "14.12 – 20.12.2026", "27.12.2026, 15:05", "Do 27.12, 15:05")]
    [InlineData("en", 1350, "1,350", "12/27/2026", "2026-W53", "12/28/2026 – 1/3/2027", "12/27/2026 3:05\u202FPM", "Until 12/27 3:05\u202FPM")]
    [InlineData("de", 1350, "1.350", "27.12.2026", "2026-W51", "14.12 – 20.12.2026", "27.12.2026 15:05", "Bis 27.12 15:05")]
    [InlineData("fr", 1234567, "1\u202F234\u202F567", "27/12/2026", "2026-W01", "29/12/2025 – 04/01/2026", "27/12/2026 15:05", "Jusqu'au 27/12 15:05")]
    [InlineData("es", 1234567, "1.234.567", "27/12/2026", "2026-W51", "14/12 – 20/12/2026", "27/12/2026 15:05", "Hasta el 27/12 15:05")]
    [InlineData("ru", 1350, "1\u00A0350", "27.12.2026", "2027-W01", "04.01 – 10.01.2027", "27.12.2026 15:05", "До 27.12 15:05")]
    public void ScoresDaysWeeksAndTimesAreWrittenTheWayTheLanguageWritesThem(string code, int score, string grouped, string day,
        string week, string weekShown, string saved, string deadline)
    {
        Install(code);
        // Built from local time, so 15:05 is expected in whatever time zone the test runs. The
        // deadline is passed as round-trip text with its offset and has to come out as the same
        // local time.
        var savedAt = new DateTimeOffset(new DateTime(2026, 12, 27, 15, 5, 0, DateTimeKind.Local));
        Assert.Equal((grouped, day, weekShown, saved, deadline),
            (TarvelText.FormatScore(score), TarvelText.FormatCardDate("2026-12-27"), TarvelText.FormatCardDate(week), TarvelText.FormatSaveTime(savedAt),
                TarvelText.FormatOnlineDeadline(savedAt.ToString("o", CultureInfo.InvariantCulture))));
        // what is neither a day nor a week of the calendar is shown as it came
        foreach (string other in new[] { "2026-W54", "2026-W00", "2026-w51", "2026W51x", "week 51", "" })
            Assert.Equal(other, TarvelText.FormatCardDate(other));
    }

    /// <summary>
    /// A system name is matched by its language part, so "en_US.UTF-8" gives 1 and "es-MX" gives 4,
    /// while an unsupported or empty one gives Polish, 0. Only a valid stored code counts as an
    /// explicit selection.
    /// </summary>
    [Theory]
    [InlineData("de", "fr", 2, true)]
    [InlineData("xx", "fr", 3, false)] // unknown stored code: the system language draws, the picker is still due
    [InlineData("DE", "ru", 5, false)] // stored codes match exactly
    [InlineData(null, "en_US.UTF-8", 1, false)]
    [InlineData(null, "es-MX", 4, false)]
    [InlineData(null, "pt-BR", 0, false)]
    [InlineData(null, "", 0, false)]
    public void SelectedComesFromTheStoredCodeElseTheSystemLanguage(string? stored, string system, int expected, bool explicitSelection)
    {
        Install(stored, system);
        Assert.Equal(expected, TarvelLocale.Selected);
        Assert.Equal(explicitSelection, TarvelLocale.HasExplicitSelection);
        // Working out the language must not write: an unknown stored code stays as it was and
        // nothing is flushed.
        Assert.Equal(stored ?? "", store.GetString(TarvelLocale.Preference));
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void SelectStoresAndFlushesAndTakesEffectAtOnce()
    {
        Install(null, "fr");
        // No code is stored, so French comes from the system language; once this lookup returns,
        // that choice is settled.
        Assert.Equal("Campagne", TarvelLocale.Text("Kampania"));

        // resolved once: a later change to the store is not re-read
        store.SetString(TarvelLocale.Preference, "en");
        Assert.Equal(3, TarvelLocale.Selected);

        TarvelLocale.Select(4);
        Assert.Equal(4, TarvelLocale.Selected);
        Assert.True(TarvelLocale.HasExplicitSelection);
        Assert.Equal("es", store.GetString(TarvelLocale.Preference));
        // Nothing is left pending, so Select has flushed the new code itself and the caller need
        // not.
        Assert.Equal(0, store.PendingCount);
        Assert.Equal("Campaña", TarvelLocale.Text("Kampania"));
        // The valid numbers are 0 to 5, so 6 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => TarvelLocale.Select(6));
    }

    [Fact]
    public void StatusOfAnUnchangedTextIsNotFormattedAgainEachFrame()
    {
        Install("en");
        var checkpoint = TarvelLocale.Status("Punkt zapisu · 300. piętro");
        var skipped = TarvelLocale.Status("Pominięte platformy: 2");
        // Same compares references: an equal string built anew would fail. The checkpoint text is
        // asked for again after the skipped-platforms text, so the two forms must not push each
        // other's result out.
        Assert.Same(checkpoint, TarvelLocale.Status("Punkt zapisu · 300. piętro"));
        Assert.Same(skipped, TarvelLocale.Status("Pominięte platformy: 2"));
        // A changed number must produce a new text, not the remembered one for 300.
        Assert.Equal("Checkpoint · floor 400", TarvelLocale.Status("Punkt zapisu · 400. piętro"));

        // The Polish input is the same as in the last call, so only a result remembered without
        // regard to the language would still be English here.
        TarvelLocale.Select(2);
        Assert.Equal("Speicherpunkt · 400. Etage", TarvelLocale.Status("Punkt zapisu · 400. piętro"));
        TarvelLocale.Select(0);
        Assert.Equal("Punkt zapisu · 400. piętro", TarvelLocale.Status("Punkt zapisu · 400. piętro"));
    }

    [Fact]
    public void CatalogueIsReadOnceOnTheFirstTranslationThatNeedsIt()
    {
        Install("pl");
        TarvelLocale.Text("Kampania");
        TarvelLocale.Status("Punkt zapisu · 300. piętro");
        // Polish texts are their own translation, so neither call has any need of the catalogue.
        Assert.Equal(0, catalogueReads);

        TarvelLocale.Select(1);
        Assert.Equal("Campaign", TarvelLocale.Text("Kampania"));
        TarvelLocale.Select(2);
        Assert.Equal("Kampagne", TarvelLocale.Text("Kampania"));
        // One read serves both languages, as the loaded rows keep all their columns; switching
        // must not load them again.
        Assert.Equal(1, catalogueReads);
    }

    [Fact]
    public void WithoutConfigurationOrCatalogueEveryTextStaysPolish()
    {
        TarvelLocale.Reset();
        Assert.Equal(0, TarvelLocale.Selected);
        Assert.Equal("Kampania", TarvelLocale.Text("Kampania"));

        // Without a catalogue source the system language is still chosen, but lookups find nothing
        // and return Polish, and Format still fills in the Polish template.
        TarvelLocale.Configure(store, "en", resources: null);
        Assert.Equal(1, TarvelLocale.Selected);
        Assert.Equal("Kampania", TarvelLocale.Text("Kampania"));
        Assert.Equal("Zebrano 3 z 5", TarvelLocale.Format("Zebrano {0} z {1}", 3, 5));
    }

    [Fact]
    public void ThePlatformGivesTheCatalogueFolderAndTheLogForWarnings()
    {
        var root = Path.Combine(Path.GetTempPath(), "tarvel-locale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, TarvelLocale.ResourceFolder));
        try
        {
            // The second row has two cells instead of six, so it is rejected and reported, while
            // the good row before it still loads. The warning names the file without its
            // extension, and the row's key.
            File.WriteAllText(Path.Combine(root, TarvelLocale.ResourceFolder, "Shell.tsv"),
                "Kampania\tCampaign\tKampagne\tCampagne\tCampaña\tКампания\nZły wiersz\tBad row\n");
            using var platform = Platform.Headless(PlatformInfo.Desktop("en"), root);
            TarvelLocale.Configure(platform);
            Assert.Equal("Campaign", TarvelLocale.Text("Kampania"));
            Assert.Equal([(LogLevel.Warning, "Invalid localization row in Shell: Zły wiersz")], platform.Log.Lines);

            // Made without a root folder, so there is no catalogue to find and the English device
            // shows Polish.
            using var bare = Platform.Headless(PlatformInfo.Desktop("en"));
            TarvelLocale.Configure(bare);
            Assert.Equal("Kampania", TarvelLocale.Text("Kampania"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void LoadCatalogKeepsTheFirstRowOfAKeyAndWarnsAboutBadRows()
    {
        // Each row tries one rule. The byte order mark must not become part of the first key, and
        // a row starting with # is skipped although it has six cells. Of the two blank lines, just
        // one is reported, with an empty key. Pięć has five cells and Tabulator seven, so both are
        // refused, and the extra carriage return after the Russian cell must not remain in its
        // text.
        var first = "\uFEFFKampania\tCampaign\tKampagne\tCampagne\tCampaña\tКампания\r\n" +
                    "# Sklep\tShop\tLaden\tBoutique\tTienda\tМагазин\r\n" +
                    "\n" +
                    "\r\n" +
                    "Pięć\tFive\tFünf\tCinq\tCinco\n" +
                    "Dwa\\nsłowa\tTwo\\nwords\tZwei\\nWörter\tDeux\\nmots\tDos\\npalabras\tДва\\nслова\r\r\n" +
                    "Tabulator\tTab\tTab\tTab\tTab\tTab\tTab\n";
        // Kampania repeats a key of the first resource and is reported. Sklep is accepted without
        // a warning, because its earlier row was only a comment, and it loads although no line
        // break ends it.
        var second = "Kampania\tQuest\tQuest\tQuest\tQuest\tQuest\n" +
                     "Sklep\tShop\tLaden\tBoutique\tTienda\tМагазин";
        var catalog = TarvelLocale.LoadCatalog(
            [new TarvelLocale.Resource("First", first), new TarvelLocale.Resource("Second", second)], warnings.Add);

        // Sorted before comparing, since a dictionary promises no order of its keys.
        Assert.Equal(["Dwa\nsłowa", "Kampania", "Sklep"], catalog.Keys.Order(StringComparer.Ordinal));
        // Column 1 is English; "Quest" here would mean that the later row had replaced the first.
        Assert.Equal("Campaign", catalog["Kampania"][1]);
        Assert.Equal("Два\nслова", catalog["Dwa\nsłowa"][5]);
        Assert.Equal(
            [
                "Invalid localization row in First: ",
                "Invalid localization row in First: Pięć",
                "Invalid localization row in First: Tabulator",
                "Duplicate localization key in Second: Kampania",
            ],
            warnings);
    }

    [Fact]
    public void ReadFolderListsTheTextFilesOfAFolderByName()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarvel-locale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Written in reverse order, so that the expected a before b shows the sorting by name.
            // Both .tsv and .txt files are taken, the .md file is left out, and resource names
            // lose their extension.
            File.WriteAllText(Path.Combine(folder, "b.tsv"), "B");
            File.WriteAllText(Path.Combine(folder, "a.txt"), "A");
            File.WriteAllText(Path.Combine(folder, "notes.md"), "M");
            Assert.Equal(
                [new TarvelLocale.Resource("a", "A"), new TarvelLocale.Resource("b", "B")],
                TarvelLocale.ReadFolder(folder, warnings.Add));
            // A missing folder gives an empty list rather than an exception.
            Assert.Empty(TarvelLocale.ReadFolder(Path.Combine(folder, "missing"), warnings.Add));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
