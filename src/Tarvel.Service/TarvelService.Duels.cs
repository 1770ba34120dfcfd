using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

public sealed partial class TarvelService
{
    /// <summary>How long a duel stays open, from the invitation to both results.</summary>
    public static readonly TimeSpan DuelLifetime = TimeSpan.FromHours(48);

    /// <summary>Duels a list shows, newest first.</summary>
    const int DuelListCount = 100;

    void MapDuels(WebApplication web)
    {
        web.MapGet(TarvelOnline.DuelsPath, Call(context => Task.FromResult(ListDuels(context))));
        web.MapPost(TarvelOnline.DuelsPath, Call(InviteDuel));
        web.MapPost(TarvelOnline.DuelRespondRoute, Call(RespondDuel));
    }

    /// <summary>
    /// The winner of a complete duel whose winning side was deleted: not the opponent and not empty,
    /// so the opponent still reads the duel as lost rather than drawn.
    /// </summary>
    public const string DeletedWinner = "deleted";

    internal sealed record DuelRow(string Id, string FromId, string FromName, string ToId, string ToName, string State, string RouteDate,
        long Expires, int FromPoints, int ToPoints, bool FromSubmitted, bool ToSubmitted, string WinnerId);

    internal static TarvelOnline.Duel DuelRecord(DuelRow d) => new()
    {
        id = d.Id,
        fromId = d.FromId,
        fromName = d.FromName,
        toId = d.ToId,
        toName = d.ToName,
        state = d.State,
        routeDate = d.RouteDate,
        winnerId = d.WinnerId,
        expiresAt = TarvelWarsawCalendar.Timestamp(DateTimeOffset.FromUnixTimeMilliseconds(d.Expires)),
        fromPoints = d.FromPoints,
        toPoints = d.ToPoints,
        fromSubmitted = d.FromSubmitted,
        toSubmitted = d.ToSubmitted,
    };

    Reply ListDuels(HttpContext context)
    {
        var player = Authenticate(context);
        long now = Clock.NowMilliseconds;
        var duels = Store.ListDuels(player.Id, now, DuelListCount);
        return Ok(new TarvelOnline.DuelList { duels = duels });
    }

    /// <summary>Invites another live player on today's route; one open duel per pair at a time.</summary>
    async Task<Reply> InviteDuel(HttpContext context)
    {
        var player = Authenticate(context);
        var body = await ReadBody<TarvelOnline.Invite>(context).ConfigureAwait(false);
        string opponent = RequireRunId(body.opponentId);
        if (opponent == player.Id)
            throw new TarvelServiceRefusal(400, TarvelOnline.DuelSelfCode, TarvelServiceTexts.DuelSelf);
        long now = Clock.NowMilliseconds;
        string today = Today;
        var duel = await Store.InviteDuelAsync(player.Id, opponent, NewId(), today, now, now + (long)DuelLifetime.TotalMilliseconds).ConfigureAwait(false);
        return Ok(duel);
    }

    /// <summary>The invited player accepts or declines a pending duel; the inviter cannot answer for them.</summary>
    async Task<Reply> RespondDuel(HttpContext context)
    {
        var player = Authenticate(context);
        string id = (string)context.Request.RouteValues["id"]!;
        var body = await ReadBody<TarvelOnline.DuelResponse>(context).ConfigureAwait(false);
        long now = Clock.NowMilliseconds;
        var duel = await Store.RespondDuelAsync(player.Id, id, body.accept, now).ConfigureAwait(false);
        return Ok(duel);
    }
}
