namespace Tarvel.Engine.Storage;

/// <summary>
/// The player's secrets (bearer token, registration key, recovery code), kept apart from the
/// preferences. On the desktop this is a store file readable by its owner only (0600 in a 0700
/// folder); it is not encrypted, so it is as safe as the user's account and weaker than a phone's
/// keystore. Values never reach the log or <see cref="ToString"/>.
/// </summary>
public sealed class ProtectedStore : IDisposable
{
    public const string FileName = "protected.db";

    readonly PreferenceStore store;

    /// <summary>A store in memory only (tests, the headless platform).</summary>
    public ProtectedStore() : this(new MemoryPreferenceBackend()) { }

    public ProtectedStore(IPreferenceBackend backend) => store = new PreferenceStore(backend);

    /// <summary>Opens the protected file of a locked save folder; null with a reason when it cannot be used.</summary>
    public static ProtectedStore? Open(SaveFolder folder, Log log, out string error)
    {
        var backend = SqlitePreferenceBackend.Open(Path.Combine(folder.Path, FileName), log, out error);
        return backend == null ? null : new ProtectedStore(backend);
    }

    public bool HasKey(string key) => store.HasKey(key);

    public List<string> KeysStartingWith(string prefix) => store.KeysStartingWith(prefix);

    public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public void SetString(string key, string value) => store.SetString(key, value);

    public void DeleteKey(string key) => store.DeleteKey(key);

    /// <summary>Commits every change since the last flush in one step.</summary>
    public void Save() => store.Save();

    public bool LastSaveFailed => store.LastSaveFailed;

    internal PreferenceStore Inner => store;

    public override string ToString() => "ProtectedStore";

    public void Dispose() => store.Dispose();
}
