/*
 * Exercises the store on real SQLite files in a temporary folder, mostly by writing, disposing and
 * opening the same path again, so that values come from disk and not from memory. One group checks
 * exact round trips of keys, values and secrets, another the file modes. The rest alter the closed
 * file's bytes and check the outcome of the next open: mended in place, set aside with a logged
 * warning, or refused and left unchanged when the format is newer.
 */
using Tarvel.Engine.Storage;

namespace Tarvel.Engine.Tests;

public class SqliteStoreTests
{
    /// <summary>
    /// Opens by path without taking the folder's lock. A null backend fails the test with the error
    /// text that Open gave.
    /// </summary>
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

    /// <summary>
    /// A lone surrogate has no valid UTF-8 form and a NUL ends a C string, so these keys show
    /// whether the path to the database loses characters.
    /// </summary>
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
            // The first flush puts the rows on disk, so the changes below have to overwrite a text
            // with an integer and remove a stored row.
            store.Save();
            store.SetInt("retyped", 3);
            store.DeleteKey("gone");
            store.Save();
        }
        using var reopened = OpenStore(temp.Path);
        // The default of 9 tells a stored zero from a missing key.
        Assert.Equal(0, reopened.GetInt("zero", 9));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        // Comparing inside Assert.True keeps three million characters out of the failure message.
        Assert.True(string.Equals(large, reopened.GetString("large"), StringComparison.Ordinal), "large text changed");
        Assert.Equal(3, reopened.GetInt("retyped"));
        // Once the key holds an integer, its earlier text must not come back.
        Assert.Equal("", reopened.GetString("retyped"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void FilesAreReadableByTheOwnerOnly()
    {
        using var temp = new TempFolder();
        // File only joins the path, so this folder does not exist yet and TryOpen has to create it
        // with the right mode.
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
            // SQLite normally removes the journal when the last connection closes, so the modes
            // are checked while both stores are open. Requiring the "-wal" file ensures that the
            // loop below covers it.
            Assert.Contains(files, f => f.EndsWith(PreferenceStore.FileName + "-wal", StringComparison.Ordinal));
            foreach (var file in files)
                Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), file);
        }
    }

    /// <summary>
    /// The first content lacks the SQLite signature. The second has the correct 16 bytes followed
    /// by zeros, so a check of the signature alone would accept it.
    /// </summary>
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

        // The damaged content must survive byte for byte under the new name, and the warning must
        // name that path.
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
        // a newer game writes its format in both places of the header
        int newer = SqlitePreferenceBackend.FormatVersion + 1;
        // Without pooling, disposing really closes the database, so the bytes read afterwards are
        // final and no handle stays on the file.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Both numbers have to agree on the newer format; a mismatch is what a damaged header
            // looks like.
            command.CommandText = $"PRAGMA user_version = {newer}; PRAGMA application_id = {SqlitePreferenceBackend.ApplicationId(newer)}";
            command.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(file);

        Assert.Null(SqlitePreferenceBackend.Open(file, Log.Headless(), out var error));
        Assert.Contains("newer version", error);
        // The database must be the only file left: no copy set aside and no journal created by the
        // refused open.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file)), "the newer game's file was changed");
    }

    /// <summary>
    /// Gives 108 rows. The second value is a byte offset for "flip" and the number of bytes kept
    /// for "truncate"; for every row it also seeds the journal's random bytes. The 100 offsets
    /// cover the whole SQLite file header.
    /// </summary>
    public static TheoryData<string, int> SaveFileDamage()
    {
        var rows = new TheoryData<string, int>();
        for (int offset = 0; offset < 100; offset++)
            rows.Add("flip", offset);
        foreach (var length in new[] { 0, 1, 16, 100, 512, 4096 })
            rows.Add("truncate", length);
        rows.Add("garbage journal", 0);
        // This name matches both the "flip" prefix and the "garbage journal" suffix tested below,
        // so both kinds of damage are applied.
        rows.Add("flip with garbage journal", 47);
        return rows;
    }

    static bool HasAside(string folder) => Directory.GetFiles(folder, PreferenceStore.FileName + ".damaged-*").Length > 0;

    [Theory]
    [MemberData(nameof(SaveFileDamage))]
    public void TheGameAlwaysStartsAndKeepsWhatADamagedFileHeld(string damage, int at)
    {
        using var temp = new TempFolder();
        var file = temp.File(PreferenceStore.FileName);
        // The size also keeps the file longer than 4096 bytes, so that the longest cut still
        // removes something.
        var text = new string('t', 9000); // spills over into overflow pages
        using (var store = OpenStore(temp.Path))
        {
            store.SetString("text", text);
            store.SetInt("n", 7);
            store.Save();
        }
        var good = File.ReadAllBytes(file);
        var bytes = damage == "truncate" ? good[..at] : (byte[])good.Clone();
        // Inverting all eight bits changes the byte whatever it held, for example 0x00 to 0xFF.
        if (damage.StartsWith("flip", StringComparison.Ordinal))
            bytes[at] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        var journal = new byte[3000];
        // Seeded, so a failing row meets the same journal on every run.
        new Random(at).NextBytes(journal);
        if (damage.EndsWith("garbage journal", StringComparison.Ordinal))
            File.WriteAllBytes(file + "-wal", journal);

        var log = Log.Headless();
        var backend = SqlitePreferenceBackend.Open(file, log, out var error);
        Assert.True(backend != null, $"{damage} {at}: {error}");
        using (var store = new PreferenceStore(backend))
        {
            // one damaged byte of the header leaves every entry readable; a cut file is never taken for an empty one
            if (damage != "truncate")
                Assert.True(store.GetString("text") == text && store.GetInt("n") == 7, $"{damage} {at}: values lost");
            else if (at > 0)
                Assert.True(HasAside(temp.Path), $"cut to {at} bytes and not kept");
            // Setting a file aside is not required for a flip, since the damage may be handled in
            // place. When it happens, the kept file must equal the damaged input and not a
            // repaired version.
            if (HasAside(temp.Path))
            {
                // Journals kept with the database share its name and add a suffix; leaving them
                // out must yield exactly one main file.
                var aside = Assert.Single(Directory.GetFiles(temp.Path, PreferenceStore.FileName + ".damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), $"{damage} {at}: the kept file differs");
                if (damage.EndsWith("garbage journal", StringComparison.Ordinal))
                    Assert.True(journal.AsSpan().SequenceEqual(File.ReadAllBytes(aside + "-wal")), $"{damage} {at}: the journal was not kept with it");
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside, StringComparison.Ordinal));
            }
            // Recovery has to end in a store that can be written, and the reopen below shows that
            // the entry reached the disk.
            store.SetInt("after", 1);
            store.Save();
            Assert.False(store.LastSaveFailed, $"{damage} {at}: the store cannot be written");
        }
        // No working file of the recovery may remain in the folder.
        Assert.DoesNotContain(Directory.GetFiles(temp.Path), f => f.Contains(".salvage", StringComparison.Ordinal));
        using var reopened = OpenStore(temp.Path);
        Assert.Equal(1, reopened.GetInt("after"));
    }

    [Theory]
    // the two copies of the format in the header: one damaged byte is mended, the values kept
    [InlineData(60)]
    [InlineData(63)]
    [InlineData(68)]
    [InlineData(71)]
    public void ADamagedFormatNumberIsMendedInPlace(int offset)
    {
        using var temp = new TempFolder();
        var file = temp.File(PreferenceStore.FileName);
        using (var store = OpenStore(temp.Path))
        {
            store.SetInt("n", 7);
            store.Save();
        }
        var bytes = File.ReadAllBytes(file);
        // Flips one bit. At offset 63, the lowest byte of the first number, a version of 1 would
        // read as 3, just like a newer game's file; only the other copy shows that it is damage.
        bytes[offset] ^= 0x02;
        File.WriteAllBytes(file, bytes);

        // Opening alone has to do the mending, as nothing is written through the store here.
        using (var store = OpenStore(temp.Path))
            Assert.Equal(7, store.GetInt("n"));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.damaged-*"));
        var mended = File.ReadAllBytes(file);
        // Both numbers are checked for each offset, so the intact copy must also have stayed as it
        // was. They are stored big-endian at offsets 60 and 68.
        Assert.Equal(SqlitePreferenceBackend.FormatVersion, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(mended.AsSpan(60)));
        Assert.Equal(SqlitePreferenceBackend.ApplicationId(SqlitePreferenceBackend.FormatVersion), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(mended.AsSpan(68)));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void JournalFilesLeftWithOtherModesBecomeOwnerOnly()
    {
        using var temp = new TempFolder();
        var file = temp.File(PreferenceStore.FileName);
        using (var store = OpenStore(temp.Path))
        {
            store.SetInt("n", 7);
            store.Save();
        }
        // The store is closed, so these empty files stand for leftovers of an earlier run. Not
        // even the owner may write to them, so opening has to change their modes.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            File.WriteAllBytes(file + suffix, []);
            File.SetUnixFileMode(file + suffix, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        using var reopened = OpenStore(temp.Path);
        // Checked before the store is disposed, because closing can remove both files. The save
        // that follows shows that the journal is usable.
        foreach (var suffix in new[] { "-wal", "-shm" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file + suffix));
        Assert.Equal(7, reopened.GetInt("n"));
        reopened.SetInt("n", 8);
        reopened.Save();
        Assert.False(reopened.LastSaveFailed);
    }

    [Fact]
    public void SecretsRoundTripAndNeverShowInText()
    {
        using var temp = new TempFolder();
        Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(temp.Path, out var folder, out _));
        // One folder handle serves both openings and keeps the lock throughout.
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
            // The first store is disposed by now, so the token has to come from the saved file.
            using var reopened = ProtectedStore.Open(folder!, log, out _)!;
            Assert.Equal(token, reopened.GetString("tarvel.online.identity.v1.main"));
            reopened.DeleteKey("tarvel.online.identity.v1.main");
            reopened.Save();
            Assert.False(reopened.HasKey("tarvel.online.identity.v1.main"));
            // Checked last, so that the log covers both openings, the saves and the delete.
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
        }
    }
}
