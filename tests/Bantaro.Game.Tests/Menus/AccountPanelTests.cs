/*
 * Drives the sign-up form of the MainMenu scene with a gateway that the tests answer by hand. Each
 * test adds a HeldSignupGateway before the scene loads, reaches the form through OpenSignup, types
 * with Fill and submits with Signupbuts. An accepted form leaves a sign-up waiting until the test
 * calls Pending, and a few frames later the result can be read from the scene.
 */
using System.Collections;
using Bantaro.Game.Online;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Menus;

/// <summary>A gateway whose sign-ups wait until the test answers them.</summary>
internal sealed class HeldSignupGateway : FirebaseManager
{
    /// <summary>
    /// Counted inside the iterator, so it rises when the coroutine first runs, not when SignUp is
    /// called. Tests step frames before reading it.
    /// </summary>
    public int SignUps;
    /// <summary>
    /// Null until a sign-up has started running, and replaced by each new one, so frames must pass
    /// between submitting and answering.
    /// </summary>
    public Action<bool, string?>? Pending;

    /// <summary>
    /// Reports itself ready at once, without contacting a backend.
    /// </summary>
    protected override IEnumerator InitializeFirebase() { InitializationComplete = true; yield break; }

    public override IEnumerator SignUp(string email, string password, string username, Action<bool, string?>? onComplete)
    {
        SignUps++;
        bool done = false;
        // The callback runs inside the test's own call to Pending; the waiting coroutine sees done
        // and ends when it is next resumed.
        Pending = (ok, m) => { done = true; onComplete?.Invoke(ok, m); };
        while (!done) yield return null;
    }
}

/// <summary>The start scene's account panel: checks on the form, one request per tap run, the result on screen.</summary>
[Collection("Engine")]
public class AccountPanelTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Looks among inactive objects too, because the Login and Signup forms are hidden in turn. A
    /// wrong path ends in a null reference error.
    /// </summary>
    private static T At<T>(string path) where T : class => GameObject.FindIncludingInactive(path)!.GetComponent<T>()!;
    private const string Form = "MainCanvas/AccountPanel/Signup/";

    private InputNickname OpenSignup(HeldSignupGateway gateway)
    {
        // A null result means the scene loaded. The form is opened only once setUpDone is set,
        // with 300 as the limit on the wait.
        Assert.Null(SceneManager.LoadSceneNow("MainMenu"));
        var panel = EngineObject.FindObjectOfType<InputNickname>(true)!;
        _run.Engine.RunUntil(() => panel.setUpDone, 300);
        panel.Open();
        panel.signup();
        _run.Engine.Run(1);
        return panel;
    }

    private static void Fill(string email, string user, string password, string confirm)
    {
        At<InputField>(Form + "Email").text = email;
        At<InputField>(Form + "Username").text = user;
        At<InputField>(Form + "Password").text = password;
        At<InputField>(Form + "Confirm").text = confirm;
    }

    [Fact]
    public void A_failed_check_shows_on_the_form_and_starts_nothing()
    {
        var gateway = new GameObject("Gateway").AddComponent<HeldSignupGateway>();
        var panel = OpenSignup(gateway);
        Fill("a@b.ph", "juan", "12345", "54321");
        // The error is read without stepping a frame, so the check must answer inside the call
        // itself.
        panel.Signupbuts();
        Assert.Equal("Passwords do not match.", At<Text>(Form + "Error").text);
        Assert.False(GameObject.FindIncludingInactive("MainCanvas/AccountPanel/Loading")!.activeSelf);
        Assert.Equal(0, gateway.SignUps);
    }

    [Fact]
    public void Two_taps_start_one_sign_up_and_success_returns_to_the_login_form_with_the_name_filled_in()
    {
        var gateway = new GameObject("Gateway").AddComponent<HeldSignupGateway>();
        var panel = OpenSignup(gateway);
        Fill("juan@example.ph", "JuanLuna", "spoliarium", "spoliarium");
        // The second call comes before any frame has run, so the panel has to block it by itself
        // rather than wait for the gateway to start.
        panel.Signupbuts();
        panel.Signupbuts();
        _run.Engine.Run(3);
        Assert.Equal(1, gateway.SignUps);
        Assert.True(GameObject.FindIncludingInactive("MainCanvas/AccountPanel/Loading")!.activeSelf);
        // On success the name moves to the login form and the password is cleared, while the email
        // stays. The in-progress flag must drop, or no further request could start.
        gateway.Pending!(true, null);
        _run.Engine.Run(2);
        Assert.True(GameObject.FindIncludingInactive("MainCanvas/AccountPanel/Login")!.activeSelf);
        Assert.False(GameObject.FindIncludingInactive("MainCanvas/AccountPanel/Signup")!.activeSelf);
        Assert.Equal("JuanLuna", At<InputField>("MainCanvas/AccountPanel/Login/Username").text);
        Assert.Equal("", At<InputField>(Form + "Password").text);
        Assert.Equal("juan@example.ph", At<InputField>(Form + "Email").text);
        Assert.Equal("Account created!", NotYetAvailablePanel.instance!.titleText!.text);
        Assert.False(panel.authRequestInProgress);
    }

    [Fact]
    public void A_refused_sign_up_shows_the_services_reason_or_a_plain_failure()
    {
        var gateway = new GameObject("Gateway").AddComponent<HeldSignupGateway>();
        var panel = OpenSignup(gateway);
        Fill("juan@example.ph", "JuanLuna", "spoliarium", "spoliarium");
        panel.Signupbuts();
        _run.Engine.Run(2);
        gateway.Pending!(false, "Username already taken");
        _run.Engine.Run(2);
        Assert.Equal("Username already taken", At<Text>(Form + "Error").text);
        // Submitting again shows that a refusal frees the form for another try. This time the
        // reason is empty, so the panel uses its own general text.
        panel.Signupbuts();
        _run.Engine.Run(2);
        gateway.Pending!(false, "");
        _run.Engine.Run(2);
        Assert.Equal("Signup failed. Please try again.", At<Text>(Form + "Error").text);
        Assert.True(GameObject.FindIncludingInactive("MainCanvas/AccountPanel/Signup")!.activeSelf);
    }
}
