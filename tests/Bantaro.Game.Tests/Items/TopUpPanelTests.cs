/*
 * Exercises the Gold top-up panel against a real service started on a temporary directory: loading
 * packages, error texts, login states, closing during a load, and the way from the wallet badge to
 * the website page. The constructor gives each test its own run, service, gateway and save game,
 * and Dispose takes down the run, the service and the directory. Show opens the panel and
 * redirects its endpoint to the service, then WaitFor steps the engine until the panel reaches the
 * awaited state. The wallet test goes without Show: it points the game settings at the service and
 * taps the screen instead.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Http;
using Bantaro.Platform.UI;
using System.Numerics;
using Bantaro.Services;

namespace Bantaro.Game.Tests.Items;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests read and set statics such as
/// GoldTopUpPanel.instance and GoldTopUpCheckout.Launcher, so running beside another engine test
/// would mix their state.
/// </summary>
[Collection("Engine")]
public class TopUpPanelTests : IDisposable
{
    private readonly GameRun _run = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so a catalog file written here by one test cannot
    /// reach another.
    /// </summary>
    private readonly DirectoryInfo _serviceDir = Directory.CreateTempSubdirectory("bantaro-topup-");
    private readonly LocalServiceHandle _service;
    private readonly ShopGateway _gateway;

    public TopUpPanelTests()
    {
        // The service works in the same directory the tests write to, which is how a test can
        // replace the package catalog.
        _service = LocalServiceHost.Start(_serviceDir.FullName, options: new ServiceOptions { DataDir = _serviceDir.FullName });
        _gateway = new GameObject("Firebase").AddComponent<ShopGateway>();
        var data = DataAsset.CreateInstance<Playerdata>();
        data.name = "Ana";
        // Four digits, so that the wallet text has to show a thousands separator.
        data.Gold = 1234;
        _run.AddSaveGame(data);
    }

    public void Dispose()
    {
        // The run goes first so no frame uses a stopped service, and the service goes before its
        // directory is deleted. A file still held open raises IOException, which is swallowed so
        // that cleanup cannot fail a passed test.
        _run.Dispose();
        _service.Dispose();
        try { _serviceDir.Delete(true); } catch (IOException) { }
    }

    /// <summary>The panel opened on its choices, pointed at the local service (plain http on this machine).</summary>
    private GoldTopUpPanel Show()
    {
        // The endpoint keeps only the site's scheme and host: path and query of
        // "/top-up?from=badge" give way to "/api/game/top-up". It is then overwritten with the
        // local address, which has to happen before Load sends the request.
        GoldTopUpPanel.Show("https://bantaro.example/top-up?from=badge");
        var p = GoldTopUpPanel.instance!;
        Assert.Equal("https://bantaro.example/api/game/top-up", p.endpoint);
        p.endpoint = _service.BaseUrl.TrimEnd('/') + GoldTopUpPanel.EndpointPath;
        return p;
    }

    private void WaitFor(Func<bool> done)
    {
        // The limit is 20 seconds of real time, not frames, because the reply comes over a real
        // connection; the 5 ms sleep gives it time to arrive. The condition is checked once more
        // after the loop, so a timeout fails the test here rather than at a later assertion.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < until) { _run.Engine.Step(1f / 60f); Thread.Sleep(5); }
        Assert.True(done(), "timed out waiting for the panel");
    }

    private static List<string> Captions(GoldTopUpPanel p) => p.packages.Select(b => b.GetComponentInChildren<Text>()!.text).ToList();

    [Fact]
    public void A_website_that_is_not_https_opens_nothing()
    {
        // The first address has a remote host but no https, the second has neither scheme nor
        // host. Both are refused before a panel is created, so the instance stays null.
        GoldTopUpPanel.Show("http://bantaro.example/top-up");
        GoldTopUpPanel.Show("top-up");
        Assert.Null(GoldTopUpPanel.instance);
    }

    [Fact]
    public void The_packages_load_from_the_service_and_a_choice_enables_buy()
    {
        // The expected texts contain "1,234" and "1,500", and the separator follows the current
        // culture. It is pinned for the test and put back in finally, so a failed assertion does
        // not leave it changed for later code.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            var p = Show();
            Assert.True(p.overlay!.activeSelf);
            _run.Engine.Step(1f / 60f);
            Assert.Equal("Ana  |  Gold 1,234", p.wallet!.text);
            p.Load();
            WaitFor(() => p.packages.Count > 0);
            Assert.Equal(new[] { "500 Gold  -  PHP 49", "1,500 Gold  -  PHP 129", "5,000 Gold  -  PHP 399" }, Captions(p));
            Assert.Equal("TEST CHECKOUT: sandbox purchases do not add live Gold.", p.status!.text);
            Assert.False(p.purchase!.interactable);

            // Buy stays disabled until a package is chosen. Index 1 is the 1,500 Gold package, and
            // the button repeats it with single spaces around the dash where the list has double
            // ones.
            Pointer.Press(p.packages[1]);
            Assert.Equal("BUY 1,500 Gold - PHP 129", p.purchase.GetComponentInChildren<Text>()!.text);
            Assert.True(p.purchase.interactable);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_catalog_without_valid_packages_offers_retry_and_back()
    {
        // Each package breaks one rule: the first has Gold but an empty id, the second an id but
        // zero Gold. The catalog itself is well formed and configured, so the panel ends with
        // nothing to offer rather than with a failed request.
        File.WriteAllText(Path.Combine(_serviceDir.FullName, TopUpConfig.FileName), "{\"configured\":true,\"packages\":[{\"id\":\"\",\"gold\":5},{\"id\":\"x\",\"gold\":0}]}");
        var p = Show();
        p.Load();
        // The package list stays empty here, so the Retry button is the sign that loading has
        // ended.
        WaitFor(() => p.body!.Find("Retry") is not null);
        Assert.Equal("No valid Gold packages are available. Please try again later.", p.status!.text);
        Assert.Equal("PACKAGES UNAVAILABLE", NotYetAvailablePanel.instance!.titleText!.text);
    }

    [Fact]
    public void A_missing_endpoint_points_to_the_website()
    {
        var p = Show();
        // The host answers but the path does not exist, which gives a 404 reply rather than a
        // failed connection.
        p.endpoint = _service.BaseUrl.TrimEnd('/') + "/api/game/no-such-top-up";
        p.Load();
        WaitFor(() => p.body!.Find("Retry") is not null);
        Assert.Equal("In-game top-up is unavailable on the server. Please use Website top-up.", p.status!.text);
    }

    [Fact]
    public void A_refused_login_reads_as_an_expired_login_and_the_panel_can_be_used_again()
    {
        var p = Show();
        p.Load();
        WaitFor(() => p.packages.Count > 0);
        Pointer.Press(p.packages[0]);
        // Buy sets busy at once, before a frame runs. Meanwhile the packages are locked but the
        // close button still works; after the refusal busy clears and Buy is enabled again with
        // the choice kept.
        p.Buy();
        Assert.True(p.busy);
        Assert.True(p.close!.interactable);
        Assert.False(p.packages[0].interactable);
        WaitFor(() => !p.busy);
        Assert.Equal("Your login expired. Sign in again to buy Gold.", p.status!.text);
        Assert.Equal("TOP-UP NOTICE", NotYetAvailablePanel.instance!.titleText!.text);
        Assert.True(p.purchase!.interactable);
    }

    [Fact]
    public void Without_a_sign_in_buying_asks_for_one_and_a_sign_out_closes_the_panel()
    {
        // The catalog loads without a user; only Buy asks for one. Its refusal needs no request,
        // so the status is read directly after the call.
        _gateway.Uid = null;
        var p = Show();
        p.Load();
        WaitFor(() => p.packages.Count > 0);
        Pointer.Press(p.packages[0]);
        p.Buy();
        Assert.Equal("Sign in to the game to buy Gold.", p.status!.text);
        Assert.Equal("SIGN IN REQUIRED", NotYetAvailablePanel.instance!.titleText!.text);

        // The user changes from none to "uid-1" while the panel is open, and one frame is enough
        // for it to hide and raise the notice.
        _gateway.Uid = "uid-1";
        _run.Engine.Step(1f / 60f);
        Assert.False(p.overlay!.activeSelf);
        Assert.Equal("ACCOUNT CHANGED", NotYetAvailablePanel.instance.titleText.text);
    }

    [Fact]
    public void Closing_while_the_catalog_loads_drops_its_answer()
    {
        var p = Show();
        p.Load();
        // The request is kept in a local so its abort can be checked after Hide. The panel is then
        // reopened and run for three frames: a late answer would replace the choices or add
        // packages.
        var request = p.activeRequest!;
        p.Hide();
        Assert.True(request.IsAborted);
        Show();
        _run.Engine.Run(3);
        Assert.NotNull(p.body!.Find("In game"));
        Assert.Empty(p.packages);
    }

    private void Tap(RectTransform target)
    {
        // Corners 0 and 2 are opposite, so their average is the centre: (100, 40) and (300, 80)
        // give (200, 60). The touch goes up, down, up with a frame for each, so the press and the
        // release are both seen as changes.
        var c = new Vector3[4];
        target.GetWorldCorners(c);
        var at = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        foreach (var down in new[] { false, true, false })
        {
            Bantaro.Platform.Input.Touchscreen.current.SetTouch(0, at, down);
            _run.Engine.Step(1f / 60f);
        }
    }

    [Fact]
    public async Task The_wallet_plus_reaches_the_local_service_s_packages_and_its_website_page()
    {
        // The launcher records the addresses it is asked to open, so no browser starts.
        var launcher = new FakeLauncher();
        GoldTopUpCheckout.Launcher = launcher;
        GameSettings.UseLocalService(_service.BaseUrl);
        SaveGame.Instance!.playerData!.IsStarted = true;
        GoldWalletHUD.Create();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var header = new GameObject("buttons", typeof(RectTransform));
        header.transform.SetParent(canvas.transform, false);
        GoldWalletHUD.SetShopHeader((RectTransform)header.transform);
        _run.Engine.Run(3);
        var hud = GoldWalletHUD.instance!;
        Assert.True(hud.badge!.activeInHierarchy && hud.topUp!.interactable);

        Tap((RectTransform)hud.topUp.transform);
        var p = GoldTopUpPanel.instance!;
        Assert.True(p.overlay!.activeSelf);
        // The address is joined without trimming, so this also relies on BaseUrl having no slash
        // at its end.
        Assert.Equal(_service.BaseUrl + GoldTopUpPanel.EndpointPath, p.endpoint);
        Tap((RectTransform)p.body!.Find("In game")!);
        WaitFor(() => p.packages.Count > 0);
        Assert.Equal(3, p.packages.Count);

        p.ShowChoices();
        _run.Engine.Run(1);
        Tap((RectTransform)p.body!.Find("Website")!);
        // Assert.Single fails unless exactly one address was opened. The page is then fetched for
        // real, to show that the address leads to the same package prices.
        Assert.Equal(_service.BaseUrl + "/top-up", Assert.Single(launcher.Opened));
        var page = await HttpRequest.Get(launcher.Opened[0]).SendAsync();
        Assert.Equal(200, (int)page.StatusCode);
        Assert.Contains("Gold for PHP 129", page.Text);
    }
}
