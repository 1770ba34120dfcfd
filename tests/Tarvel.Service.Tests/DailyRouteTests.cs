/*
 * Checks how daily runs are reserved, finished and settled, with the service's clock moved by hand
 * so that each Warsaw midnight falls where a test needs it. A run goes through a start call, which
 * binds its id to a player, date and rules version, and then a finish call with a replay. Once the
 * clock has passed the day, a settlement turns its results into a podium and closes it. Two tests
 * control that moment, one by calling `Settle` itself, while the last leaves it to the service's
 * own timer.
 */
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>Attempt reservations on the Warsaw calendar, and the podiums settled at its boundaries.</summary>
public sealed class DailyRouteTests
{
    /// <summary>
    /// A reservation for the given Warsaw date; the rules version matters because it is part of
    /// what a repeated run id has to match.
    /// </summary>
    static TarvelOnline.DailyRouteStart Start(string runId, string date, int rules = 18) =>
        new() { runId = runId, routeDate = date, rulesVersion = rules };

    static string NewRunId() => Guid.NewGuid().ToString("N");

    [Fact]
    public async Task ReservationsAreIdempotentLimitedAndBoundToTheirDay()
    {
        await using var host = await ServiceHost.StartAsync();
        // 23:30 in Warsaw (winter time) is still the 27th there, already the 28th nowhere else that matters
        await host.SetClock(DateTimeOffset.Parse("2026-12-27T22:30:00Z"));
        var player = await host.Register("Dzienny");
        // Kept for the whole test: the same id is repeated, then sent with other rules, and later
        // tried by another player.
        string first = NewRunId();
        var attempt = (await host.Post("/v1/regular-runs/start", Start(first, "2026-12-27"), player.token)).Read<TarvelOnline.DailyRouteAttempt>()!;
        // Used and allowed attempts: the first of three.
        Assert.Equal((first, "2026-12-27", 1, 3), (attempt.runId, attempt.routeDate, attempt.attemptsUsed, attempt.attemptLimit));
        // a lost reply: the same run id counts nothing new
        Assert.Equal(1, (await host.Post("/v1/regular-runs/start", Start(first, "2026-12-27"), player.token)).Read<TarvelOnline.DailyRouteAttempt>()!.attemptsUsed);

        // The first case reuses the reserved id under rules 17 instead of 18, so it contradicts
        // the reservation. The other two use new ids but name tomorrow and yesterday, and the
        // service accepts only its current Warsaw day.
        var cases = new (TarvelOnline.DailyRouteStart Body, string Code)[]
        {
            (Start(first, "2026-12-27", 17), "daily_attempt_conflict"),
            (Start(NewRunId(), "2026-12-28"), "daily_date_changed"),
            (Start(NewRunId(), "2026-12-26"), "daily_date_changed"),
        };
        foreach (var (body, code) in cases)
        {
            var answer = await host.Post("/v1/regular-runs/start", body, player.token);
            Assert.Equal((409, code), (answer.Code, answer.ErrorCode));
        }
        // Rules 16 are refused with 422 whatever the run id, unlike 17 above, which got as far as
        // the conflict with the reservation.
        Assert.Equal(422, (await host.Post("/v1/regular-runs/start", Start(NewRunId(), "2026-12-27", 16), player.token)).Code);
        // No such month, another notation and no date at all: these are bad requests (400), kept
        // apart from a well-formed date that is merely not today's (409).
        foreach (var date in new[] { "2026-13-01", "27.12.2026", "" })
        {
            var refused = await host.Post("/v1/regular-runs/start", Start(NewRunId(), date), player.token);
            Assert.Equal((400, TarvelOnline.BadRequestCode), (refused.Code, refused.ErrorCode));
        }
        // Counting goes on at 2, which proves that neither the repeat nor any refusal above used
        // up an attempt.
        for (int i = 2; i <= 3; i++)
            Assert.Equal(i, (await host.Post("/v1/regular-runs/start", Start(NewRunId(), "2026-12-27"), player.token)).Read<TarvelOnline.DailyRouteAttempt>()!.attemptsUsed);
        // A fourth new id is over the limit of three.
        Assert.Equal("daily_attempt_limit", (await host.Post("/v1/regular-runs/start", Start(NewRunId(), "2026-12-27"), player.token)).ErrorCode);
        var board = (await host.Get("/v1/boards/daily", player.token)).Read<TarvelOnline.Board>()!;
        // The day ends at the next Warsaw midnight, written with the winter offset: 00:00+01:00 on
        // the 28th is 23:00 UTC on the 27th.
        Assert.Equal(("daily", "2026-12-27", 3, 3, "2026-12-28T00:00:00+01:00"), (board.scope, board.routeDate, board.attemptsUsed, board.attemptLimit, board.endsAt));
        Assert.Equal([30, 20, 15], board.podiumCoins);

        // another player cannot finish this player's reservation, nor finish a daily route without one
        var other = await host.Register("Inny");
        var daily = GoldenTape.Load("daily-2-v17.tape");
        // One id is reserved by the first player, the other by nobody. Both get the same code, so
        // the answer doesn't give away that a reservation exists.
        foreach (var runId in new[] { first, NewRunId() })
        {
            var answer = await host.Post("/v1/regular-runs/finish", new TarvelOnline.RegularResultRequest
            {
                runId = runId, scope = "daily", routeDate = "2026-12-27", replay = daily.Tape, rulesVersion = 18, loadout = new(),
            }, other.token);
            Assert.Equal((409, "daily_attempt_conflict"), (answer.Code, answer.ErrorCode));
        }

        // after midnight in Warsaw the next day starts with fresh attempts
        await host.SetClock(DateTimeOffset.Parse("2026-12-27T23:00:01Z"));
        // 23:00:01 UTC is 00:00:01 on the 28th in Warsaw, so the three attempts used on the 27th
        // no longer count.
        Assert.Equal(1, (await host.Post("/v1/regular-runs/start", Start(NewRunId(), "2026-12-28"), player.token)).Read<TarvelOnline.DailyRouteAttempt>()!.attemptsUsed);
    }

    /// <summary>
    /// Follows a single result from its finish into the day's podium and then the week's. The clock
    /// only moves forward, and the pending flag has to be read between moving the clock and
    /// settling, because settling clears it.
    /// </summary>
    [Fact]
    public async Task FinishedDaysAndWeeksAreSettledIntoPodiumsAndCloseTheirDay()
    {
        var daily = GoldenTape.Load("daily-2-v17.tape");
        // The recording belongs to the route of one date, so the clock is set to that date and not
        // the other way round.
        string date = daily.Round.Date;
        await using var host = await ServiceHost.StartAsync();
        // Mid-morning is far enough from midnight that the Warsaw date is the same in winter
        // (10:00) and in summer time (11:00).
        await host.SetClock(DateTimeOffset.Parse(date + "T10:00:00+01:00"));
        var player = await host.Register("Podium");
        Assert.Equal((404, "no_podium"), ((await host.Get("/v1/boards/daily/previous", player.token)).Code, (await host.Get("/v1/boards/daily/previous", player.token)).ErrorCode));

        // Both runs are reserved in time, but only the first is finished that day; the second is
        // held back to arrive late.
        var runs = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            string runId = NewRunId();
            runs.Add(runId);
            Assert.Equal(200, (await host.Post("/v1/regular-runs/start", Start(runId, date, daily.Rules), player.token)).Code);
        }
        TarvelOnline.RegularResultRequest Finish(string runId) => new()
        {
            runId = runId, scope = "daily", routeDate = date, replay = daily.Tape, rulesVersion = daily.Rules, loadout = new(),
        };
        // The request carries no floor, so the match with the recording comes from the service's
        // reading of the replay.
        Assert.Equal(daily.Floor, (await host.Post("/v1/regular-runs/finish", Finish(runs[0]), player.token)).Read<TarvelOnline.RunResult>()!.floor);

        // the next day: yesterday waits for its settlement, then its podium is there and its results close
        await host.SetClock(DateTimeOffset.Parse(date + "T10:00:00+01:00").AddDays(1));
        // The new day's board is empty and reports the day before as pending, since its results
        // exist but have no podium yet.
        var board = (await host.Get("/v1/boards/daily", player.token)).Read<TarvelOnline.Board>()!;
        Assert.True(board.previousPending);
        Assert.Empty(board.rows!);
        await host.Settle();
        Assert.False((await host.Get("/v1/boards/daily", player.token)).Read<TarvelOnline.Board>()!.previousPending);
        var podium = (await host.Get("/v1/boards/daily/previous", player.token)).Read<TarvelOnline.Board>()!;
        Assert.Equal((date, player.id, 1, daily.Floor), (podium.period, podium.rows![0].id, podium.rows[0].rank, podium.rows[0].floor));
        // Naming the period gives the same podium as asking for the latest, while a day without
        // one is a 404.
        Assert.Equal(podium.period, (await host.Get("/v1/boards/daily/previous?period=" + date, player.token)).Read<TarvelOnline.Board>()!.period);
        Assert.Equal(404, (await host.Get("/v1/boards/daily/previous?period=2020-01-01", player.token)).Code);
        // A reservation made in time does not keep its day open: once the day is settled, the
        // finish is refused.
        var late = await host.Post("/v1/regular-runs/finish", Finish(runs[1]), player.token);
        Assert.Equal((409, "daily_closed"), (late.Code, late.ErrorCode));

        // the daily result also counted for its week, settled once the week is over
        await host.SetClock(DateTimeOffset.Parse(date + "T10:00:00+01:00").AddDays(8));
        await host.Settle();
        var week = (await host.Get("/v1/boards/weekly/previous", player.token)).Read<TarvelOnline.Board>()!;
        // The only row comes from the run finished under the daily scope; nothing was ever sent to
        // the weekly board.
        Assert.Equal(("weekly", "combo", player.id), (week.scope, week.goal, week.rows!.Single().id));
        Assert.Equal([120, 80, 50], week.podiumCoins);
    }

    /// <summary>
    /// Never calls `Settle`: the podium can only come from the service's own timer, set to 50 ms
    /// here so that the test need not wait long.
    /// </summary>
    [Fact]
    public async Task TheServiceSettlesAFinishedDayOnItsOwn()
    {
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        await using var host = await ServiceHost.StartAsync(settleInterval: TimeSpan.FromMilliseconds(50));
        await host.SetClock(DateTimeOffset.Parse("2026-12-27T12:00:00+01:00"));
        var player = await host.Register("Samoczynny");
        string runId = NewRunId();
        Assert.Equal(200, (await host.Post("/v1/regular-runs/start", Start(runId, "2026-12-27"), player.token)).Code);
        // Only the first 400 of the recording are sent. Any accepted result is enough, as the test
        // looks at who is on the podium and not at the score.
        Assert.Equal(200, (await host.Post("/v1/regular-runs/finish", new TarvelOnline.RegularResultRequest
        {
            runId = runId, scope = "daily", routeDate = "2026-12-27", replay = golden.Tape[..400], rulesVersion = 18, loadout = new(),
        }, player.token)).Code);
        // Five seconds past midnight in Warsaw, so the 27th is over and due.
        await host.SetClock(DateTimeOffset.Parse("2026-12-28T00:00:05+01:00"));
        ServiceHost.Answer podium = await host.Get("/v1/boards/daily/previous", player.token);
        // Asks up to 200 times, 25 ms apart, so about five seconds at least before giving up. It
        // stops at the first answer other than 404; if none comes, the last 404 fails the
        // comparison below.
        for (int i = 0; i < 200 && podium.Code == 404; i++)
        {
            await Task.Delay(25);
            podium = await host.Get("/v1/boards/daily/previous", player.token);
        }
        Assert.Equal(("2026-12-27", player.id), (podium.Read<TarvelOnline.Board>()!.period, podium.Read<TarvelOnline.Board>()!.rows!.Single().id));
    }
}
