/*
 * Tests where the admin button may be dragged and when it shows. The drag tests call a pure clamp
 * function. The gate tests run the engine frame by frame on AdminFixture, changing the sign-in,
 * the account's right or the live switch and then stepping until the button follows. The last
 * class boots its own engine with a gateway that does not finish starting, to measure the gate's
 * time limit.
 */
using System.Collections;
using System.Numerics;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;

namespace Bantaro.Game.Tests.Admin;

public class AdminButtonDragRuleTests
{
    public static TheoryData<Vector2, Vector2> Cases => new()
    {
        { new Vector2(10, -20), new Vector2(10, -20) },      // inside: unchanged
        { new Vector2(900, 0), new Vector2(352, 0) },        // past the right edge: centre half the width inside
        { new Vector2(-900, -900), new Vector2(-352, -176) },
        { new Vector2(0, 500), new Vector2(0, 176) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_dragged_button_stops_half_its_size_inside_its_parent(Vector2 wanted, Vector2 expected)
    {
        // The parent spans -400 to 400 by -200 to 200. Half of the 96 by 48 button is 48 by 24, so
        // its centre may reach 400 - 48 = 352 across and 200 - 24 = 176 up or down.
        var parent = new Rect(-400, -200, 800, 400);
        Assert.Equal(expected, AdminButtonDraggable.Clamp(wanted, parent, new Vector2(96, 48)));
    }

    /// <summary>
    /// Here the limits cross: across, the lower one is -30 + 40 = 10 and the upper 30 - 40 = -10;
    /// vertically they are 5 and -5. Taking the lower limit gives (10, 5).
    /// </summary>
    [Fact]
    public void In_a_parent_smaller_than_the_button_the_lower_limit_wins() =>
        Assert.Equal(new Vector2(10, 5), AdminButtonDraggable.Clamp(new Vector2(-50, -50), new Rect(-30, -10, 60, 20), new Vector2(80, 30)));
}

/// <summary>
/// Engine state such as AdminCanvasPersist.instance and Time.timeScale is static, so the engine
/// tests share one xUnit collection, which keeps them from running in parallel with each other.
/// </summary>
[Collection("Engine")]
public class AdminButtonGateTests : IDisposable
{
    private readonly AdminFixture _f = new();
    public void Dispose() => _f.Dispose();

    private AdminButtonGate Gate()
    {
        _f.Canvas();
        return AdminCanvasPersist.instance!.GetComponentInChildren<AdminButtonGate>(true)!;
    }

    [Fact]
    public void The_button_shows_for_an_eligible_account_hides_on_sign_out_and_returns_on_the_next_sign_in()
    {
        var gate = Gate();
        // A single frame without elapsed time: the button must start hidden and appear later, once
        // Pump has let the gate finish its reads.
        _f.Run.Engine.Step(0f);
        Assert.False(gate.Visible);
        _f.Run.Pump(() => gate.Visible);
        Assert.Equal(1f, gate.canvasGroup!.alpha);
        Assert.True(gate.canvasGroup.blocksRaycasts);

        _f.Run.Gateway.SignOut();
        _f.Run.Engine.Step(0f);
        Assert.False(gate.Visible);
        Assert.False(gate.canvasGroup.blocksRaycasts);

        _f.Run.SignInDirect("admin@example.com");
        _f.ReadEligibility();
        _f.Run.Engine.Step(0f);
        Assert.True(gate.Visible);
    }

    [Fact]
    public void The_live_switch_hides_and_shows_the_button_while_playing()
    {
        var gate = Gate();
        _f.Run.Pump(() => gate.Visible);
        _f.Switch(false);
        _f.Run.Pump(() => !gate.Visible);
        _f.Switch(true);
        _f.Run.Pump(() => gate.Visible);
    }

    [Fact]
    public void An_account_without_the_right_never_sees_the_button()
    {
        _f.Grant(_f.Uid, false);
        var gate = Gate();
        // Waiting until the live switch has been read as on matters: after that, a hidden button
        // is down to the missing right and not to a read still under way. The extra settling gives
        // a late change time to show.
        _f.Run.Pump(() => gate.lastGlobalShow);
        _f.Run.Settle(100);
        Assert.False(gate.Visible);
    }
}

/// <summary>A gateway whose start-up never ends, to hold the gate in its wait.</summary>
public class StuckGateway : FirebaseManager
{
    protected override IEnumerator InitializeFirebase()
    {
        while (true) yield return null;
    }
}

[Collection("Engine")]
public class AdminButtonGateWaitTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("bantaro-gate-");
    private readonly Engine _engine;

    public AdminButtonGateWaitTests()
    {
        _engine = TestEngine.Boot(_dir.FullName);
    }

    public void Dispose()
    {
        _engine.Quit();
        try { _dir.Delete(true); } catch (IOException) { }
    }

    [Fact]
    public void A_gateway_that_never_starts_holds_the_reads_10_s_of_real_time_even_while_paused()
    {
        new GameObject("Gateway").AddComponent<StuckGateway>();
        var canvas = AdminCanvasPersist.Ensure();
        AdminPanel.Instance!.showAdminButton = true;
        var gate = canvas.GetComponentInChildren<AdminButtonGate>(true)!;
        // With scaled time stopped, a wait counted in game time would not end. The steps add up to
        // 9.5 s, when the gate must still be waiting, and then to 10.5 s, when it must have given
        // up.
        Time.timeScale = 0f;
        _engine.Step(0f);
        for (int i = 0; i < 38; i++) _engine.Step(0.25f);   // 9.5 s
        Assert.False(gate.lastGlobalShow);
        for (int i = 0; i < 4; i++) _engine.Step(0.25f);
        Assert.True(gate.lastGlobalShow);                    // the switch read failed: the panel's fallback
        Assert.False(gate.Visible);                          // but no account is eligible
        // The time scale is static, so it is put back for the tests that follow.
        Time.timeScale = 1f;
    }
}
