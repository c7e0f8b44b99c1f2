/*
 * Checks sign-up, sign-in, kept sessions and id tokens of CloudClient. Each test makes its own
 * client: in memory where only behaviour matters, or on a temporary folder where the stored files
 * count. In the folder tests a client is disposed before the folder is opened again or its
 * database files are read. The tests use client.Database for changes made behind the client's
 * back, such as a new password or a verified email, and to ask whether a token is still accepted.
 */
using System.Text;
using Bantaro.Platform.Cloud;
using static Bantaro.Platform.Tests.Cloud.CloudTestKit;

namespace Bantaro.Platform.Tests.Cloud;

public class CloudAuthTests
{
    /// <summary>
    /// The second row shows that letter case does not make a new address. Five characters are too
    /// short for a password, and six spaces are refused as well, so length alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("taken@example.com", "secret1", CloudErrorCode.EmailAlreadyInUse, CloudDatabase.EmailInUseMessage)]
    [InlineData("TAKEN@example.com", "secret1", CloudErrorCode.EmailAlreadyInUse, CloudDatabase.EmailInUseMessage)]
    [InlineData("no-at-sign", "secret1", CloudErrorCode.InvalidEmail, CloudDatabase.BadEmailMessage)]
    [InlineData("two@@example.com", "secret1", CloudErrorCode.InvalidEmail, CloudDatabase.BadEmailMessage)]
    [InlineData("space @example.com", "secret1", CloudErrorCode.InvalidEmail, CloudDatabase.BadEmailMessage)]
    [InlineData("new@example.com", "12345", CloudErrorCode.WeakPassword, CloudDatabase.WeakPasswordMessage)]
    [InlineData("new@example.com", "      ", CloudErrorCode.WeakPassword, CloudDatabase.WeakPasswordMessage)]
    public async Task Sign_up_errors_are_readable(string email, string password, CloudErrorCode code, string message)
    {
        using var client = CloudClient.InMemory(Fast());
        await client.CreateUserAsync("taken@example.com", "secret1");
        // Signed out first, so that the null CurrentUser at the end proves a failed sign-up signs
        // nobody in.
        client.SignOut();
        var e = await Assert.ThrowsAsync<CloudException>(() => client.CreateUserAsync(email, password));
        Assert.Equal(code, e.Code);
        Assert.Equal(message, e.Message);
        Assert.Null(client.CurrentUser);
    }

    [Fact]
    public async Task Wrong_password_and_unknown_account_give_the_same_answer()
    {
        using var client = CloudClient.InMemory(Fast());
        var created = await client.CreateUserAsync("ana@example.com", "secret1");
        await client.SetDisplayNameAsync("Ana");
        client.SignOut();
        var wrong = await Assert.ThrowsAsync<CloudException>(() => client.SignInAsync("ana@example.com", "secret2"));
        var unknown = await Assert.ThrowsAsync<CloudException>(() => client.SignInAsync("bob@example.com", "secret1"));
        // Equal messages keep a caller from finding out which addresses have an account.
        Assert.Equal(wrong.Message, unknown.Message);
        Assert.Null(client.CurrentUser);
        var user = await client.SignInAsync("ANA@example.com", "secret1");
        Assert.Equal(created.UserId, user.UserId);
        // The address keeps the case used at sign-up, not the one typed at sign-in. The user is
        // compared by value, including the display name set earlier.
        Assert.Equal(new CloudUser(created.UserId, "ana@example.com", "Ana", false), client.CurrentUser);
    }

    [Fact]
    public async Task The_session_survives_a_restart_and_sign_out_ends_it()
    {
        var dir = TempDir();
        string uid;
        using (var first = CloudClient.OpenDataFolder(dir, Fast()))
        {
            uid = (await first.CreateUserAsync("ana@example.com", "secret1")).UserId;
            await first.GetIdTokenAsync();
        }
        // The kept sign-in holds a refresh token: only its owner may read it, and no temporary copy is left.
        var session = Path.Combine(dir, CloudClient.SessionFileName);
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        using (var second = CloudClient.OpenDataFolder(dir, Fast()))
        {
            Assert.Equal(uid, second.CurrentUser?.UserId);
            // The restored session must still yield an accepted token, not just remember who was
            // signed in.
            Assert.NotNull(second.Database.VerifyIdToken(await second.GetIdTokenAsync()));
            second.SignOut();
        }
        // Opening the folder a third time proves that the sign-out was stored and did not only
        // clear the user in memory.
        using (var third = CloudClient.OpenDataFolder(dir, Fast()))
            Assert.Null(third.CurrentUser);
    }

    [Fact]
    public async Task The_verified_flag_changes_only_after_a_reload()
    {
        using var client = CloudClient.InMemory(Fast());
        var user = await client.CreateUserAsync("ana@example.com", "secret1");
        client.Database.SetEmailVerified(user.UserId, true); // as the verification link does
        // CurrentUser is the client's own copy, so the change in the database does not show until
        // ReloadAsync fetches it.
        Assert.False(client.CurrentUser!.IsEmailVerified);
        await client.ReloadAsync();
        Assert.True(client.CurrentUser!.IsEmailVerified);
    }

    [Fact]
    public async Task Passwords_and_tokens_are_never_stored_in_clear()
    {
        var dir = TempDir();
        string token;
        const string password = "Very-Distinct-Pa55word";
        using (var client = CloudClient.OpenDataFolder(dir, Fast()))
        {
            await client.CreateUserAsync("ana@example.com", password);
            token = await client.GetIdTokenAsync();
        }
        // The connection pool can keep the database files open after the client is disposed;
        // clearing it releases them for reading.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The pattern also takes in SQLite's side files, such as a write-ahead log, where a secret
        // could linger.
        var bytes = Directory.GetFiles(dir, "cloud.db*").SelectMany(File.ReadAllBytes).ToArray();
        Assert.True(bytes.Length > 0);
        foreach (var secret in new[] { password, token })
        {
            // Searched as UTF-8 and then as UTF-16, since text may be stored in either encoding.
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(secret)));
        }
        Assert.True(token.Length >= 22); // at least 128 random bits in base64
    }

    [Fact]
    public async Task Id_tokens_expire_and_a_forced_refresh_gives_a_new_one()
    {
        // The client reads its time from this clock, so the test can pass an expiry without
        // waiting.
        var clock = new FakeClock();
        using var client = CloudClient.InMemory(Fast(clock.Read));
        await client.CreateUserAsync("ana@example.com", "secret1");
        var t1 = await client.GetIdTokenAsync();
        // Without a forced refresh, a token that is still valid is handed out again.
        Assert.Equal(t1, await client.GetIdTokenAsync());
        var t2 = await client.GetIdTokenAsync(forceRefresh: true);
        Assert.NotEqual(t1, t2);
        Assert.NotNull(client.Database.VerifyIdToken(t1)); // a request still on its way with it keeps working
        Assert.NotNull(client.Database.VerifyIdToken(t2));
        // Just over an hour ends the id token, but the refresh token outlasts it and can still
        // renew the session.
        clock.Now += TimeSpan.FromHours(1.01);
        Assert.Null(client.Database.VerifyIdToken(t2));
        var t3 = await client.GetIdTokenAsync(); // renewed from the refresh token
        Assert.NotNull(client.Database.VerifyIdToken(t3));
    }

    [Fact]
    public async Task A_password_change_ends_existing_sessions()
    {
        using var client = CloudClient.InMemory(Fast());
        var user = await client.CreateUserAsync("ana@example.com", "secret1");
        // Changed directly in the database, so the client still holds the session from before.
        client.Database.SetPassword(user.UserId, "another1");
        // The forced refresh makes the client renew its token instead of returning one it already
        // has.
        var e = await Assert.ThrowsAsync<CloudException>(() => client.GetIdTokenAsync(true));
        Assert.Equal(CloudErrorCode.Unauthenticated, e.Code);
        client.SignOut();
        // The old password must fail and the new one work, which shows that the change replaced
        // it.
        await Assert.ThrowsAsync<CloudException>(() => client.SignInAsync("ana@example.com", "secret1"));
        await client.SignInAsync("ana@example.com", "another1");
    }
}
