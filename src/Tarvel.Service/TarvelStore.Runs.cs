namespace Tarvel.Service;

public abstract partial class TarvelSqlStore
{
    static int DailyAttemptsUsed(TarvelStoreDb db, string playerId, string scope, string date) =>
        (int)(scope == TarvelOnline.RaidScope
            ? db.Long($"SELECT COUNT(*) FROM tickets WHERE player_id = $0 AND scope = '{TarvelOnline.RaidScope}' AND route_date = $1", playerId, date)
            : db.Long($"SELECT COUNT(*) FROM regular_runs WHERE player_id = $0 AND scope = '{TarvelOnline.DailyScope}' AND route_date = $1", playerId, date));

    public int DailyAttemptsUsed(string playerId, string scope, string date) => Read(db => DailyAttemptsUsed(db, playerId, scope, date));

    sealed record RunRow(string Player, string Scope, string Date, int Rules, bool Finished, string ReplayHash, int Points, int Floor, int Combo);

    static RunRow? FindRun(TarvelStoreDb db, string runId) =>
        db.One("SELECT player_id, scope, route_date, rules, finished, replay_hash, points, floor, combo FROM regular_runs WHERE run_id = $0",
            r => new RunRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt64(4) != 0, r.GetString(5),
                r.GetInt32(6), r.GetInt32(7), r.GetInt32(8)), runId);

    /// <summary>
    /// Inside a write, as <see cref="RequireLive"/>, <see cref="FindRun"/> and <see cref="IsSettled"/>
    /// in one statement: the player must still exist; the run id's row if any, and whether the daily
    /// route of <paramref name="day"/> is settled (never for "", which is no day).
    /// </summary>
    static (RunRow? Run, bool Settled) FindRunOfLive(TarvelStoreDb db, string playerId, string runId, string day = "")
    {
        var row = db.One("SELECT p.deleted, r.player_id, r.scope, r.route_date, r.rules, r.finished, r.replay_hash, r.points, r.floor, r.combo, "
            + $"(SELECT COUNT(*) FROM podiums d WHERE d.scope = '{TarvelOnline.DailyScope}' AND d.period = $2) "
            + "FROM (SELECT 1) AS one LEFT JOIN players p ON p.id = $0 LEFT JOIN regular_runs r ON r.run_id = $1",
            r => new LiveRun(!r.IsDBNull(0) && r.GetInt64(0) != 0, r.IsDBNull(1) ? null : new RunRow(r.GetString(1), r.GetString(2), r.GetString(3),
                r.GetInt32(4), r.GetInt64(5) != 0, r.GetString(6), r.GetInt32(7), r.GetInt32(8), r.GetInt32(9)), r.GetInt64(10) > 0), playerId, runId, day)!;
        if (row.Deleted)
            throw new TarvelServiceRefusal(410, TarvelOnline.AccountDeletedCode, TarvelServiceTexts.AccountDeleted);
        return (row.Run, row.Settled);
    }

    sealed record LiveRun(bool Deleted, RunRow? Run, bool Settled);

    public Task<TarvelOnline.DailyRouteAttempt> ReserveDailyAttemptAsync(string playerId, string runId, string date, int rules, string today, long now) =>
        WriteAsync(db =>
        {
            var (known, _) = FindRunOfLive(db, playerId, runId);
            if (known is not null)
            {
                if (known.Player != playerId || known.Scope != TarvelOnline.DailyScope || known.Date != date || known.Rules != rules)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
            }
            else
            {
                if (date != today)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyDateChangedCode, TarvelServiceTexts.DateChanged);
                if (DailyAttemptsUsed(db, playerId, TarvelOnline.DailyScope, date) >= TarvelService.DailyAttemptLimit)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptLimitCode, TarvelServiceTexts.AttemptLimit);
                db.Exec($"INSERT INTO regular_runs(run_id, player_id, scope, route_date, rules, created) VALUES($0, $1, '{TarvelOnline.DailyScope}', $2, $3, $4)",
                    runId, playerId, date, rules, now);
            }
            return new TarvelOnline.DailyRouteAttempt
            {
                runId = runId,
                routeDate = date,
                attemptsUsed = DailyAttemptsUsed(db, playerId, TarvelOnline.DailyScope, date),
                attemptLimit = TarvelService.DailyAttemptLimit,
            };
        });

    public void CheckDailyReservation(string playerId, string runId, string date, int rules) => Read(db =>
    {
        var known = FindRun(db, runId);
        if (known is null || known.Player != playerId || known.Scope != TarvelOnline.DailyScope || known.Date != date || known.Rules != rules)
            throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
        if (IsSettled(db, TarvelOnline.DailyScope, date))
            throw new TarvelServiceRefusal(409, TarvelOnline.DailyClosedCode, TarvelServiceTexts.DailyClosed);
        return 0;
    });

    /// <summary>The stored result of the run when it was finished with this very tape; a conflict for any other finish of it.</summary>
    static (int Points, int Floor, int Combo)? Repeated(RunRow? known, TarvelRegularFinish f)
    {
        if (known is not null && (known.Player != f.PlayerId || known.Scope != f.Scope || known.Date != f.Date || known.Rules != f.Rules))
            throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
        if (known is not { Finished: true })
            return null;
        if (known.ReplayHash != f.ReplayHash)
            throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
        return (known.Points, known.Floor, known.Combo);
    }

    sealed record PlayerRun(TarvelService.Player Player, RunRow? Run);

    public TarvelFinisher? FindFinisher(string tokenHash, TarvelRegularFinish f)
    {
        var found = Read(db => db.One("SELECT p.id, p.name, p.skin_id, p.deleted, r.player_id, r.scope, r.route_date, r.rules, r.finished, r.replay_hash, r.points, r.floor, r.combo "
            + "FROM players p LEFT JOIN regular_runs r ON r.run_id = $1 "
            + "WHERE p.token_hash = $0 OR p.id = (SELECT player_id FROM device_tokens WHERE token_hash = $0)",
            r => new PlayerRun(new TarvelService.Player(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0),
                r.IsDBNull(4) ? null : new RunRow(r.GetString(4), r.GetString(5), r.GetString(6), r.GetInt32(7), r.GetInt64(8) != 0,
                    r.GetString(9), r.GetInt32(10), r.GetInt32(11), r.GetInt32(12))), tokenHash, f.RunId));
        if (found is not { } row)
            return null;
        if (row.Player.Deleted)
            return new TarvelFinisher(row.Player, null);
        var mine = f with { PlayerId = row.Player.Id };
        var stored = Repeated(row.Run, mine);
        return new TarvelFinisher(row.Player, stored is { } s ? RegularResult(mine, s.Points, s.Floor, s.Combo) : null);
    }

    public async Task<TarvelOnline.RunResult> FinishRegularRunAsync(TarvelRegularFinish f)
    {
        bool daily = f.Scope == TarvelOnline.DailyScope;
        var o = f.Outcome;
        var kept = await WriteAsync(db =>
        {
            // the usual endless finish, a new run of a live player, where the engine can write it at once
            if (!daily && FinishNewEndlessRun(db, f, TarvelWarsawCalendar.Week(f.Today)))
                return (o.Points, o.Floor, o.Combo);
            var (known, settled) = FindRunOfLive(db, f.PlayerId, f.RunId, daily ? f.Date : "");
            if (Repeated(known, f) is { } stored)
                return stored;
            if (daily)
            {
                if (known is null)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
                if (settled)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyClosedCode, TarvelServiceTexts.DailyClosed);
                db.Exec("UPDATE regular_runs SET finished = 1, replay_hash = $1, points = $2, floor = $3, combo = $4 WHERE run_id = $0",
                    f.RunId, f.ReplayHash, o.Points, o.Floor, o.Combo);
                RecordScores(db, f.PlayerId, o, f.Now, (TarvelOnline.DailyScope, f.Date), (TarvelOnline.WeeklyScope, TarvelWarsawCalendar.Week(f.Date)));
            }
            else
            {
                db.Exec("INSERT INTO regular_runs(run_id, player_id, scope, route_date, rules, created, finished, replay_hash, seed, points, floor, combo) "
                    + $"VALUES($0, $1, '{TarvelOnline.EndlessScope}', '', $2, $3, 1, $4, $5, $6, $7, $8)",
                    f.RunId, f.PlayerId, f.Rules, f.Now, f.ReplayHash, f.Seed, o.Points, o.Floor, o.Combo);
                RecordScores(db, f.PlayerId, o, f.Now, (TarvelOnline.EndlessScope, TarvelService.EndlessPeriod), (TarvelOnline.WeeklyScope, TarvelWarsawCalendar.Week(f.Today)));
            }
            return (o.Points, o.Floor, o.Combo);
        }).ConfigureAwait(false);
        // the place is read once the result is committed, outside the write
        return RegularResult(f, kept.Points, kept.Floor, kept.Combo);
    }

    TarvelOnline.RunResult RegularResult(TarvelRegularFinish f, int points, int floor, int combo) => new()
    {
        points = points,
        floor = floor,
        combo = combo,
        rank = RankOf(f.Scope, f.Scope == TarvelOnline.DailyScope ? f.Date : TarvelService.EndlessPeriod, f.PlayerId),
        routeDate = f.Scope == TarvelOnline.DailyScope ? f.Date : f.Today,
        scope = f.Scope,
    };
}
