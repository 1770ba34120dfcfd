namespace Tarvel.Service;

public abstract partial class TarvelSqlStore
{
    public Task StartChallengeAsync(string? linkPlayerId, string challengeHash, string stateHash, string provider, long expires, long now) =>
        WriteAsync(db =>
        {
            if (linkPlayerId is not null)
                RequireLive(db, linkPlayerId);
            db.Exec("DELETE FROM social_challenges WHERE expires <= $0", now);
            db.Exec("INSERT INTO social_challenges(challenge_hash, state_hash, provider, link_player_id, status, expires) VALUES($0, $1, $2, $3, 'pending', $4)",
                challengeHash, stateHash, provider, linkPlayerId, expires);
            return 0;
        });

    sealed record Challenge(string Provider, string? LinkPlayerId, string Status, string? Subject, long Expires);

    /// <summary>
    /// A finished challenge waiting for a nickname stays; every other end uses it up. Refusals
    /// that use it up are answered, not thrown, so that the use is kept.
    /// </summary>
    public Task<TarvelChallengeOutcome> CompleteChallengeAsync(TarvelChallengeCompletion c) => WriteAsync(db =>
    {
        static TarvelChallengeOutcome Refuse(int status, string code, string text) => new(new TarvelServiceRefusal(status, code, text), null);
        var challenge = db.One("SELECT provider, link_player_id, status, subject, expires FROM social_challenges WHERE challenge_hash = $0",
            r => new Challenge(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.GetInt64(4)),
            c.ChallengeHash);
        var player = c.LinkPlayer;
        // a challenge of another flow or another player is as unknown as none
        if (challenge is null || challenge.Expires <= c.Now || challenge.LinkPlayerId != player?.Id)
            return Refuse(404, TarvelOnline.SocialExpiredCode, SocialTexts.Expired);
        if (challenge.Status == "pending")
            return TarvelChallengeOutcome.Pending;
        void UseUp() => db.Exec("DELETE FROM social_challenges WHERE challenge_hash = $0", c.ChallengeHash);
        if (challenge.Status != "completed" || string.IsNullOrEmpty(challenge.Subject))
        {
            UseUp();
            return Refuse(409, TarvelOnline.SocialCancelledCode, SocialTexts.Cancelled);
        }
        string? owner = db.One("SELECT player_id FROM social_accounts WHERE provider = $0 AND subject = $1",
            r => r.GetString(0), challenge.Provider, challenge.Subject);
        bool google = challenge.Provider == TarvelService.GoogleProvider;

        if (player is not null)
        {
            RequireLive(db, player.Id);
            if (owner is null && db.Long("SELECT COUNT(*) FROM social_accounts WHERE player_id = $0 AND provider = $1", player.Id, challenge.Provider) > 0)
            {
                UseUp();
                return Refuse(409, TarvelOnline.SocialAlreadyLinkedCode, SocialTexts.AlreadyLinked);
            }
            if (owner is not null && owner != player.Id)
            {
                UseUp();
                return Refuse(409, TarvelOnline.SocialAccountTakenCode, SocialTexts.AccountTaken);
            }
            if (owner is null)
                db.Exec("INSERT INTO social_accounts(provider, subject, player_id) VALUES($0, $1, $2)", challenge.Provider, challenge.Subject, player.Id);
            UseUp();
            return new TarvelChallengeOutcome(null, new TarvelOnline.RestoredBackup
            {
                id = player.Id, token = "", name = player.Name, skinId = player.SkinId,
                hasLinkedAccount = true, hasGoogleAccount = google,
            });
        }

        if (owner is not null)
        {
            var account = db.One("SELECT name, skin_id FROM players WHERE id = $0 AND deleted = 0",
                r => new { Name = r.GetString(0), Skin = r.GetString(1) }, owner);
            if (account is null)
            {
                UseUp();
                return Refuse(410, TarvelOnline.AccountDeletedCode, TarvelServiceTexts.AccountDeleted);
            }
            db.Exec("INSERT INTO device_tokens(token_hash, player_id) VALUES($0, $1)", c.TokenHash, owner);
            var backup = FindBackup(db, owner);
            var (linked, hasGoogle) = LinkFlags(db, owner, TarvelService.GoogleProvider);
            UseUp();
            return new TarvelChallengeOutcome(null, new TarvelOnline.RestoredBackup
            {
                id = owner, token = c.Token, name = account.Name, skinId = account.Skin,
                progress = backup?.Progress ?? "", savedAt = backup?.SavedAt ?? "", revision = backup?.Revision ?? "",
                hasLinkedAccount = linked, hasGoogleAccount = hasGoogle,
            });
        }

        // a new account: it needs a free nickname, and the challenge waits for one
        if (c.Name.Length == 0)
            return Refuse(409, TarvelOnline.SocialNicknameRequiredCode, SocialTexts.NicknameRequired);
        if (c.NameRefusal is not null)
            return new TarvelChallengeOutcome(c.NameRefusal, null);
        string normalized = c.Name, nameKey = c.NameKey;
        if (NameTaken(db, nameKey))
            return Refuse(409, TarvelOnline.NicknameTakenCode, TarvelServiceTexts.NicknameTaken);
        string skin = TarvelOnline.SkinIds[0];
        InsertPlayer(db, c.NewPlayerId, normalized, nameKey, skin, c.TokenHash, c.Now);
        db.Exec("INSERT INTO social_accounts(provider, subject, player_id) VALUES($0, $1, $2)", challenge.Provider, challenge.Subject, c.NewPlayerId);
        UseUp();
        return new TarvelChallengeOutcome(null, new TarvelOnline.RestoredBackup
        {
            id = c.NewPlayerId, token = c.Token, name = normalized, skinId = skin,
            hasLinkedAccount = true, hasGoogleAccount = google,
        });
    });

    public bool IsChallengePending(string stateHash, long now) => Read(db =>
        db.Long("SELECT COUNT(*) FROM social_challenges WHERE state_hash = $0 AND status = 'pending' AND expires > $1", stateHash, now) > 0);

    public Task DropChallengeAsync(string challengeHash) =>
        WriteAsync(db => db.Exec("DELETE FROM social_challenges WHERE challenge_hash = $0", challengeHash));

    public async Task<bool> AnswerChallengeAsync(string stateHash, string? subject, long expires, long now) => await WriteAsync(db => subject is not null
        ? db.Exec("UPDATE social_challenges SET status = 'completed', subject = $1, expires = $2 WHERE state_hash = $0 AND status = 'pending' AND expires > $3",
            stateHash, subject, expires, now)
        : db.Exec("UPDATE social_challenges SET status = 'cancelled' WHERE state_hash = $0 AND status = 'pending' AND expires > $1", stateHash, now)).ConfigureAwait(false) > 0;
}
