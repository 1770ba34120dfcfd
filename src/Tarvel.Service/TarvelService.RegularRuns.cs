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
        var attempt = await Store.ReserveDailyAttemptAsync(player.Id, runId, date, body.rulesVersion, today, now).ConfigureAwait(false);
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

    /// <summary>A finish body as the service replays it.</summary>
    readonly record struct RegularFinishBody(string RunId, bool Daily, TarvelOnline.RankedLoadout Loadout, string Replay, string Date);

    /// <summary>What a finish body carries; refused when the service would not replay it: 400 for its form, 422 for its content.</summary>
    static RegularFinishBody CheckRegularFinish(TarvelOnline.RegularResultRequest body)
    {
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
        return new(runId, daily, loadout, replay, date);
    }

    /// <summary>
    /// A ranked climb or daily route result. The service replays the tape itself and ranks what the
    /// replay reached. A run id finished before answers its stored result again when the tape is the
    /// same (a lost reply), and is a conflict when it is not. The token is looked up together with
    /// the run id, once the body is known, so a finish asks the database once before its replay.
    /// </summary>
    async Task<Reply> FinishRegularRun(HttpContext context)
    {
        string tokenHash = BearerTokenHash(context);
        TarvelOnline.RegularResultRequest body;
        RegularFinishBody checkedBody;
        try
        {
            body = await ReadBody<TarvelOnline.RegularResultRequest>(context).ConfigureAwait(false);
            checkedBody = CheckRegularFinish(body);
        }
        catch (Exception e) when (e is TarvelServiceRefusal or BadHttpRequestException)
        {
            // a token the service never issued, or a deleted account's, is refused as such whatever
            // the body holds; the database is asked for it only on this path
            Authenticate(context);
            throw;
        }
        var (runId, daily, loadout, replay, date) = checkedBody;

        string replayHash = Hash(replay);
        // the same finish sent again while the first is still under way waits for the first's answer;
        // one that comes after it finds its committed result, which is looked up inside the single
        // finish so that no request can miss both the running finish and its result
        string key = string.Join('|', tokenHash, runId, replayHash, body.scope, date, body.rulesVersion, body.seed, TarvelOnline.WriteJson(loadout));
        var result = await FinishOnce(key, async () =>
        {
            var finish = new TarvelRegularFinish("", runId, body.scope!, date, body.rulesVersion, body.seed, replayHash,
                default, Today, Clock.NowMilliseconds);
            var finisher = Store.FindFinisher(tokenHash, finish);
            var player = Live(finisher?.Player);
            finish = finish with { PlayerId = player.Id };
            // a daily result needs its reservation, and a run finished before answers its stored
            // result: both are known before a replay is spent on the tape
            if (daily)
                Store.CheckDailyReservation(player.Id, runId, date, body.rulesVersion);
            if (finisher!.Repeated is { } repeated)
                return repeated;
            var outcome = await Replays.RunAsync(player.Id, key,
                () => TarvelResimulation.Regular(daily, date, body.seed, body.rulesVersion, loadout, replay)).ConfigureAwait(false);
            return await Store.FinishRegularRunAsync(finish with { Outcome = outcome, Today = Today, Now = Clock.NowMilliseconds }).ConfigureAwait(false);
        }).ConfigureAwait(false);
        return Ok(result);
    }

    readonly Dictionary<string, Task> finishing = new(StringComparer.Ordinal);

    /// <summary>The finish of this key under way, or this one started; it is forgotten once its result is committed.</summary>
    Task<T> FinishOnce<T>(string key, Func<Task<T>> finish)
    {
        lock (finishing)
        {
            if (finishing.TryGetValue(key, out var running))
                return (Task<T>)running;
            // started off this thread, so that it can only end (and forget itself) after it is listed
            var task = Task.Run(async () =>
            {
                try
                {
                    return await finish().ConfigureAwait(false);
                }
                finally
                {
                    lock (finishing)
                        finishing.Remove(key);
                }
            });
            finishing.Add(key, task);
            return task;
        }
    }
}
