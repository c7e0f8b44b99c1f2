/*
 * Runs administrator commands against the game's cloud store and fills a new store with its first
 * remote content. Run strips the store options from the arguments, opens the database and hands
 * the rest to Execute, which picks a command by its name and argument count and returns 0, or 2
 * through Fail. The commands mostly read the old value first, so that they can print it beside the
 * new one. Content files go through ReadContent, which builds a full list of writes, and then
 * ApplyContent, which stores them; load-content and SeedNewStore share that path. Values typed on
 * the command line and values from JSON have separate converters.
 */
using System.Globalization;
using System.Text.Json;
using Bantaro.Platform.Cloud;

namespace Bantaro.Services;

/// <summary>
/// What an administrator does on the store: "admin [--data-dir DIR] COMMAND ...". Every command prints what it
/// changed. Values are typed as written: true/false, whole numbers, decimals (with a point), else text; a
/// "--string" (or "name:string=value" for shop fields) keeps a value as text.
/// </summary>
public static class AdminCommand
{
    /// <summary>
    /// Fail prints this after each error message, so a command added to Execute needs its entry
    /// here too.
    /// </summary>
    public const string Usage = """
        usage: admin [--data-dir DIR] COMMAND
          verify-email ADDRESS|UID            mark the account's e-mail address verified
          grant-cheat ADDRESS|UID             set playerRoles/{uid}.canUseCheatButton = true
          revoke-cheat ADDRESS|UID            set it to false
          set-flag NAME VALUE [--string]      set a field of adminConfig/flags
          delete-flag NAME                    remove a field of adminConfig/flags
          set-shop-item ID FIELD=VALUE...     add or change shopItems/{ID} (FIELD:string=VALUE keeps text)
          credit-gold ADDRESS|UID AMOUNT      append {gold: AMOUNT} to the player's pendingGoldCredits
          load-content [FILE]                 set the fields of adminConfig/flags and the shop items that FILE
                                              names (default: the game's content/Cloud/remote-content.json);
                                              others stay
        --db "CONNECTION STRING" works on a PostgreSQL store instead of the data folder's file.
        """;

    /// <summary>The default remote content, copied beside the program (not looked for in the working folder).</summary>
    public static string DefaultContentFile => Path.Combine(Bantaro.Platform.EngineOptions.DefaultContentRoot(), "Cloud", "remote-content.json");

    /// <summary>
    /// Returns 0 on success and 2 on failure. The data folder is the one given with --data-dir,
    /// else defaultDataDir, else the engine's default; --db takes the place of all three. A
    /// CloudException from opening the store or from the command becomes a printed failure, while
    /// other exceptions reach the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter output, string? defaultDataDir = null)
    {
        // The options are cut out of this copy wherever they stand, so "set-flag a 1 --data-dir d"
        // leaves "set-flag", "a", "1" and the caller's array stays as it was.
        var list = args.ToList();
        string? dataDir = defaultDataDir;
        int at = list.IndexOf("--data-dir");
        if (at >= 0)
        {
            if (at + 1 >= list.Count) return Fail(output, "--data-dir needs a folder.");
            dataDir = list[at + 1];
            // Removes the option and its value together; what remains must start with the command
            // name, because Execute receives list[0] as the command.
            list.RemoveRange(at, 2);
        }
        string? database = null;
        at = list.IndexOf("--db");
        if (at >= 0)
        {
            if (at + 1 >= list.Count) return Fail(output, "--db needs a connection string.");
            database = list[at + 1];
            list.RemoveRange(at, 2);
        }
        dataDir ??= Bantaro.Platform.EngineOptions.DefaultDataDir();
        if (list.Count == 0) return Fail(output, "no command given.");
        try
        {
            // The command runs to its end before the database is disposed, since the return value
            // is worked out inside the scope of this using.
            using var db = database is null ? CloudDatabase.OpenFolder(dataDir) : PostgresCloudDialect.Open(database);
            return Execute(db, list[0], list.Skip(1).ToList(), output);
        }
        catch (CloudException e)
        {
            return Fail(output, e.Message);
        }
    }

    private static int Execute(CloudDatabase db, string command, List<string> a, TextWriter output)
    {
        // Each case also tests the number of arguments, so a known command with the wrong count
        // matches no case and ends at the common failure after the switch.
        switch (command)
        {
            case "verify-email" when a.Count == 1:
            {
                var acc = FindAccount(db, a[0]);
                if (acc is null) return Fail(output, $"no account for \"{a[0]}\".");
                db.SetEmailVerified(acc.UserId, true);
                output.WriteLine($"verify-email: {acc.Email} (uid {acc.UserId}): emailVerified {acc.EmailVerified.ToString().ToLowerInvariant()} -> true");
                return 0;
            }
            case "grant-cheat" or "revoke-cheat" when a.Count == 1:
            {
                var acc = FindAccount(db, a[0]);
                if (acc is null) return Fail(output, $"no account for \"{a[0]}\".");
                bool value = command == "grant-cheat";
                var doc = GameCollections.Role(acc.UserId);
                var before = db.Get(doc).GetValue(GameCollections.CanUseCheatButton);
                // The merge leaves other fields of the role document in place; a plain replacement
                // would drop them.
                db.Set(doc, new Dictionary<string, object?> { [GameCollections.CanUseCheatButton] = value }, merge: true);
                output.WriteLine($"{command}: playerRoles/{acc.UserId} ({acc.Email}): canUseCheatButton {Show(before)} -> {Show(value)}");
                return 0;
            }
            case "set-flag" when a.Count is 2 or 3:
            {
                bool asText = a.Count == 3 && a[2] == "--string";
                // A third argument other than --string leaves the switch and is reported as wrong
                // arguments, before anything is written.
                if (a.Count == 3 && !asText) break;
                // With --string, "1.0" is stored as the text 1.0; without it, ParseValue makes it
                // a decimal number.
                var value = asText ? a[1] : ParseValue(a[1]);
                var doc = GameCollections.Flags;
                var before = db.Get(doc);
                db.Set(doc, new Dictionary<string, object?> { [a[0]] = value }, merge: true);
                output.WriteLine($"set-flag: adminConfig/flags.{a[0]}: {(before.ContainsField(a[0]) ? Show(before.GetValue(a[0])) : "(none)")} -> {Show(value)}");
                return 0;
            }
            case "delete-flag" when a.Count == 1:
            {
                var doc = GameCollections.Flags;
                var before = db.Get(doc);
                // A missing flag is not an error: the command reports it, writes nothing and
                // returns 0.
                if (!before.ContainsField(a[0])) { output.WriteLine($"delete-flag: adminConfig/flags.{a[0]} was not set; nothing changed"); return 0; }
                db.Update(doc, a[0], FieldValue.Delete);
                output.WriteLine($"delete-flag: adminConfig/flags.{a[0]}: {Show(before.GetValue(a[0]))} -> (none)");
                return 0;
            }
            case "set-shop-item" when a.Count >= 2:
            {
                var doc = new DocumentRef(GameCollections.ShopItems, a[0]);
                var fields = new Dictionary<string, object?>();
                foreach (var pair in a.Skip(1))
                {
                    // Splits at the first equals sign, so "note=a=b" gives the field note the text
                    // a=b. A result of -1 (no sign) or 0 (no name before it) is refused. The store
                    // is written after the loop, so one bad pair stops the whole command with
                    // nothing changed.
                    int eq = pair.IndexOf('=');
                    if (eq <= 0) return Fail(output, $"\"{pair}\" is not FIELD=VALUE.");
                    var name = pair[..eq];
                    var text = pair[(eq + 1)..];
                    // The suffix ":string" is 7 characters long, so "price:string=10" sets the
                    // field price to the text 10, while "price=10" sets it to a whole number. A
                    // field given twice keeps its last value.
                    if (name.EndsWith(":string", StringComparison.Ordinal)) fields[name[..^7]] = text;
                    else fields[name] = ParseValue(text);
                }
                // Read before the write, because the output needs the old values and whether the
                // item existed.
                var before = db.Get(doc);
                db.Set(doc, fields, merge: true);
                output.WriteLine($"set-shop-item: shopItems/{a[0]} {(before.Exists ? "changed" : "added")}:");
                foreach (var kv in fields)
                    output.WriteLine($"  {kv.Key}: {(before.ContainsField(kv.Key) ? Show(before.GetValue(kv.Key)) : "(none)")} -> {Show(kv.Value)}");
                return 0;
            }
            case "credit-gold" when a.Count == 2:
            {
                var acc = FindAccount(db, a[0]);
                if (acc is null) return Fail(output, $"no account for \"{a[0]}\".");
                // Zero, negative amounts, decimals such as 1.5 and numbers too large for a long
                // are refused here, before the player is touched.
                if (!long.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var gold) || gold <= 0)
                    return Fail(output, "the amount must be a whole number above 0.");
                TopUpEndpoints.CreditGold(db, acc.UserId, gold, "admin", DateTime.UtcNow);
                // Reads the player again after the credit, so the printed count includes the entry
                // just added; a field that is not a list counts as 0.
                var count = db.Get(GameCollections.Player(acc.UserId)).GetValue(GameCollections.PendingGoldCredits) is List<object?> l ? l.Count : 0;
                output.WriteLine($"credit-gold: players/{acc.UserId} ({acc.Email}): pendingGoldCredits += {{gold: {gold}}} ({count} pending)");
                return 0;
            }
            case "load-content" when a.Count <= 1:
                return LoadContent(db, a.Count == 1 ? a[0] : DefaultContentFile, output);
        }
        return Fail(output, $"unknown command or wrong arguments: {command} {string.Join(' ', a)}");
    }

    /// <summary>
    /// Loads a content file: {"adminConfig/flags": {field: value}, "shopItems": {id: {field: value}}}. Each field
    /// given is set (merged into its document); fields and items the file does not name are left as they are.
    /// Nothing is written unless the whole file reads.
    /// </summary>
    // The content file's part for the flags document is named by its path.
    private const string FlagsPart = GameCollections.AdminConfig + "/" + GameCollections.FlagsDocument;

    /// <summary>
    /// ReadContent gives either writes or an error, and the other is null. The error is therefore
    /// tested first, and writes may be used without a null check after that.
    /// </summary>
    private static int LoadContent(CloudDatabase db, string file, TextWriter output)
    {
        var (writes, error) = ReadContent(file);
        if (error is not null) return Fail(output, error);
        ApplyContent(db, writes!);
        foreach (var (doc, fields) in writes!) output.WriteLine($"load-content: {doc}: {fields.Count} field(s) set");
        return 0;
    }

    /// <summary>
    /// A new store starts with the default remote content, so a first run shows the arcs' own names and the
    /// shop's items. A store that has configuration or shop items already is left as it is.
    /// </summary>
    public static void SeedNewStore(CloudDatabase db, string? file = null)
    {
        // Either a flags document or a single shop item is enough to count the store as in use,
        // which keeps later starts from writing the defaults over an administrator's changes.
        if (db.Get(GameCollections.Flags).Exists || db.ListCollection(GameCollections.ShopItems).Count > 0) return;
        file ??= DefaultContentFile;
        // Missing or unreadable default content is logged and the method returns normally, so a
        // caller gets no sign of it beyond the log.
        if (!File.Exists(file)) { Bantaro.Platform.Log.Warning($"GameService: no default remote content at {file}; the store starts empty."); return; }
        var (writes, error) = ReadContent(file);
        if (error is not null) { Bantaro.Platform.Log.Warning($"GameService: the default remote content was not loaded: {error}"); return; }
        ApplyContent(db, writes!);
        Bantaro.Platform.Log.Info($"GameService: a new store was given the default remote content ({writes!.Count} documents).");
    }

    /// <summary>
    /// One transaction holds all the documents, so the content is stored as a whole or not at all.
    /// Merging keeps fields the content does not name. The returned true carries no meaning; the
    /// lambda just has to return a value.
    /// </summary>
    private static void ApplyContent(CloudDatabase db, List<(DocumentRef doc, Dictionary<string, object?> fields)> writes) =>
        db.RunTransaction(t =>
        {
            foreach (var (doc, fields) in writes) t.Set(doc, fields, merge: true);
            return true;
        });

    /// <summary>
    /// Turns the file into writes without touching the store. Any problem found along the way
    /// returns a null list with a message, and the writes gathered so far are dropped.
    /// </summary>
    private static (List<(DocumentRef doc, Dictionary<string, object?> fields)>? writes, string? error) ReadContent(string file)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the JsonDocument, which is disposed at the end of this block;
            // elements of a disposed document throw when they are read.
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return (null, $"cannot read {file}: {e.Message}");
        }
        if (root.ValueKind != JsonValueKind.Object) return (null, $"{file}: expected an object.");
        var writes = new List<(DocumentRef doc, Dictionary<string, object?> fields)>();
        // A known part whose value is not an object fails both tests on its kind and is refused by
        // the last branch. Names that start with an underscore are skipped whatever they hold,
        // which leaves room for notes such as "_comment".
        foreach (var part in root.EnumerateObject())
        {
            if (part.Name == FlagsPart && part.Value.ValueKind == JsonValueKind.Object)
                writes.Add((GameCollections.Flags, Fields(part.Value)));
            else if (part.Name == GameCollections.ShopItems && part.Value.ValueKind == JsonValueKind.Object)
            {
                foreach (var item in part.Value.EnumerateObject())
                {
                    if (item.Value.ValueKind != JsonValueKind.Object) return (null, $"{file}: shop item \"{item.Name}\" is not an object.");
                    // One write for each item, with the item's JSON name as its document id.
                    writes.Add((new DocumentRef(GameCollections.ShopItems, item.Name), Fields(item.Value)));
                }
            }
            else if (part.Name.StartsWith('_')) continue;
            else return (null, $"{file}: unknown part \"{part.Name}\" (expected \"{FlagsPart}\" and \"{GameCollections.ShopItems}\").");
        }
        return (writes, null);
    }

    private static Dictionary<string, object?> Fields(JsonElement obj)
    {
        var fields = new Dictionary<string, object?>();
        // Assigning by key lets the last of two equal names win, where Add would throw. Value
        // calls back into this method for nested objects.
        foreach (var p in obj.EnumerateObject()) fields[p.Name] = Value(p.Value);
        return fields;
    }

    /// <summary>
    /// Converts JSON to the store's plain values, going down into arrays and objects. The way a
    /// number is written decides its type: 5 becomes a long, while 5.0 and 5e0 become doubles. A
    /// whole number beyond the range of long, such as 9223372036854775808, becomes a double as
    /// well.
    /// </summary>
    private static object? Value(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        JsonValueKind.Number when v.TryGetInt64(out var l) && !v.GetRawText().Contains('.') && !v.GetRawText().Contains('e') && !v.GetRawText().Contains('E') => l,
        JsonValueKind.Number => v.GetDouble(),
        JsonValueKind.Array => v.EnumerateArray().Select(Value).ToList(),
        JsonValueKind.Object => Fields(v),
        _ => null,
    };

    /// <summary>
    /// An at sign marks the text as an e-mail address; anything else is looked up as a uid. Null
    /// means no account, which the callers report.
    /// </summary>
    private static CloudDatabase.Account? FindAccount(CloudDatabase db, string who) =>
        who.Contains('@') ? db.FindAccount(who) : db.GetAccount(who);

    /// <summary>true/false, a whole number, a decimal with a point, else the text itself.</summary>
    public static object ParseValue(string text)
    {
        // The match is exact, so "True" stays text.
        if (text == "true") return true;
        if (text == "false") return false;
        // Only a leading sign is allowed beside the digits: "-5" is a number, but " 5" with a
        // space stays text.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return l;
        // A point or an exponent is required here, so "1.5" and "1e3" become doubles. A digit
        // string too long for a long has neither and stays text, unlike the same number in a
        // content file.
        if ((text.Contains('.') || text.Contains('e') || text.Contains('E'))
            && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        return text;
    }

    /// <summary>
    /// Prints values so that their types can be told apart: the text "5" is quoted, the whole
    /// number 5 is bare, and the double 5 shows as 5.0. The invariant culture keeps the decimal
    /// sign a point on any machine.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        double d => d.ToString("0.0###############", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>
    /// Returns the exit code so that callers can write "return Fail(...)" in one step.
    /// </summary>
    private static int Fail(TextWriter output, string message)
    {
        output.WriteLine("admin: " + message);
        output.WriteLine(Usage);
        return 2;
    }
}
