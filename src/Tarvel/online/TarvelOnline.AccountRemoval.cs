namespace Tarvel.Online;

public sealed partial class TarvelOnline
{
    /// <summary>
    /// Forgets a deleted player on every server address this device has used, not only the current
    /// one: the stored identity, the pending submission and the backup record of each address whose
    /// identity is that player. The caller flushes.
    /// </summary>
    public void ForgetPlayerEverywhere(string playerId)
    {
        var keys = secrets.KeysStartingWith(IdentityKey);
        foreach (var key in preferences.KeysStartingWith(IdentityKey))
            if (!keys.Contains(key))
                keys.Add(key);
        foreach (var key in keys)
        {
            var stored = secrets.HasKey(key) ? secrets.GetString(key) : preferences.GetString(key);
            if (ReadJson<Identity>(stored)?.id != playerId)
                continue;
            string suffix = key[IdentityKey.Length..];
            DeleteSecret(key);
            DeleteSecret(RecoveryKey + suffix + "." + playerId);
            preferences.DeleteKey(PendingKey + suffix);
        }
    }
}
