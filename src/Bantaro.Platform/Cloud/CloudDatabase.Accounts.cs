/*
 * Keeps sign-in accounts and their tokens in the store's accounts and tokens tables. Public
 * methods check their input and do the slow password hashing first, then enter Locked for reads or
 * Write for changes; FindAccountRow and QueryToken do the row work inside those. Passwords are
 * stored as salted PBKDF2 hashes and tokens as SHA-256 hashes, so neither can be read back. A
 * token is issued once in clear, then looked up by hash, kind and expiry until it is consumed,
 * revoked or purged.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Bantaro.Platform.Cloud;

public sealed partial class CloudDatabase
{
    public const string EmailInUseMessage = "The email address is already in use by another account.";
    public const string BadEmailMessage = "The email address is badly formatted.";
    public const string WeakPasswordMessage = "The password is too weak: it must be at least 6 characters long.";
    public const string WrongCredentialsMessage = "The email address or password is incorrect.";
    public const string BadTokenMessage = "The sign-in token is unknown or has expired. Sign in again.";
    public const int MinPasswordLength = 6;

    private static readonly Regex s_email = new(@"^[^@\s""<>()\[\],;:\\]+@[^@\s""<>()\[\],;:\\]+\.[^@\s""<>()\[\],;:\\.]{2,}$", RegexOptions.CultureInvariant);

    /// <summary>Token kinds: the client's short ID token and long refresh token, and the service's one-use links.</summary>
    public static class TokenKinds
    {
        /// <summary>
        /// These strings are stored in tokens.kind, and SetPassword spells 'id' and 'refresh' out
        /// in its SQL, so a changed value must change there too.
        /// </summary>
        public const string Id = "id", Refresh = "refresh", VerifyEmail = "verify", ResetPassword = "reset", Payment = "payment";
    }

    public sealed record Account(string UserId, string Email, string DisplayName, bool EmailVerified);

    public static bool IsWellFormedEmail(string? email) => email is not null && email.Length <= 254 && s_email.IsMatch(email);

    public static void CheckPassword(string? password)
    {
        // Blank text is refused whatever its length: six spaces pass the length test but fail the
        // last one. The two-argument overload is a different check, of credentials against the
        // stored hash.
        if (password is null || password.Length < MinPasswordLength || string.IsNullOrWhiteSpace(password))
            throw new CloudException(CloudErrorCode.WeakPassword, WeakPasswordMessage);
    }

    public Account CreateAccount(string email, string password)
    {
        if (!IsWellFormedEmail(email)) throw new CloudException(CloudErrorCode.InvalidEmail, BadEmailMessage);
        CheckPassword(password);
        var salt = RandomNumberGenerator.GetBytes(16);
        // PBKDF2 rejects a count below 1, hence the floor. The count is saved with the row, so a
        // later change of the setting leaves older passwords verifiable.
        int iterations = Math.Max(1, Settings.PasswordIterations);
        // Hashing is slow on purpose, so it runs before Write; inside, it would hold the write
        // lock and stall other callers.
        var hash = HashPassword(password, salt, iterations);
        var uid = NewId(20);
        return Write(() =>
        {
            // Looked up inside the write transaction, so two sign-ups with the same address cannot
            // both find it free.
            if (FindAccountRow(email) is not null) throw new CloudException(CloudErrorCode.EmailAlreadyInUse, EmailInUseMessage);
            // The display name and verified flag are not set here, so the column defaults must
            // agree with the empty name and false returned below.
            using var cmd = Command("INSERT INTO accounts(uid, email, salt, hash, iterations, created) VALUES($u, $e, $s, $h, $n, $t);",
                ("$u", uid), ("$e", email.ToLowerInvariant()), ("$s", salt), ("$h", hash), ("$n", iterations), ("$t", NowTicks));
            cmd.ExecuteNonQuery();
            return new Account(uid, email.ToLowerInvariant(), "", false);
        });
    }

    /// <summary>Checks an e-mail address and password; unknown address and wrong password give the same error.</summary>
    public Account CheckPassword(string email, string password)
    {
        // Only the row lookup takes the connection lock; the hashing below runs outside it.
        var row = email is null ? null : Locked(() => FindAccountRow(email));
        if (row is null)
        {
            // Same work as a real check, so the answer's timing does not tell whether the address exists.
            HashPassword(password ?? "", new byte[16], Math.Max(1, Settings.PasswordIterations));
            throw new CloudException(CloudErrorCode.WrongCredentials, WrongCredentialsMessage);
        }
        // Uses the row's own salt and iteration count, not the current setting, because the hash
        // must be repeated exactly as it was made.
        var hash = HashPassword(password ?? "", row.Value.salt, row.Value.iterations);
        // The comparison takes the same time wherever the bytes differ, so timing does not reveal
        // how much of the hash matched.
        if (!CryptographicOperations.FixedTimeEquals(hash, row.Value.hash))
            throw new CloudException(CloudErrorCode.WrongCredentials, WrongCredentialsMessage);
        return row.Value.account;
    }

    public Account? FindAccount(string email) => Locked(() => FindAccountRow(email))?.account;

    public Account? GetAccount(string uid) => Locked(() =>
    {
        using var cmd = Command("SELECT uid, email, display_name, email_verified FROM accounts WHERE uid=$u;", ("$u", uid));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Account(r.GetString(0), r.GetString(1), r.GetString(2), Convert.ToInt64(r.GetValue(3)) != 0) : null;
    });

    /// <summary>
    /// Call only inside Locked or Write, since it uses the shared connection directly. It hands out
    /// the salt and hash, which the public Account record leaves out.
    /// </summary>
    private (Account account, byte[] salt, byte[] hash, int iterations)? FindAccountRow(string email)
    {
        using var cmd = Command("SELECT uid, email, display_name, email_verified, salt, hash, iterations FROM accounts WHERE email=$e;", ("$e", email.ToLowerInvariant()));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return (new Account(r.GetString(0), r.GetString(1), r.GetString(2), Convert.ToInt64(r.GetValue(3)) != 0), (byte[])r[4], (byte[])r[5], Convert.ToInt32(r.GetValue(6)));
    }

    /// <summary>
    /// A null name is stored as "", because the readers call GetString on this column and would
    /// fail on a database null.
    /// </summary>
    public void SetDisplayName(string uid, string displayName) => UpdateAccount(uid, "display_name", displayName ?? "");

    public void SetEmailVerified(string uid, bool verified) => UpdateAccount(uid, "email_verified", verified ? 1 : 0);

    /// <summary>Sets a new password and ends every session of the account (its tokens stop working).</summary>
    public void SetPassword(string uid, string password)
    {
        CheckPassword(password);
        var salt = RandomNumberGenerator.GetBytes(16);
        int iterations = Math.Max(1, Settings.PasswordIterations);
        var hash = HashPassword(password, salt, iterations);
        // The new hash and the removal of sessions commit together; an unknown uid throws and
        // rolls back, leaving nothing changed.
        Write(() =>
        {
            using (var cmd = Command("UPDATE accounts SET salt=$s, hash=$h, iterations=$n WHERE uid=$u;", ("$s", salt), ("$h", hash), ("$n", iterations), ("$u", uid)))
                if (cmd.ExecuteNonQuery() == 0) throw new CloudException(CloudErrorCode.NotFound, "No such account.");
            using (var cmd = Command("DELETE FROM tokens WHERE uid=$u AND kind IN ('id', 'refresh');", ("$u", uid))) cmd.ExecuteNonQuery();
            return true;
        });
    }

    /// <summary>Removes an account and all its tokens; true when there was one. Its documents are left as they are.</summary>
    public bool DeleteAccount(string uid) => Write(() =>
    {
        // Both deletes share one transaction. The result counts only the account row, so leftover
        // tokens alone still give false.
        using (var cmd = Command("DELETE FROM tokens WHERE uid=$u;", ("$u", uid))) cmd.ExecuteNonQuery();
        using var del = Command("DELETE FROM accounts WHERE uid=$u;", ("$u", uid));
        return del.ExecuteNonQuery() > 0;
    });

    private void UpdateAccount(string uid, string column, object value) => Write(() =>
    {
        // A column name cannot be an SQL parameter, so it is spliced into the text; callers must
        // pass a fixed name, as the two above do.
        using var cmd = Command($"UPDATE accounts SET {column}=$v WHERE uid=$u;", ("$v", value), ("$u", uid));
        if (cmd.ExecuteNonQuery() == 0) throw new CloudException(CloudErrorCode.NotFound, "No such account.");
        return true;
    });

    /// <summary>
    /// Only salt and iterations are kept per account. Changing the algorithm, text encoding or
    /// 32-byte length would make every stored password fail.
    /// </summary>
    internal static byte[] HashPassword(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);

    // ---- tokens: random, stored only as their SHA-256, and expiring ----

    /// <summary>Issues a random 256-bit token; only its hash is stored.</summary>
    public string IssueToken(string kind, string uid, TimeSpan lifetime, string? data = null)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        long now = NowTicks;
        Write(() =>
        {
            // Each issue also clears out expired rows, which keeps the table from growing. The
            // test is the exact opposite of the "expires > $now" used by the lookups.
            using (var purge = Command("DELETE FROM tokens WHERE expires <= $now;", ("$now", now))) purge.ExecuteNonQuery();
            // Expiry is an absolute UTC tick count: a one-hour lifetime adds 36,000,000,000 ticks
            // of 100 ns.
            using var cmd = Command("INSERT INTO tokens(hash, kind, uid, expires, data) VALUES($h, $k, $u, $x, $d);",
                ("$h", TokenHash(token)), ("$k", kind), ("$u", uid), ("$x", now + lifetime.Ticks), ("$d", data));
            cmd.ExecuteNonQuery();
            return true;
        });
        return token;
    }

    public sealed record TokenInfo(string UserId, string? Data, DateTime ExpiresUtc);

    /// <summary>The token's account and data, or null when it is unknown, of another kind, or expired.</summary>
    public TokenInfo? CheckToken(string kind, string? token)
    {
        // Issued tokens have 43 characters, so overlong input is dropped before any hashing or
        // database work.
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        long now = NowTicks;
        // Matching the kind as well stops a refresh token, for example, from passing as an ID
        // token.
        return Locked(() => QueryToken("SELECT uid, data, expires FROM tokens WHERE hash=$h AND kind=$k AND expires > $now;", kind, token, now));
    }

    /// <summary>Checks and removes a one-use token in one step, so it can be spent only once.</summary>
    public TokenInfo? ConsumeToken(string kind, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        long now = NowTicks;
        // The delete itself returns the row, so of two callers with the same token only one gets
        // it. An expired token yields null and its row stays until the next purge.
        return Write(() => QueryToken("DELETE FROM tokens WHERE hash=$h AND kind=$k AND expires > $now RETURNING uid, data, expires;", kind, token, now));
    }

    // Runs a statement that yields a token's uid, data and expiry for its hash and kind.
    private TokenInfo? QueryToken(string sql, string kind, string token, long now)
    {
        // Needs the connection lock. Both callers' statements must return uid, data and expires in
        // that order, as columns are read by position.
        using var cmd = Command(sql, ("$h", TokenHash(token)), ("$k", kind), ("$now", now));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new TokenInfo(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), new DateTime(Convert.ToInt64(r.GetValue(2)), DateTimeKind.Utc)) : null;
    }

    public void RevokeToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        Write(() =>
        {
            // Matches any kind; an unknown token deletes nothing and raises no error.
            using var cmd = Command("DELETE FROM tokens WHERE hash=$h;", ("$h", TokenHash(token)));
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>The account behind a client's ID token (what the web service checks for a Bearer header).</summary>
    public Account? VerifyIdToken(string? idToken)
    {
        var info = CheckToken(TokenKinds.Id, idToken);
        // The account is read afresh, so a deleted account gives null and a changed profile shows
        // at once.
        return info is null ? null : GetAccount(info.UserId);
    }

    /// <summary>
    /// Every insert and lookup must go through this same form, upper-case hex of the UTF-8 text. No
    /// salt is needed because the token is itself 256 random bits.
    /// </summary>
    private static string TokenHash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// Makes the text fit for URLs: 32 bytes encode to 44 characters, and dropping the one '='
    /// leaves 43.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A random id of letters and digits.</summary>
    public static string NewId(int length)
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        var chars = new char[length];
        // GetInt32 picks evenly among the 62 characters, so the 20-character account ids carry
        // about 119 random bits.
        for (int i = 0; i < length; i++) chars[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return new string(chars);
    }
}
