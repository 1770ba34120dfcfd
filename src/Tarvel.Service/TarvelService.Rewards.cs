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

    /// <summary>Today's Warsaw day, today's package once drawn, the grants still offered and the stages passed with a pass.</summary>
    Reply Rewards(HttpContext context)
    {
        var player = Authenticate(context);
        string today = Today;
        long since = (Clock.Now - GrantRetention).ToUnixTimeMilliseconds();
        var rewards = new TarvelOnline.Rewards
        {
            day = today,
            package = Store.FindGrant(player.Id, PackageIdPrefix + today),
            grants = Store.GrantsSince(player.Id, since),
            skippedLevels = Store.SkippedLevels(player.Id),
        };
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
        if (!await Store.GrantOnceAsync(player.Id, grant, now).ConfigureAwait(false))
            throw new TarvelServiceRefusal(409, TarvelOnline.PackageDrawnCode, TarvelServiceTexts.PackageDrawn);
        return Ok(grant);
    }

    /// <summary>The prizes of a podium just frozen: places 1 to 3 get their coins, under an id of the podium.</summary>
    internal static List<(string PlayerId, TarvelOnline.RewardGrant Grant)> PodiumGrants(TarvelOnline.Board podium)
    {
        var coins = PodiumCoins(podium.scope ?? "");
        var grants = new List<(string, TarvelOnline.RewardGrant)>();
        foreach (var row in podium.rows ?? [])
        {
            if (row.id is not { Length: > 0 } id || row.rank < 1 || row.rank > coins.Count)
                continue;
            grants.Add((id, new TarvelOnline.RewardGrant
            {
                id = PodiumIdPrefix + podium.scope + ":" + podium.period,
                kind = "coins",
                scope = podium.scope,
                period = podium.period,
                amount = coins[row.rank - 1],
                place = row.rank,
            }));
        }
        return grants;
    }
}
