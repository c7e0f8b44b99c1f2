using System.Collections;
using Bantaro.Platform;
using System.Text.Json.Nodes;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Online;

/// <summary>
/// Gold bought on the web arrives as pending credits in the player's document; the gateway drains them. The
/// drain adds the gold to the cloud save in the same transaction, so a game that stops before its own save
/// still finds the gold in its cloud save at the next sign-in.
/// </summary>
public partial class FirebaseManager
{
    public virtual IEnumerator FetchAndClearPendingGoldCredits(Action<int>? onComplete)
    {
        if (!IsReady || !SignedIn || db is null) { onComplete?.Invoke(0); yield break; }
        var docs = db;
        var target = PlayerDoc(CurrentUid!);
        var transaction = Run(() => docs.RunTransactionAsync(t =>
        {
            var current = t.Get(target);
            int sum = current.Exists ? SumCredits(current.GetValue(PendingGoldCreditsField)) : 0;
            if (sum <= 0) return 0;
            var fields = new Dictionary<string, object?> { [PendingGoldCreditsField] = FieldValue.Delete };
            var save = current.GetValue("saveData") as string;
            if (save is not null && WithGoldAdded(save, sum) is { } paid) fields["saveData"] = paid;
            t.Update(target, fields);
            return sum;
        }));
        while (!transaction.IsCompleted) yield return null;
        if (!transaction.IsCompletedSuccessfully)
        {
            Log.Warning("FetchAndClearPendingGoldCredits: transaction failed -> " + TaskError(transaction));
            onComplete?.Invoke(0);
            yield break;
        }
        onComplete?.Invoke(transaction.Result);
    }

    /// <summary>The save text with "Gold" raised by <paramref name="gold"/>, other members untouched; null when it is not a save.</summary>
    internal static string? WithGoldAdded(string saveJson, int gold)
    {
        try
        {
            long before = JsonEdit.GetMember(saveJson, "Gold") is JsonValue v && v.TryGetValue(out long g) ? g : 0;
            return JsonEdit.SetMember(saveJson, "Gold", JsonValue.Create(Narrow(before + gold)));
        }
        catch (JsonFormatException) { return null; }
    }

    /// <summary>The sum of the credits' "gold" members; elements that are not maps with one add nothing.</summary>
    internal static int SumCredits(object? credits)
    {
        if (credits is not IReadOnlyList<object?> list) return 0;
        long sum = 0;
        foreach (var element in list)
            if (element is IReadOnlyDictionary<string, object?> map && map.TryGetValue("gold", out var gold) && gold is not null)
                sum += ToInt(gold, 0);
        return Narrow(sum);
    }

    public virtual void StartListeningPendingGoldCredits(Action<int>? onGoldApplied)
    {
        if (!IsReady || !SignedIn || db is null) return;
        StopListeningPendingGoldCredits();
        var target = PlayerDoc(CurrentUid!);
        try
        {
            pendingGoldCreditsListener = db.Listen(target, snap =>
            {
                if (snap is null || !snap.Exists || pendingGoldCreditsInFlight) return;
                if (snap.GetValue(PendingGoldCreditsField) is not IReadOnlyList<object?> { Count: > 0 }) return;
                pendingGoldCreditsInFlight = true;
                StartCoroutine(FetchAndClearPendingGoldCredits(gold =>
                {
                    pendingGoldCreditsInFlight = false;
                    if (gold > 0) onGoldApplied?.Invoke(gold);
                }));
            });
        }
        catch (CloudException e)
        {
            Log.Warning("FirebaseManager: pending gold listener could not start -> " + e.Message);
        }
    }

    public virtual void StopListeningPendingGoldCredits()
    {
        pendingGoldCreditsListener?.Stop();
        pendingGoldCreditsListener = null;
        pendingGoldCreditsInFlight = false;
    }
}
