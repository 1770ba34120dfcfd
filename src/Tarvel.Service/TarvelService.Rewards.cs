using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

/// <summary>
/// Rewards: the prizes of settled podiums and the daily package. Every grant is stored once per
/// player under a stable id ("podium:" + scope + ":" + period, "package:" + day), and the game
/// claims each id once, so answering the same grants again never pays twice. A stage pass won in
/// the package is also counted on the player, where the stage skip spends it.
/// </summary>
public sealed partial class TarvelService
{
    public const string PackageIdPrefix = "package:";
    public const string PodiumIdPrefix = "podium:";

    /// <summary>How long grants are offered again after they were made: a device that was away claims them later.</summary>
    public static readonly TimeSpan GrantRetention = TimeSpan.FromDays(30);

    /// <summary>
    /// The package prizes and their shares in percent; the shares add up to 100 and are the ones
    /// the game publishes beside the package.
    /// </summary>
    public static readonly (string Kind, int Amount, int Share)[] PackagePrizes =
    [
        ("coins", 3, 48), ("coins", 7, 22), ("coins", 12, 8), ("coins", 25, 2),
        ("crystals", 1, 5), ("crystals", 2, 1),
        ("revives", 1, 8), ("revives", 2, 4), ("revives", 3, 1),
        ("pass", 1, 1),
    ];

    /// <summary>The package's roll, 0 to 99; cryptographic unless a test fixes it.</summary>
    public Func<int> PackageRoll { get; set; } = () => RandomNumberGenerator.GetInt32(100);

    void MapRewards(WebApplication web)
    {
        web.MapGet(TarvelOnline.RewardsPath, Call(context => Task.FromResult(Rewards(context))));
        web.MapPost(TarvelOnline.PackagePath, Call(DrawPackage));
    }

    /// <summary>The prize of a roll of 0 to 99, by the shares of the table.</summary>
    public static (string Kind, int Amount) PackagePrize(int roll)
    {
        foreach (var prize in PackagePrizes)
        {
            if (roll < prize.Share)
                return (prize.Kind, prize.Amount);
            roll -= prize.Share;
        }
        return (PackagePrizes[0].Kind, PackagePrizes[0].Amount);
    }

    static TarvelOnline.RewardGrant ReadGrant(Microsoft.Data.Sqlite.SqliteDataReader r) => new()
    {
        id = r.GetString(0),
        kind = r.GetString(1),
        scope = r.GetString(2),
        period = r.GetString(3),
        amount = r.GetInt32(4),
        place = r.GetInt32(5),
    };

    const string GrantColumns = "id, kind, scope, period, amount, place";

    /// <summary>Today's Warsaw day, today's package once drawn, the grants still offered and the stages passed with a pass.</summary>
    Reply Rewards(HttpContext context)
    {
        var player = Authenticate(context);
        string today = Today;
        long since = (Clock.Now - GrantRetention).ToUnixTimeMilliseconds();
        var rewards = Store.Read(db => new TarvelOnline.Rewards
        {
            day = today,
            package = db.One($"SELECT {GrantColumns} FROM grants WHERE player_id = $0 AND id = $1", ReadGrant, player.Id, PackageIdPrefix + today),
            grants = db.Query($"SELECT {GrantColumns} FROM grants WHERE player_id = $0 AND created >= $1 ORDER BY created, id",
                ReadGrant, player.Id, since),
            skippedLevels = db.Query("SELECT level FROM campaign_skips WHERE player_id = $0 ORDER BY level", r => r.GetInt32(0), player.Id),
        });
        return Ok(rewards);
    }

    /// <summary>
    /// Draws today's package: one per player and Warsaw day. A day that is not today (a device
    /// that stayed on yesterday's package over midnight) and a second draw are refused with 409,
    /// after which the game loads its rewards again and finds the day and the prize.
    /// </summary>
    async Task<Reply> DrawPackage(HttpContext context)
    {
        var player = Authenticate(context);
        var body = await ReadBody<TarvelOnline.PackageDrawRequest>(context).ConfigureAwait(false);
        if (!TarvelWarsawCalendar.TryParseDate(body.day, out _))
            throw TarvelServiceRefusal.BadRequest();
        string today = Today;
        if (body.day != today)
            throw new TarvelServiceRefusal(409, TarvelOnline.PackageDayChangedCode, TarvelServiceTexts.PackageDayChanged);
        var (kind, amount) = PackagePrize(PackageRoll());
        long now = Clock.NowMilliseconds;
        var grant = new TarvelOnline.RewardGrant { id = PackageIdPrefix + today, kind = kind, scope = "package", period = today, amount = amount };
        await Store.WriteAsync(db =>
        {
            RequireLive(db, player);
            if (!InsertGrant(db, player.Id, grant, now))
                throw new TarvelServiceRefusal(409, TarvelOnline.PackageDrawnCode, TarvelServiceTexts.PackageDrawn);
            return 0;
        }).ConfigureAwait(false);
        return Ok(grant);
    }

    /// <summary>Stores a grant once under its id; a stage pass also becomes spendable. False when the id was granted before.</summary>
    static bool InsertGrant(TarvelServiceDb db, string playerId, TarvelOnline.RewardGrant grant, long now)
    {
        int added = db.Exec("INSERT INTO grants(player_id, id, kind, scope, period, amount, place, created) "
            + "VALUES($0, $1, $2, $3, $4, $5, $6, $7) ON CONFLICT(player_id, id) DO NOTHING",
            playerId, grant.id, grant.kind, grant.scope ?? "", grant.period ?? "", grant.amount, grant.place, now);
        if (added == 0)
            return false;
        if (grant.kind == "pass")
            db.Exec("UPDATE players SET passes = passes + $1 WHERE id = $0", playerId, grant.amount);
        return true;
    }

    /// <summary>The prizes of a podium just frozen: places 1 to 3 get their coins, under an id of the podium.</summary>
    static void GrantPodium(TarvelServiceDb db, TarvelOnline.Board podium, long now)
    {
        var coins = PodiumCoins(podium.scope ?? "");
        foreach (var row in podium.rows ?? [])
        {
            if (row.id is not { Length: > 0 } id || row.rank < 1 || row.rank > coins.Count)
                continue;
            InsertGrant(db, id, new TarvelOnline.RewardGrant
            {
                id = PodiumIdPrefix + podium.scope + ":" + podium.period,
                kind = "coins",
                scope = podium.scope,
                period = podium.period,
                amount = coins[row.rank - 1],
                place = row.rank,
            }, now);
        }
    }
}
