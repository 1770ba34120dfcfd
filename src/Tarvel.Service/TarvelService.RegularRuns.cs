using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

public sealed partial class TarvelService
{
    void MapRegularRuns(WebApplication web)
    {
        web.MapPost(TarvelOnline.RegularRunStartPath, Call(StartDailyRoute));
        web.MapPost(TarvelOnline.RegularRunFinishPath, Call(FinishRegularRun));
    }

    static int DailyAttemptsUsed(TarvelServiceDb db, string playerId, string scope, string date) =>
        (int)(scope == "raid"
            ? db.Long("SELECT COUNT(*) FROM tickets WHERE player_id = $0 AND scope = 'raid' AND route_date = $1", playerId, date)
            : db.Long("SELECT COUNT(*) FROM regular_runs WHERE player_id = $0 AND scope = 'daily' AND route_date = $1", playerId, date));

    /// <summary>
    /// Reserves one attempt of today's route under a run id the device made. The same run id again
    /// (a lost reply) is the same reservation and counts nothing new; the same id with another
    /// player, date or rules version is a conflict.
    /// </summary>
    async Task<Reply> StartDailyRoute(HttpContext context)
    {
        var player = Authenticate(context);
        var body = await ReadBody<TarvelOnline.DailyRouteStart>(context).ConfigureAwait(false);
        string runId = RequireRunId(body.runId);
        if (!TarvelWarsawCalendar.TryParseDate(body.routeDate, out _))
            throw TarvelServiceRefusal.BadRequest();
        if (!TarvelReplay.SupportsRegularRules(body.rulesVersion))
            throw new TarvelServiceRefusal(422, TarvelOnline.UnsupportedRulesCode, TarvelServiceTexts.UnsupportedRules);
        string date = body.routeDate!;
        string today = Today;
        long now = Clock.NowMilliseconds;
        var attempt = await Store.WriteAsync(db =>
        {
            RequireLive(db, player);
            var known = db.One("SELECT player_id, scope, route_date, rules FROM regular_runs WHERE run_id = $0",
                r => new { Player = r.GetString(0), Scope = r.GetString(1), Date = r.GetString(2), Rules = r.GetInt32(3) }, runId);
            if (known is not null)
            {
                if (known.Player != player.Id || known.Scope != "daily" || known.Date != date || known.Rules != body.rulesVersion)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
            }
            else
            {
                if (date != today)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyDateChangedCode, TarvelServiceTexts.DateChanged);
                if (DailyAttemptsUsed(db, player.Id, "daily", date) >= DailyAttemptLimit)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptLimitCode, TarvelServiceTexts.AttemptLimit);
                db.Exec("INSERT INTO regular_runs(run_id, player_id, scope, route_date, rules, created) VALUES($0, $1, 'daily', $2, $3, $4)",
                    runId, player.Id, date, body.rulesVersion, now);
            }
            return new TarvelOnline.DailyRouteAttempt
            {
                runId = runId,
                routeDate = date,
                attemptsUsed = DailyAttemptsUsed(db, player.Id, "daily", date),
                attemptLimit = DailyAttemptLimit,
            };
        }).ConfigureAwait(false);
        return Ok(attempt);
    }

    /// <summary>The loadout's levels within the workshop's ranges; the daily route is played with none.</summary>
    static bool ValidLoadout(TarvelOnline.RankedLoadout l, bool daily)
    {
        if (daily)
            return l is { jump: 0, speed: 0, dash: 0, magnet: 0, doubleJump: 0, skinBonus: 0, trampoline: 0, crumble: 0, power: 0 };
        return l.jump is >= 0 and <= 15 && l.speed is >= 0 and <= 8 && l.dash is >= 0 and <= 8 && l.magnet is >= 0 and <= 10
            && l.doubleJump is >= 0 and <= 3 && l.skinBonus is >= 0 and <= 70 && l.trampoline is >= 0 and <= 3
            && l.crumble is >= 0 and <= 3 && l.power is >= 0 and <= 5;
    }

    /// <summary>
    /// A ranked climb or daily route result. The service replays the tape itself and ranks what the
    /// replay reached. A run id finished before answers its stored result again when the tape is the
    /// same (a lost reply), and is a conflict when it is not.
    /// </summary>
    async Task<Reply> FinishRegularRun(HttpContext context)
    {
        var player = Authenticate(context);
        var body = await ReadBody<TarvelOnline.RegularResultRequest>(context).ConfigureAwait(false);
        string runId = RequireRunId(body.runId);
        bool daily = body.scope == "daily";
        if (!daily && body.scope != "endless")
            throw TarvelServiceRefusal.BadRequest();
        var loadout = body.loadout ?? new TarvelOnline.RankedLoadout();
        string replay = body.replay ?? "";
        string date = daily ? body.routeDate ?? "" : "";
        if (daily ? !TarvelWarsawCalendar.TryParseDate(date, out _) || body.seed != 0 : body.seed is < 1 or > 2147483646)
            throw new TarvelServiceRefusal(422, TarvelOnline.BadRequestCode, TarvelServiceTexts.BadRequest);
        if (!TarvelReplay.SupportsRegularRules(body.rulesVersion))
            throw new TarvelServiceRefusal(422, TarvelOnline.UnsupportedRulesCode, TarvelServiceTexts.UnsupportedRules);
        if (!ValidLoadout(loadout, daily))
            throw new TarvelServiceRefusal(422, TarvelOnline.InvalidLoadoutCode, TarvelServiceTexts.InvalidLoadout);
        if (!TarvelResimulation.IsRegularTape(replay))
            throw new TarvelServiceRefusal(422, TarvelOnline.InvalidReplayCode, TarvelServiceTexts.InvalidReplay);

        // a daily result needs its reservation; check it before spending a replay on it
        Store.Read(db =>
        {
            if (daily)
                CheckDailyReservation(db, player.Id, runId, date, body.rulesVersion);
            return 0;
        });
        var outcome = TarvelResimulation.Regular(daily, date, body.seed, body.rulesVersion, loadout, replay);
        string replayHash = Hash(replay);
        string today = Today;
        long now = Clock.NowMilliseconds;
        var result = await Store.WriteAsync(db =>
        {
            RequireLive(db, player);
            var known = db.One("SELECT player_id, scope, route_date, rules, finished, replay_hash, points, floor, combo FROM regular_runs WHERE run_id = $0",
                r => new
                {
                    Player = r.GetString(0), Scope = r.GetString(1), Date = r.GetString(2), Rules = r.GetInt32(3),
                    Finished = r.GetInt64(4) != 0, ReplayHash = r.GetString(5), Points = r.GetInt32(6), Floor = r.GetInt32(7), Combo = r.GetInt32(8),
                }, runId);
            if (known is not null && (known.Player != player.Id || known.Scope != body.scope || known.Date != date || known.Rules != body.rulesVersion))
                throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
            if (known is { Finished: true })
            {
                if (known.ReplayHash != replayHash)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
                return RegularResult(db, body.scope!, date, player.Id, known.Points, known.Floor, known.Combo, today);
            }
            if (daily)
            {
                if (known is null)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
                if (IsSettled(db, "daily", date))
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyClosedCode, TarvelServiceTexts.DailyClosed);
                db.Exec("UPDATE regular_runs SET finished = 1, replay_hash = $1, points = $2, floor = $3, combo = $4 WHERE run_id = $0",
                    runId, replayHash, outcome.Points, outcome.Floor, outcome.Combo);
                RecordScore(db, "daily", date, player.Id, outcome.Points, outcome.Floor, outcome.Combo, now);
                RecordScore(db, "weekly", TarvelWarsawCalendar.Week(date), player.Id, outcome.Points, outcome.Floor, outcome.Combo, now);
            }
            else
            {
                db.Exec("INSERT INTO regular_runs(run_id, player_id, scope, route_date, rules, created, finished, replay_hash, seed, points, floor, combo) "
                    + "VALUES($0, $1, 'endless', '', $2, $3, 1, $4, $5, $6, $7, $8)",
                    runId, player.Id, body.rulesVersion, now, replayHash, body.seed, outcome.Points, outcome.Floor, outcome.Combo);
                RecordScore(db, "endless", EndlessPeriod, player.Id, outcome.Points, outcome.Floor, outcome.Combo, now);
                RecordScore(db, "weekly", TarvelWarsawCalendar.Week(today), player.Id, outcome.Points, outcome.Floor, outcome.Combo, now);
            }
            return RegularResult(db, body.scope!, date, player.Id, outcome.Points, outcome.Floor, outcome.Combo, today);
        }).ConfigureAwait(false);
        return Ok(result);
    }

    static void CheckDailyReservation(TarvelServiceDb db, string playerId, string runId, string date, int rules)
    {
        var known = db.One("SELECT player_id, scope, route_date, rules FROM regular_runs WHERE run_id = $0",
            r => new { Player = r.GetString(0), Scope = r.GetString(1), Date = r.GetString(2), Rules = r.GetInt32(3) }, runId);
        if (known is null || known.Player != playerId || known.Scope != "daily" || known.Date != date || known.Rules != rules)
            throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
        if (IsSettled(db, "daily", date))
            throw new TarvelServiceRefusal(409, TarvelOnline.DailyClosedCode, TarvelServiceTexts.DailyClosed);
    }

    static TarvelOnline.RunResult RegularResult(TarvelServiceDb db, string scope, string date, string playerId,
        int points, int floor, int combo, string today) => new()
        {
            points = points,
            floor = floor,
            combo = combo,
            rank = RankOf(db, scope, scope == "daily" ? date : EndlessPeriod, playerId),
            routeDate = scope == "daily" ? date : today,
            scope = scope,
        };
}
