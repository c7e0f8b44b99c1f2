using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Online;

/// <summary>
/// The cloud gateway: the only code that talks to the account service and the document database, and the
/// only caller of the web service's verification endpoint. Long operations are routines that poll their
/// tasks once a frame and report once through their callback; nothing here blocks a frame or shows text.
/// The members are virtual so a test double keeps the same surface.
/// </summary>
public partial class FirebaseManager : Behaviour
{
    public const string VerificationRequiredMessage = "Verify your email to enable cloud sync.";

    private string? verificationUid;
    private float resendAvailableAt;
    private bool verificationBusy;
    private string verificationMessage = "";

    [ClearOnReset] public static FirebaseManager? Instance { get; private set; }

    public const float ShopFetchTimeoutSeconds = 15f;
    public const float RemoteConfigFetchTimeoutSeconds = 10f;

    /// <summary>Last cloud save known on this device.</summary>
    public DateTime? LastCloudSaveUtc { get; private set; }

    /// <summary>Start-up has ended, whether or not the services became ready.</summary>
    public bool InitializationComplete { get; protected set; }

    protected ICloudAuth? auth;
    protected ICloudDocuments? db;

    /// <summary>Both service handles were taken; read through <see cref="IsReady"/>.</summary>
    public bool ready;

    private ListenerRegistration? showCheatButtonListener;
    private ListenerRegistration? gameContentNamesListener;
    private ListenerRegistration? pendingGoldCreditsListener;
    private bool pendingGoldCreditsInFlight;
    private ListenerRegistration? playerCheatEligibilityListener;
    private string? cheatEligibilityUid;
    private bool cheatEligibility;
    private int cheatEligibilityGeneration;

    public event Action<bool>? OnCanUseCheatButtonChanged;

    internal const string NotSignedIn = "Not signed in";
    internal const string NotReady = "Firebase not ready";

    private CloudServices? _services;

    /// <summary>Seconds since the start of the run, unaffected by pausing (the verification waits and cool-down).</summary>
    internal Func<double> RealTime = () => Time.realtimeSinceStartupAsDouble;

    public virtual bool IsReady => ready;

    public virtual string? CurrentUid => auth?.CurrentUser?.UserId;

    public virtual string CurrentEmail => auth?.CurrentUser?.Email ?? "";

    public virtual bool IsEmailVerified => auth?.CurrentUser?.IsEmailVerified ?? false;

    protected override void Awake()
    {
        if (!PersistentService.Claim(this, Instance)) return;
        Instance = this;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this)) return;
        StartCoroutine(InitializeFirebase());
    }

    /// <summary>
    /// Checks the services once and takes their handles when they are available. Every outcome ends with
    /// <see cref="InitializationComplete"/> set, so the screens that wait for it never wait in vain.
    /// </summary>
    protected virtual IEnumerator InitializeFirebase()
    {
        Task<CloudDependencyStatus> check;
        try
        {
            _services = CloudServices.Open();
            check = _services.Auth.CheckDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Error("FirebaseManager: dependencies not available -> " + e.Message);
            InitializationComplete = true;
            yield break;
        }
        while (!check.IsCompleted) yield return null;
        if (!check.IsCompletedSuccessfully)
        {
            Log.Error("FirebaseManager: dependency check failed -> " + FirebaseError(check.Exception));
        }
        else if (check.Result != CloudDependencyStatus.Available)
        {
            Log.Error("FirebaseManager: dependencies not available -> " + check.Result);
        }
        else
        {
            auth = _services.Auth;
            db = _services.Db;
            ready = true;
            StartListeningGameContentNames();
            Log.Info("FirebaseManager: ready.");
        }
        InitializationComplete = true;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        StopListeningShowCheatButton();
        StopListeningGameContentNames();
        StopListeningPendingGoldCredits();
        StopListeningPlayerCheatEligibility();
        _services?.Dispose();
        _services = null;
    }

    /// <summary>Signs the account out and drops everything the gateway held for it.</summary>
    public virtual void SignOut()
    {
        auth?.SignOut();
        StopListeningPendingGoldCredits();
        StopListeningPlayerCheatEligibility();
        LastCloudSaveUtc = null;
    }

    /// <summary>
    /// Waits in game time (it stands still while the game is paused) until the work is done or the limit has
    /// run out, then reports whether the work is done.
    /// </summary>
    public static IEnumerator WaitWithTimeout(Func<bool> isDone, float timeoutSeconds, Action<bool>? onResult)
    {
        float elapsed = 0f;
        while (!isDone() && elapsed < timeoutSeconds)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        onResult?.Invoke(isDone());
    }

    /// <summary>The message a failed service task reports: its first underlying error's.</summary>
    public static string FirebaseError(Exception? ex)
    {
        if (ex is null) return "Unknown error";
        if (ex is AggregateException agg)
        {
            var inner = agg.Flatten().InnerExceptions;
            return inner.Count > 0 ? inner[0].Message : agg.Message;
        }
        return ex.Message;
    }

    /// <summary>The error text of a task that did not complete successfully ("Unknown error" when cancelled).</summary>
    private static string TaskError(Task t) => FirebaseError(t.IsCanceled ? null : t.Exception);

    private bool SignedIn => !string.IsNullOrEmpty(CurrentUid);
}
