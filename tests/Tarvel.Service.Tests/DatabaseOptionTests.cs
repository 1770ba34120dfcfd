/*
 * Parses command lines and a stand-alone environment lookup into service options, and checks which
 * database wins, which inputs are refused and that the password stays out of errors and
 * descriptions.
 */
namespace Tarvel.Service.Tests;

/// <summary>How the shared database is named on the command line and in the environment, and that its password never shows.</summary>
[NoStore]
public sealed class DatabaseOptionTests
{
    /// <summary>
    /// Put into the connection strings as a marker, so that any message repeating the password can
    /// be found by a plain search.
    /// </summary>
    const string Secret = "hunter2-Sekret";
    const string Good = "Host=127.0.0.1;Port=5433;Database=tarvel;Username=service;Password=" + Secret;

    /// <summary>
    /// The option wins over the variable, and the variable counts only when no option is given. A
    /// data folder also beats the variable, leaving the database null, so a variable set for the
    /// whole machine does not override an explicit folder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--database", Good }, null, Good)]
    [InlineData(new[] { "--database=" + Good }, null, Good)]
    [InlineData(new string[0], Good, Good)]
    [InlineData(new[] { "--database", "Host=db.internal;Database=other;Username=x" }, Good, "Host=db.internal;Database=other;Username=x")]
    [InlineData(new[] { "--data", "/tmp/tarvel-here" }, null, null)]
    [InlineData(new[] { "--data", "/tmp/tarvel-here" }, Good, null)]
    public void TheDatabaseComesFromTheOptionOrElseTheVariable(string[] args, string? variable, string? expected)
    {
        // The lookup is passed in as a function that knows one name, so the real environment has
        // no effect; the parser's error becomes the failure message.
        Assert.True(TarvelServiceOptions.TryParse(args, name => name == TarvelServiceOptions.DatabaseVariable ? variable : null, out var options, out var error), error);
        Assert.Equal(expected, options.Database);
    }

    /// <summary>
    /// In order: no database name, no host, a misspelled key, a port that is no number, folder and
    /// database together, an option without its value, and a connection string without its option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--database", "Host=127.0.0.1;Username=x;Password=" + Secret }, null)]
    [InlineData(new[] { "--database", "Database=t;Username=x;Password=" + Secret }, null)]
    [InlineData(new[] { "--database", "Hots=127.0.0.1;Database=t;Password=" + Secret }, null)]
    [InlineData(new[] { "--database", "Host=127.0.0.1;Database=t;Port=many;Password=" + Secret }, null)]
    [InlineData(new[] { "--data", "/tmp/tarvel-here", "--database", Good }, null)]
    [InlineData(new[] { "--database" }, null)]
    [InlineData(new[] { Good }, null)]
    public void ABadOrAmbiguousDatabaseIsRefusedWithoutRepeatingIt(string[] args, string? variable)
    {
        Assert.False(TarvelServiceOptions.TryParse(args, name => name == TarvelServiceOptions.DatabaseVariable ? variable : null, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        // A message that quoted the faulty argument would fail here, which matters most for the
        // misspelled and misplaced strings.
        Assert.DoesNotContain(Secret, error);
    }

    [Fact]
    public void TheDatabaseIsDescribedWithoutItsPassword()
    {
        string shown = TarvelServiceOptions.DatabaseDescription(Good);
        Assert.Equal("Host=127.0.0.1;Port=5433;Database=tarvel;Username=service", shown);
        // With the key misspelled, dropping only the entry named Password would still show the
        // secret, so the description has to hold back unknown keys too.
        Assert.DoesNotContain(Secret, TarvelServiceOptions.DatabaseDescription("Host=x;Database=y;Pasword=" + Secret));
    }
}
