/*
 * Reads shop items and leaderboard rows from the document database as routines. Each routine
 * checks that the gateway is ready, starts its query through Run, yields until the task ends and
 * turns the documents into plain entries. The callback gets null when nothing could be fetched,
 * and a list, possibly empty, when the query succeeded. The shop fetch gives up after a time
 * limit, while the leaderboard waits for as long as its task runs.
 */
using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Online;

/// <summary>The read-only queries: the shop's remote items and the two leaderboards.</summary>
public partial class FirebaseManager
{
    /// <summary>A remote shop entry as the shop lists it.</summary>
    [Serializable]
    public class ShopItemEntry
    {
        public string? id;
        public string? name;
        public string? category;
        public int price;
        /// <summary>
        /// ToShopItem passes the same default, so an entry without a rarity ends up with 1 either
        /// way.
        /// </summary>
        public int rarity = 1;
        public string? descriptionEN;
        public string? descriptionTL;
        public string? imageUrl;
        public int order;
        public bool comingSoon;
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

    /// <summary>One leaderboard row.</summary>
    [Serializable]
    public class LeaderboardEntry
    {
        public string? uid;
        public string? username;
        /// <summary>
        /// Holds the survival kills instead when the survival board was asked for.
        /// </summary>
        public int points;
    }

    public virtual IEnumerator FetchShopItems(Action<List<ShopItemEntry>?>? onComplete)
    {
        if (!IsReady || db is null) { onComplete?.Invoke(null); yield break; }
        var docs = db;
        var query = Run(() => docs.QueryAsync(new CloudQuery(ShopItemsCollection).WhereEqualTo("active", true).OrderBy("order")));
        bool inTime = false;
        // The limit counts game time, so it stands still during a pause. The callback sets inTime
        // before this routine goes on. A timeout does not cancel the task; its result is just
        // never read.
        yield return WaitWithTimeout(() => query.IsCompleted, ShopFetchTimeoutSeconds, r => inTime = r);
        if (!inTime)
        {
            Log.Warning($"FirebaseManager: shop items fetch timed out after {ShopFetchTimeoutSeconds:0}s (offline or unreachable) - showing local Shop items only.");
            onComplete?.Invoke(null);
            yield break;
        }
        // A completed task may also have failed or been cancelled, and reading its Result would
        // then throw.
        if (!query.IsCompletedSuccessfully)
        {
            Log.Warning("FirebaseManager: shop items fetch failed -> " + TaskError(query));
            onComplete?.Invoke(null);
            yield break;
        }
        onComplete?.Invoke(query.Result.Select(ToShopItem).ToList());
    }

    /// <summary>
    /// Takes the id from the document itself and everything else from its data fields, read by
    /// name, so the names here must match those stored in the database.
    /// </summary>
    internal static ShopItemEntry ToShopItem(DocumentSnapshot doc)
    {
        var d = doc.Data;
        return new ShopItemEntry
        {
            id = doc.Id,
            name = DictString(d, "name"),
            category = DictString(d, "category"),
            price = DictInt(d, "price"),
            rarity = DictInt(d, "rarity", 1),
            descriptionEN = DictString(d, "descriptionEN"),
            descriptionTL = DictString(d, "descriptionTL"),
            imageUrl = DictString(d, "imageUrl"),
            order = DictInt(d, "order"),
            comingSoon = DictBool(d, "comingSoon"),
            damage = DictInt(d, "damage"),
            critRate = DictDouble(d, "critRate"),
            critDamage = DictDouble(d, "critDamage"),
            weaponType = DictString(d, "weaponType"),
            range = DictInt(d, "range"),
            gearType = DictString(d, "gearType"),
            defense = DictInt(d, "defense"),
            health = DictInt(d, "health"),
            moveSpeed = (float)DictDouble(d, "moveSpeed"),
            buffID = DictString(d, "buffID"),
        };
    }

    public virtual IEnumerator FetchLeaderboard(int limit, Action<List<LeaderboardEntry>?>? onComplete, bool survival = false)
    {
        if (!IsReady || db is null) { onComplete?.Invoke(null); yield break; }
        // The same name sorts the query and is read from each row, so the order and the shown
        // score agree.
        string field = survival ? "survivalBestKills" : "points";
        var docs = db;
        var query = Run(() => docs.QueryAsync(new CloudQuery(PlayersCollection).OrderByDescending(field).WithLimit(limit)));
        while (!query.IsCompleted) yield return null;
        if (!query.IsCompletedSuccessfully)
        {
            Log.Warning("FirebaseManager: leaderboard fetch failed -> " + TaskError(query));
            onComplete?.Invoke(null);
            yield break;
        }
        var rows = new List<LeaderboardEntry>();
        foreach (var doc in query.Result)
        {
            // A document whose score cannot be read as a number counts as 0.
            int score = ReadLong(doc.Data, field) is long s ? Narrow(s) : 0;
            // This runs after the query's limit, so a survival board can be shorter than asked:
            // with a limit of 10 and only four players above zero, four rows come back.
            if (survival && score <= 0) continue;
            rows.Add(new LeaderboardEntry
            {
                uid = doc.Id,
                // Other players choose their names; shown in rich-text rows they must not carry tags.
                username = doc.ContainsField("username") ? EscapeRichText(DictString(doc.Data, "username")) : null,
                points = score,
            });
        }
        onComplete?.Invoke(rows);
    }
}
