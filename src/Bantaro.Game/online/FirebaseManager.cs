using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Online;

/// <summary>
/// The cloud gateway: the only way to the account service and the document database. This build's gateway
/// has no service behind it: it never becomes ready, nobody is signed in, every routine reports its
/// not-ready answer at once and every content getter answers the caller's local value. The members are
/// virtual so a gateway with a service behind it (or a test double) keeps the same surface.
/// </summary>
public class FirebaseManager : Behaviour
{
    /// <summary>A remote shop entry as the shop lists it.</summary>
    [Serializable]
    public class ShopItemEntry
    {
        public string? name;
        public string? category;
        public int price;
        public int rarity;
        public string? descriptionEN;
        public string? descriptionTL;
        public string? imageUrl;
        public int damage;
        public double critRate;
        public double critDamage;
        public string? weaponType;
        public int range;
        public string? gearType;
        public int defense;
        public int health;
        public float moveSpeed;
        public string? buffID;
    }

    internal const string NotSignedIn = "Not signed in";
    internal const string NotReady = "Firebase not ready";
    internal const string VerifyEmail = "Verify your email to enable cloud sync.";

    [ClearOnReset] public static FirebaseManager? Instance { get; private set; }

    /// <summary>Raised after remote names, counts and distances changed.</summary>
    [ClearOnReset] public static event Action? OnGameContentNamesChanged;

    /// <summary>The hosted services' check succeeded and the account service and database are open.</summary>
    public bool ready;

    /// <summary>Set once the start-up check has finished, whether or not it succeeded.</summary>
    public bool InitializationComplete;

    public virtual string? CurrentUid => null;
    public virtual bool IsEmailVerified => false;

    protected override void Awake()
    {
        if (!PersistentService.Claim(this, Instance)) return;
        Instance = this;
        InitializationComplete = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Lets a gateway with live content tell the subscribers.</summary>
    protected static void RaiseGameContentNamesChanged() => OnGameContentNamesChanged?.Invoke();

    public virtual IEnumerator BackupToCloud(string saveJson, int saveVersion, Action<bool, string>? onComplete)
    {
        onComplete?.Invoke(false, NotSignedIn);
        yield break;
    }

    public virtual IEnumerator RestoreFromCloud(Action<bool, string?>? onComplete)
    {
        onComplete?.Invoke(false, null);
        yield break;
    }

    public virtual IEnumerator FetchAndClearPendingGoldCredits(Action<int>? onComplete)
    {
        onComplete?.Invoke(0);
        yield break;
    }

    public virtual void StartListeningPendingGoldCredits(Action<int>? onGoldApplied) { }

    public virtual void StartListeningPlayerCheatEligibility() { }

    public virtual IEnumerator SignInWithUsername(string username, string password, Action<bool, string?, string?, int>? onComplete)
    {
        onComplete?.Invoke(false, NotReady, null, 0);
        yield break;
    }

    public virtual IEnumerator SignUp(string email, string password, string username, Action<bool, string?>? onComplete)
    {
        onComplete?.Invoke(false, NotReady);
        yield break;
    }

    public virtual IEnumerator PatchPoints(int points, Action<bool, string>? onComplete)
    {
        onComplete?.Invoke(false, NotSignedIn);
        yield break;
    }

    public virtual int? GetMobCount(int arc, int level) => null;
    public virtual string GetMobDisplayName(int arc, string localName) => localName;
    public virtual string GetMobTypeDisplayName(string typeKey, string localName) => localName;
    public virtual float GetMobChaseDistance(int arc, float localDistance) => localDistance;
    public virtual string GetBossDisplayName(int arc, string localName) => localName;
}
