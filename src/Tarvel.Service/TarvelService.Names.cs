namespace Tarvel.Service;

/// <summary>
/// Names are "taken" by their folded key (<see cref="TarvelProtocol.NameKey"/>). Players registered
/// before that key existed were keyed by their lower case alone; for ordinary names that is the
/// same key, and the few others (full-width or compatibility letters) are keyed again at the start.
/// Where an older name folds to a key another player already has, it keeps its old key, so nobody's
/// name is taken away.
/// </summary>
public sealed partial class TarvelService
{
    int RekeyNames() => Store.WriteAsync(db =>
    {
        var rows = db.Query("SELECT id, name, name_key FROM players WHERE name_key IS NOT NULL ORDER BY created, id",
            r => (Id: r.GetString(0), Name: r.GetString(1), Key: r.GetString(2)));
        var used = new HashSet<string>(rows.Select(r => r.Key), StringComparer.Ordinal);
        int changed = 0;
        foreach (var row in rows)
        {
            string key = TarvelProtocol.NameKey(row.Name);
            if (key == row.Key || used.Contains(key))
                continue;
            db.Exec("UPDATE players SET name_key = $0 WHERE id = $1", key, row.Id);
            db.Exec("UPDATE registrations SET name_key = $0 WHERE player_id = $1", key, row.Id);
            used.Remove(row.Key);
            used.Add(key);
            changed++;
        }
        return changed;
    }).GetAwaiter().GetResult();
}
