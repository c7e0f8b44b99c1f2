using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Online;

/// <summary>
/// For showcase and test scenes: puts an in-memory cloud store, filled with made-up players, in place of the
/// data folder's before the gateway starts, and optionally signs one of them in (with the admin right) and
/// opens the leaderboard or the admin panel. Nothing of it is written to disk or to a real store.
/// </summary>
public class DemoCloud : Behaviour
{
    public const string Password = "demo-pass";

    /// <summary>How many made-up players the store holds.</summary>
    public int players = 30;
    /// <summary>Sign the first player in, with the admin right and the admin button switched on.</summary>
    public bool signInAdmin;
    /// <summary>"Leaderboard" or "Admin": the screen opened once the gateway is ready.</summary>
    public string open = "";

    private static readonly string[] Names =
    {
        "Lakan", "Dayang", "Bagani", "Amihan", "Habagat", "Tala", "Bathala", "Mayari", "Lualhati", "Dalisay",
        "Sidapa", "Kidlat", "Malaya", "Hiraya", "Liwayway", "Tanglaw", "Banaag", "Silay", "Alon", "Dakila",
    };

    public string? AdminUid { get; private set; }

    protected override void Awake()
    {
        var client = CloudClient.InMemory(new CloudSettings { PasswordIterations = 1000, ListenerPollInterval = TimeSpan.FromMilliseconds(50) });
        var db = client.Database;
        for (int i = 0; i < players; i++)
        {
            string name = Names[i % Names.Length] + (i >= Names.Length ? (i / Names.Length + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
            var account = db.CreateAccount($"player{i}@demo.invalid", Password);
            db.Set(new DocumentRef(FirebaseManager.PlayersCollection, account.UserId), new Dictionary<string, object?>
            {
                ["username"] = name,
                ["points"] = (long)(5000 - i * 137),
                ["survivalBestKills"] = (long)Math.Max(0, 60 - i * 3),
            });
            if (i == 0 && signInAdmin)
            {
                AdminUid = account.UserId;
                db.Set(FirebaseManager.RoleDoc(account.UserId), new Dictionary<string, object?> { ["canUseCheatButton"] = true });
                db.Set(FirebaseManager.FlagsDoc, new Dictionary<string, object?> { ["showCheatButton"] = true }, merge: true);
            }
        }
        if (AdminUid is not null) client.SignInAsync("player0@demo.invalid", Password).GetAwaiter().GetResult();
        CloudServices.Factory = () => new CloudServices(client, client, client);
    }

    private IEnumerator StartRoutine()
    {
        var gateway = FirebaseManager.Instance;
        while (gateway && !gateway!.InitializationComplete) yield return null;
        if (AdminUid is not null && SaveGame.Instance && SaveGame.Instance!.playerData)
            SaveGame.Instance.playerData!._id = AdminUid;
        var canvas = FindObjectOfType<Bantaro.Platform.UI.Canvas>();
        switch (open)
        {
            case "Leaderboard" when canvas:
                LeaderboardPanel.Show(canvas!.transform);
                break;
            case "Admin":
                AdminCanvasPersist.Ensure();
                while (gateway && !gateway!.CanUseCheatButton) yield return null;
                yield return null;
                AdminPanel.Instance?.Open();
                break;
        }
    }
}
