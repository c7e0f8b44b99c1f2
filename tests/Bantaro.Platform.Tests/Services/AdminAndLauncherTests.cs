/*
 * Covers two tools around the service: the admin command line, which edits the stored data
 * directly, and the launcher, which opens a pay page in an outside program. The admin test runs a
 * series of commands on one data folder, checks the change each one prints, then opens the store
 * again to check what was really written. The launcher test puts a small script in place of the
 * opener and has it record the arguments it receives.
 */
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Payments;
using Bantaro.Platform.Tests.Cloud;
using Bantaro.Services;

namespace Bantaro.Platform.Tests.Services;

public class AdminAndLauncherTests
{
    [Fact]
    public void Admin_commands_change_the_store_and_say_what_changed()
    {
        var dir = CloudTestKit.TempDir();
        string uid;
        // The block closes the database before the commands work on the same folder.
        using (var db = CloudDatabase.OpenFolder(dir, CloudTestKit.Fast()))
            uid = db.CreateAccount("ana@example.com", "secret1").UserId;

        // Puts "--data-dir" and the folder in front of the command, since the last Prepend ends up
        // first, and requires exit code 0. The printed text is returned for checking.
        string Run(params string[] args)
        {
            var w = new StringWriter();
            Assert.Equal(0, AdminCommand.Run(args.Prepend(dir).Prepend("--data-dir").ToArray(), w));
            return w.ToString();
        }

        // An account can be named by its address, in any case, or by its user id as in the next
        // command.
        Assert.Contains("emailVerified false -> true", Run("verify-email", "ANA@example.com"));
        Assert.Contains("canUseCheatButton null -> true", Run("grant-cheat", uid));
        Assert.Contains("canUseCheatButton true -> false", Run("revoke-cheat", "ana@example.com"));
        Assert.Contains("mobCountArc3Level1: (none) -> 12", Run("set-flag", "mobCountArc3Level1", "12"));
        // The text decides the type: 12 is stored as a whole number, 12.0 as a double, and
        // --string keeps 12 as text.
        Assert.Contains("-> 12.0", Run("set-flag", "mobChaseDistanceArc1", "12.0"));
        Assert.Contains("-> \"12\"", Run("set-flag", "bossNameArc1", "12", "--string"));
        Assert.Contains("(none)", Run("delete-flag", "bossNameArc1"));
        // Each field is name=value with the type read from the value; the ":string" after buffID
        // keeps its 7 as text.
        var shop = Run("set-shop-item", "kampilan", "name=Kampilan", "price=120", "active=true", "critRate=0.25", "buffID:string=7");
        Assert.Contains("shopItems/kampilan added", shop);
        Assert.Contains("pendingGoldCredits += {gold: 300}", Run("credit-gold", "ana@example.com", "300"));

        using var check = CloudDatabase.OpenFolder(dir, CloudTestKit.Fast());
        Assert.True(check.GetAccount(uid)!.EmailVerified);
        Assert.Equal(false, check.Get(new DocumentRef("playerRoles", uid)).Data["canUseCheatButton"]);
        var flags = check.Get(new DocumentRef("adminConfig", "flags")).Data;
        Assert.Equal(12L, flags["mobCountArc3Level1"]);
        Assert.Equal(12.0, Assert.IsType<double>(flags["mobChaseDistanceArc1"]));
        Assert.False(flags.ContainsKey("bossNameArc1"));
        var item = check.Get(new DocumentRef("shopItems", "kampilan")).Data;
        Assert.Equal((true, 120L, 0.25, "7"), ((bool)item["active"]!, (long)item["price"]!, (double)item["critRate"]!, (string)item["buffID"]!));
        Assert.Single((List<object?>)check.Get(new DocumentRef("players", uid)).Data["pendingGoldCredits"]!);

        var bad = new StringWriter();
        // An unknown account gives exit code 2 and the reason in the output, so Run, which insists
        // on 0, cannot be used here.
        Assert.Equal(2, AdminCommand.Run(new[] { "--data-dir", dir, "credit-gold", "nobody@example.com", "5" }, bad));
        Assert.Contains("no account", bad.ToString());
    }

    [Fact]
    public void The_launcher_passes_the_address_as_one_argument_without_a_shell()
    {
        var dir = CloudTestKit.TempDir();
        var record = Path.Combine(dir, "args.txt");
        var opener = Path.Combine(dir, "fake-open");
        // The script writes the number of arguments and then the first one, so a split address
        // would show up as a count other than 1.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var launcher = new DesktopPaymentLauncher { Opener = opener };

        var url = PaymentPages.PayPageUrl("http://127.0.0.1:5000", "a b;$(touch x)&c");
        Assert.True(launcher.Open(url).Started);
        // The opener runs as a separate process, so the test waits up to 5 s, and for both lines,
        // because the file can exist before it is complete.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllLines(record).Length == 2, 5000));
        var lines = File.ReadAllLines(record);
        Assert.Equal("1", lines[0]);
        // Space, semicolon, dollar sign, brackets and ampersand arrive percent-encoded, so the
        // token stays one query value.
        Assert.Equal("http://127.0.0.1:5000/pay?token=a%20b%3B%24%28touch%20x%29%26c", lines[1]);
        Assert.False(File.Exists(Path.Combine(dir, "x")));

        // Plain http to another host and a file address are both refused as InvalidAddress.
        Assert.Equal("InvalidAddress", launcher.Open("http://example.com/pay?token=1").FailureType);
        Assert.Equal("InvalidAddress", launcher.Open("file:///etc/passwd").FailureType);
        var missing = new DesktopPaymentLauncher { Opener = Path.Combine(dir, "no-such-program") }.Open(url);
        Assert.False(missing.Started);
        Assert.Equal("OpenerMissing", missing.FailureType);
    }
}
