/*
 * Keeps the remote texts and numbers of one cloud document in memory and serves them to the game.
 * Each snapshot from the listener passes through ApplyGameContentSnapshot, which cleans the
 * values, replaces the earlier ones and then raises the change event. The getters only read that
 * memory, with arcs counted from 1 to 10, and an empty or null entry means no override. Stopping
 * the listener keeps the last content in place.
 */
using System.Globalization;
using System.Text;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Online;

/// <summary>
/// Remote game content from adminConfig/flags: names, counts, distances, about texts and questions, cleaned
/// and limited when a snapshot arrives, with getters that fall back to the caller's local value.
/// </summary>
public partial class FirebaseManager
{
    public const string DefaultBoyCharacterName = "Tavro";
    public const string DefaultGirlCharacterName = "Mirela";
    /// <summary>
    /// A remote name exactly equal to one of these is replaced by the default when a snapshot is
    /// applied.
    /// </summary>
    internal const string LegacyBoyCharacterName = "Odran Mandirigma";
    internal const string LegacyGirlCharacterName = "Ramis Salamangkero";
    internal const string NpcQuestionPrefix = "npcQuestion_";
    /// <summary>
    /// Counted in UTF-16 units. Names and texts over the limit are cut, but a question is skipped
    /// whole, since cut JSON would no longer parse.
    /// </summary>
    internal const int NameLimit = 40, CreditsLimit = 2000, AboutLimit = 8000, QuestionLimit = 12000;

    private readonly string[] bossNameOverrides = NewNames();
    private readonly string[] mobNameOverrides = NewNames();
    private readonly Dictionary<string, string> mobTypeNameOverrides = new(StringComparer.Ordinal);
    public static readonly string[] MobNameTypeKeys = { "Wolf", "Goblin", "HammerGoblin", "GiantTroll" };
    /// <summary>
    /// Two slots per arc, at 2 * (arc - 1) + (level - 1): arc 3 level 2 is slot 5, and arc 10 level
    /// 2 is the last, 19.
    /// </summary>
    private readonly int?[] mobCountOverrides = new int?[20];
    private readonly float?[] mobChaseDistanceOverrides = new float?[10];

    public string BoyCharacterName { get; private set; } = DefaultBoyCharacterName;
    public string GirlCharacterName { get; private set; } = DefaultGirlCharacterName;

    /// <summary>Raised after every applied snapshot of the remote content.</summary>
    [ClearOnReset] public static event Action? OnGameContentNamesChanged;

    /// <summary>The about panel's credits; "&lt;" is escaped so the text shows as written in a rich-text field.</summary>
    public string AboutCredits { get; private set; } = "";

    /// <summary>
    /// Raw JSON by id, without the key prefix; GetNPCQuestion parses it on request, so a malformed
    /// one affects only its own id.
    /// </summary>
    private readonly Dictionary<string, string> npcQuestions = new(StringComparer.Ordinal);

    public string AboutTextEnglish { get; private set; } = "";
    public string AboutTextFilipino { get; private set; } = "";

    private static string[] NewNames()
    {
        // A new string array holds nulls, and the name getters read Length without a null check.
        var a = new string[10];
        Array.Fill(a, "");
        return a;
    }

    // ---- getters ----

    public virtual string GetBossDisplayName(int arc, string localName) =>
        arc is >= 1 and <= 10 && bossNameOverrides[arc - 1].Length > 0 ? bossNameOverrides[arc - 1] : localName;

    public virtual string GetMobDisplayName(int arc, string localName) =>
        arc is >= 1 and <= 10 && mobNameOverrides[arc - 1].Length > 0 ? mobNameOverrides[arc - 1] : localName;

    public virtual string GetMobTypeDisplayName(string typeKey, string localName) =>
        typeKey is not null && mobTypeNameOverrides.TryGetValue(typeKey, out var name) && !string.IsNullOrEmpty(name) ? name : localName;

    /// <summary>
    /// A remote 0 is a real override here, since within the arc range only null falls back to the
    /// local distance.
    /// </summary>
    public virtual float GetMobChaseDistance(int arc, float localDistance) =>
        arc is >= 1 and <= 10 && mobChaseDistanceOverrides[arc - 1] is float d ? d : localDistance;

    public virtual int? GetMobCount(int arc, int level) =>
        arc is >= 1 and <= 10 && level is 1 or 2 ? mobCountOverrides[2 * (arc - 1) + (level - 1)] : null;

    public string GetCharacterName(bool isBoy) => isBoy ? BoyCharacterName : GirlCharacterName;

    public virtual NPCQuestionContent? GetNPCQuestion(string id)
    {
        if (string.IsNullOrEmpty(id) || !npcQuestions.TryGetValue(id, out var text)) return null;
        NPCQuestionContent question;
        try { question = FieldJson.Deserialize<NPCQuestionContent>(text); }
        catch (JsonFormatException) { return null; }
        // Passing either form of the check is enough, so a caller may get a question that holds
        // for only one of the two.
        return question.Valid(false) || question.Valid(true) ? question : null;
    }

    // ---- listener ----

    public void StartListeningGameContentNames()
    {
        if (!IsReady || db is null) return;
        StopListeningGameContentNames();
        try { gameContentNamesListener = db.Listen(FlagsDoc, ApplyGameContentSnapshot); }
        catch (CloudException e) { Log.Warning("FirebaseManager: remote content listener could not start -> " + e.Message); }
    }

    public void StopListeningGameContentNames()
    {
        gameContentNamesListener?.Stop();
        gameContentNamesListener = null;
    }

    /// <summary>
    /// A null snapshot leaves the content as it is, whereas a missing document is read as empty
    /// data and brings back the defaults.
    /// </summary>
    internal void ApplyGameContentSnapshot(DocumentSnapshot? snap)
    {
        if (snap is null) return;
        var data = snap.Exists ? snap.Data : new Dictionary<string, object?>();

        // Question ids are open-ended, so ones deleted remotely disappear only by this clearing;
        // the other entries have fixed keys and are overwritten below.
        npcQuestions.Clear();
        foreach (var kv in data)
            if (kv.Key.StartsWith(NpcQuestionPrefix, StringComparison.Ordinal) && kv.Value is string q && q.Length <= QuestionLimit)
                npcQuestions[kv.Key[NpcQuestionPrefix.Length..]] = q;

        for (int n = 1; n <= 10; n++)
        {
            string arc = n.ToString(CultureInfo.InvariantCulture);
            bossNameOverrides[n - 1] = ContentName(data, "bossNameArc" + arc, "");
            mobNameOverrides[n - 1] = ContentName(data, "mobNameArc" + arc, "");
            mobChaseDistanceOverrides[n - 1] = ReadMobChaseDistance(data, "mobChaseDistanceArc" + arc);
            for (int level = 1; level <= 2; level++)
            {
                // Borrows the distance reader for its 0 to 100 range, then accepts whole numbers
                // only: 12.0 gives 12, while 2.5 and 150 give null.
                var count = ReadMobChaseDistance(data, "mobCountArc" + arc + "Level" + level.ToString(CultureInfo.InvariantCulture));
                mobCountOverrides[2 * (n - 1) + (level - 1)] = count is float c && c == MathF.Floor(c) ? (int)c : null;
            }
        }
        foreach (var key in MobNameTypeKeys) mobTypeNameOverrides[key] = ContentName(data, "mobNameType" + key, "");

        var boy = ContentName(data, "boyCharacterName", DefaultBoyCharacterName);
        var girl = ContentName(data, "girlCharacterName", DefaultGirlCharacterName);
        BoyCharacterName = boy == LegacyBoyCharacterName ? DefaultBoyCharacterName : boy;
        GirlCharacterName = girl == LegacyGirlCharacterName ? DefaultGirlCharacterName : girl;

        // Cut before escaping, so the limit applies to the text as written remotely and the
        // escaped result may be longer: 2000 "<" signs become 4000 characters.
        AboutCredits = EscapeRichText(Cut((DictString(data, "aboutCredits") ?? "").Trim(), CreditsLimit));
        AboutTextEnglish = EscapeRichText(Cut((DictString(data, "aboutTextEnglish") ?? "").Trim(), AboutLimit));
        AboutTextFilipino = EscapeRichText(Cut((DictString(data, "aboutTextFilipino") ?? "").Trim(), AboutLimit));

        // Raised last, so handlers reading the getters see the whole new snapshot.
        OnGameContentNamesChanged?.Invoke();
    }

    private static string Cut(string text, int limit) => text.Length > limit ? text[..limit] : text;

    /// <summary>
    /// A remote name: trimmed, without "&lt;" and "&gt;" (so it cannot carry rich-text tags), at most 40
    /// characters; the fallback when nothing is left.
    /// </summary>
    public static string ContentName(IReadOnlyDictionary<string, object?> data, string key, string fallback)
    {
        var text = DictString(data, key);
        if (text is null) return fallback;
        text = text.Trim();
        if (text.Length == 0) return fallback;
        // Only the brackets go, not what stands between them, and they do not count towards the
        // limit applied last.
        text = text.Replace("<", "").Replace(">", "");
        // A name made only of angle brackets would otherwise replace the local name by nothing.
        if (text.Length == 0) return fallback;
        return Cut(text, NameLimit);
    }

    /// <summary>A number from 0 to 100 inclusive as a 32-bit float; anything else gives null.</summary>
    public static float? ReadMobChaseDistance(IReadOnlyDictionary<string, object?> data, string key)
    {
        if (!data.TryGetValue(key, out var v) || v is null) return null;
        double d;
        // Only numeric types count: the text "5" gives null here, though DictDouble would read it.
        switch (v)
        {
            case long l: d = l; break;
            case int i: d = i; break;
            case double dd: d = dd; break;
            case float f: d = f; break;
            default: return null;
        }
        if (!double.IsFinite(d) || d < 0 || d > 100) return null;
        return (float)d;
    }

    /// <summary>
    /// Makes a remote text show as written in a rich-text field: a zero-width space after every "&lt;" keeps
    /// the text layout from reading a tag, and shows nothing of its own.
    /// </summary>
    public static string EscapeRichText(string? text)
    {
        // Null becomes an empty text, and a text without the sign is returned unchanged, with no
        // copy built.
        if (string.IsNullOrEmpty(text) || !text.Contains('<')) return text ?? "";
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            sb.Append(c);
            if (c == '<') sb.Append('\u200B');
        }
        return sb.ToString();
    }
}
