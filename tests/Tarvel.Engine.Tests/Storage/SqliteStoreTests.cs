using Tarvel.Engine.Storage;

namespace Tarvel.Engine.Tests;

public class SqliteStoreTests
{
    static PreferenceStore OpenStore(string folder, Log? log = null)
    {
        var backend = SqlitePreferenceBackend.Open(Path.Combine(folder, PreferenceStore.FileName), log ?? Log.Headless(), out var error);
        Assert.True(backend != null, error);
        return new PreferenceStore(backend);
    }

    // several megabytes of every kind of UTF-16 unit: private-use glyphs, lone and paired surrogates, NUL
    static string LargeText(int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++)
            chars[i] = (char)(i % 7 == 0 ? 0xE000 + i % 0x300 : i % 11 == 0 ? 0xD800 + i % 0x800 : i % 13 == 0 ? 0 : 0x20 + i % 0xFFC0);
        chars[^1] = '\uD83D'; // a high surrogate with nothing after it
        return new string(chars);
    }

    public static TheoryData<string> OddKeys => new()
    {
        "tarvel.campaign.replay.18.zimble.7", "a/b/../c", "kestovarn-album-v1-YWxh+/=", "with spaces ", "",
        "Żółć-Ёлка-東京", "\uD800lone", "\u0000nul", "CASE", "case",
    };

    [Theory]
    [MemberData(nameof(OddKeys))]
    public void KeysOfAnyCharactersRoundTrip(string key)
    {
        using var temp = new TempFolder();
        using (var store = OpenStore(temp.Path))
        {
            store.SetString(key, key + "=value");
            store.SetInt(key + "#n", -7);
            store.Save();
        }
        using var reopened = OpenStore(temp.Path);
        Assert.Equal(key + "=value", reopened.GetString(key));
        Assert.Equal(-7, reopened.GetInt(key + "#n"));
        Assert.Equal(2, reopened.Backend.Load().Count());
    }

    [Fact]
    public void ValuesRoundTripExactlyAcrossReopen()
    {
        using var temp = new TempFolder();
        var large = LargeText(3_000_000);
        using (var store = OpenStore(temp.Path))
        {
            store.SetInt("zero", 0);
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("empty", "");
            store.SetString("large", large);
            store.SetString("retyped", "text first");
            store.SetInt("gone", 1);
            store.Save();
            store.SetInt("retyped", 3);
            store.DeleteKey("gone");
            store.Save();
        }
        using var reopened = OpenStore(temp.Path);
        Assert.Equal(0, reopened.GetInt("zero", 9));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.True(string.Equals(large, reopened.GetString("large"), StringComparison.Ordinal), "large text changed");
        Assert.Equal(3, reopened.GetInt("retyped"));
        Assert.Equal("", reopened.GetString("retyped"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void FilesAreReadableByTheOwnerOnly()
    {
        using var temp = new TempFolder();
        var folderPath = temp.File("save");
        Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(folderPath, out var folder, out _));
        using (folder)
        {
            using var store = PreferenceStore.Open(folder!, Log.Headless(), out _)!;
            using var secrets = ProtectedStore.Open(folder!, Log.Headless(), out _)!;
            store.SetInt("a", 1);
            store.Save();
            secrets.SetString("token", "t");
            secrets.Save();

            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folderPath));
            var files = Directory.GetFiles(folderPath);
            Assert.Contains(files, f => f.EndsWith(PreferenceStore.FileName + "-wal", StringComparison.Ordinal));
            foreach (var file in files)
                Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), file);
        }
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a database", "this is not a database at all, just some text that got here"u8.ToArray() },
        { "torn header", "SQLite format 3\0"u8.ToArray().Concat(new byte[4000]).ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideAndReported(string name, byte[] content)
    {
        using var temp = new TempFolder();
        var file = temp.File(PreferenceStore.FileName);
        File.WriteAllBytes(file, content);
        var log = Log.Headless();

        using (var store = OpenStore(temp.Path, log))
        {
            Assert.False(store.HasKey("anything"));
            store.SetInt("fresh", 1);
            store.Save();
        }

        var aside = Assert.Single(Directory.GetFiles(temp.Path, PreferenceStore.FileName + ".damaged-*"));
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), $"{name}: the kept file differs");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside, StringComparison.Ordinal));
        using var reopened = OpenStore(temp.Path);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void AFileOfANewerGameIsLeftUntouched()
    {
        using var temp = new TempFolder();
        var file = temp.File(PreferenceStore.FileName);
        using (var store = OpenStore(temp.Path))
        {
            store.SetInt("a", 1);
            store.Save();
        }
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA user_version = {SqlitePreferenceBackend.FormatVersion + 1}";
            command.ExecuteNonQuery();
        }

        Assert.Null(SqlitePreferenceBackend.Open(file, Log.Headless(), out var error));
        Assert.Contains("newer version", error);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.damaged-*"));
    }

    [Fact]
    public void SecretsRoundTripAndNeverShowInText()
    {
        using var temp = new TempFolder();
        Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(temp.Path, out var folder, out _));
        using (folder)
        {
            const string token = "bearer-5ecr3t-token";
            var log = Log.Headless();
            using (var secrets = ProtectedStore.Open(folder!, log, out _)!)
            {
                secrets.SetString("tarvel.online.identity.v1.main", token);
                secrets.Save();
                Assert.DoesNotContain(token, secrets.ToString());
            }
            using var reopened = ProtectedStore.Open(folder!, log, out _)!;
            Assert.Equal(token, reopened.GetString("tarvel.online.identity.v1.main"));
            reopened.DeleteKey("tarvel.online.identity.v1.main");
            reopened.Save();
            Assert.False(reopened.HasKey("tarvel.online.identity.v1.main"));
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
        }
    }
}
