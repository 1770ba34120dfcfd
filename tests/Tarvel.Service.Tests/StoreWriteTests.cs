/*
 * Calls the store's write methods directly, without going through a request handler, so a refusal
 * has to come from the write itself. One host holds the shared state: a live player with a
 * reserved daily run, a deleted player and a settled day. A table of writes runs against that
 * state, and each must throw its expected status and code. Row counts then show that the refused
 * writes left nothing behind, before one valid run is accepted.
 */
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>What a store's writes check again inside their transaction, whatever the handler checked before.</summary>
public sealed class StoreWriteTests
{
    static readonly TarvelRoundOutcome Climb = new(120, 9, 3, false, 600);

    [Fact]
    public async Task ARegularRunOfAPlayerDeletedSinceTheTokenWasCheckedIsRefusedAndAnotherPlayersRunIdIsAConflictOrOfASettledDayClosed()
    {
        await using var host = await ServiceHost.StartAsync();
        var store = host.Service.Store;
        var owner = await host.Register("Właściciel");
        var gone = await host.Register("Znikający");
        string today = (await host.Get("/v1/boards/daily", owner.token)).Read<TarvelOnline.Board>()!.routeDate!;
        string ownersRun = Guid.NewGuid().ToString("N");
        // Binds the run id to the owner as a daily attempt, so finishing the same id as endless
        // later conflicts with it.
        await store.ReserveDailyAttemptAsync(owner.id!, ownersRun, today, 18, today, 1);
        Assert.True(await store.DeleteAccountAsync(gone.id!, 2));
        // the day is settled after the owner's reservation was checked
        await store.WriteAsync(db => db.Exec("INSERT INTO podiums(scope, period, rows, settled) VALUES('daily', $0, '[]', 2)", today));
        TarvelRegularFinish Endless(string player, string runId) =>
            new(player, runId, "endless", "", 18, 7, "hash", Climb, today, 3);

        // The writes are delegates, so none starts before the loop awaits it. Two cases pair the
        // deleted player with the owner's run id: 410 must win there over the 409 conflict.
        var cases = new (Func<Task> Write, int Status, string Code)[]
        {
            (() => store.FinishRegularRunAsync(Endless(gone.id!, Guid.NewGuid().ToString("N"))), 410, "account_deleted"),
            (() => store.ReserveDailyAttemptAsync(gone.id!, Guid.NewGuid().ToString("N"), today, 18, today, 3), 410, "account_deleted"),
            (() => store.FinishRegularRunAsync(Endless(gone.id!, ownersRun)), 410, "account_deleted"),
            (() => store.ReserveDailyAttemptAsync(gone.id!, ownersRun, today, 18, today, 3), 410, "account_deleted"),
            // a live player's write meets the run id's row in the same read
            (() => store.FinishRegularRunAsync(Endless(owner.id!, ownersRun)), 409, "daily_attempt_conflict"),
            (() => store.FinishRegularRunAsync(new(owner.id!, ownersRun, "daily", today, 18, 0, "hash", Climb, today, 3)), 409, "daily_closed"),
        };
        foreach (var (write, status, code) in cases)
        {
            var refusal = await Assert.ThrowsAsync<TarvelServiceRefusal>(write);
            Assert.Equal((status, code), (refusal.Status, refusal.Code));
        }
        Assert.Equal(0, store.Read(db => db.Long("SELECT COUNT(*) FROM regular_runs WHERE player_id = $0", gone.id)));
        // Counts the scores of all players, so it has to precede the accepted run.
        Assert.Equal(0, store.Read(db => db.Long("SELECT COUNT(*) FROM scores")));

        // and the live player's own new run goes through the same read
        var result = await store.FinishRegularRunAsync(Endless(owner.id!, Guid.NewGuid().ToString("N")));
        // The 120 points come from Climb.
        Assert.Equal((120, 1), (result.points, result.rank));
    }
}
