namespace Bantaro.Platform.Cloud;

public sealed partial class CloudDatabase
{
    // ---- reads ----

    public DocumentSnapshot Get(DocumentRef doc) => Locked(() => ReadDocument(doc).snapshot);

    /// <summary>A document and its version: the change counter of its last write, -1 when it is missing.</summary>
    public (DocumentSnapshot snapshot, long version) GetVersioned(DocumentRef doc) => Locked(() => ReadDocument(doc));

    private (DocumentSnapshot snapshot, long seq) ReadDocument(DocumentRef doc)
    {
        using var cmd = Command("SELECT data, seq FROM documents WHERE collection=$c AND id=$i;", ("$c", doc.Collection), ("$i", doc.Id));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return (new DocumentSnapshot(doc, null), -1);
        return (new DocumentSnapshot(doc, CloudValues.Decode(r.GetString(0))), Convert.ToInt64(r.GetValue(1)));
    }

    /// <summary>
    /// Runs a query: at most one equality filter, one order and a limit. Numbers compare by value whatever their
    /// type, documents without the order field are left out, and ties are broken by document id.
    /// </summary>
    public IReadOnlyList<DocumentSnapshot> Query(CloudQuery query)
    {
        DocumentRef.Check(query.Collection, "collection");
        var args = new List<(string, object?)> { ("$c", query.Collection) };
        var sql = new System.Text.StringBuilder("SELECT d.id, d.data FROM documents d");
        if (query.OrderField is not null)
        {
            sql.Append(" JOIN fields o ON o.collection=d.collection AND o.id=d.id AND o.field=$of");
            args.Add(("$of", query.OrderField));
        }
        if (query.WhereField is not null)
        {
            var value = CloudValues.Normalize(query.WhereValue, false, query.WhereField);
            if (!CloudValues.TryIndex(value, out int rank, out var num, out var txt))
                throw new CloudException(CloudErrorCode.InvalidArgument, $"Equality filters on arrays or maps are not supported (field \"{query.WhereField}\").");
            sql.Append(" JOIN fields w ON w.collection=d.collection AND w.id=d.id AND w.field=$wf AND w.rank=$wr");
            args.Add(("$wf", query.WhereField));
            args.Add(("$wr", rank));
            if (rank is 1 or 2 or 3) { sql.Append(" AND w.num=$wn"); args.Add(("$wn", num)); }
            else if (rank == 4) { sql.Append(" AND w.txt=$wt"); args.Add(("$wt", txt)); }
        }
        sql.Append(" WHERE d.collection=$c");
        if (query.OrderField is not null)
        {
            var dir = query.Descending ? "DESC" : "ASC";
            sql.Append($" ORDER BY o.rank {dir}, o.num {dir}, o.txt {dir}, d.id ASC");
        }
        else sql.Append(" ORDER BY d.id ASC");
        if (query.Limit > 0) { sql.Append(" LIMIT $lim"); args.Add(("$lim", query.Limit)); }
        return Locked(() =>
        {
            using var cmd = Command(sql.ToString(), args.ToArray());
            using var r = cmd.ExecuteReader();
            var list = new List<DocumentSnapshot>();
            while (r.Read()) list.Add(new DocumentSnapshot(new DocumentRef(query.Collection, r.GetString(0)), CloudValues.Decode(r.GetString(1))));
            return list;
        });
    }

    public IReadOnlyList<string> ListCollection(string collection) => Locked(() =>
    {
        using var cmd = Command("SELECT id FROM documents WHERE collection=$c ORDER BY id;", ("$c", collection));
        using var r = cmd.ExecuteReader();
        var ids = new List<string>();
        while (r.Read()) ids.Add(r.GetString(0));
        return ids;
    });

    // ---- writes ----

    public void Set(DocumentRef doc, IReadOnlyDictionary<string, object?> fields, bool merge = false) =>
        RunTransaction(t => { t.Set(doc, fields, merge); return true; });

    /// <summary>Sets (or deletes, with <see cref="FieldValue.Delete"/>) top-level fields of an existing document.</summary>
    public void Update(DocumentRef doc, IReadOnlyDictionary<string, object?> fields) =>
        RunTransaction(t => { t.Update(doc, fields); return true; });

    public void Update(DocumentRef doc, string field, object? value) =>
        Update(doc, new Dictionary<string, object?> { [field] = value });

    /// <summary>Removes a document; true when there was one.</summary>
    public bool Delete(DocumentRef doc) => Write(() =>
    {
        bool existed = ReadDocument(doc).seq >= 0;
        if (existed)
        {
            using (var cmd = Command("DELETE FROM documents WHERE collection=$c AND id=$i;", ("$c", doc.Collection), ("$i", doc.Id))) cmd.ExecuteNonQuery();
            using (var cmd = Command("DELETE FROM fields WHERE collection=$c AND id=$i;", ("$c", doc.Collection), ("$i", doc.Id))) cmd.ExecuteNonQuery();
            NextSeq();
        }
        return existed;
    }).Also(_ => SignalListeners());

    /// <summary>
    /// Runs <paramref name="body"/> as one atomic transaction: its reads see the committed state, and its writes
    /// are applied together. Other writers (threads or processes) wait until it ends, so the body runs once.
    /// A write check (the client's access rules) may refuse a write, which fails the whole transaction.
    /// </summary>
    public T RunTransaction<T>(Func<ICloudTransaction, T> body, Action<PendingWrite>? checkWrite = null)
    {
        var result = Write(() =>
        {
            var t = new Transaction(this);
            var value = body(t);
            t.Commit(checkWrite);
            return value;
        });
        SignalListeners();
        return result;
    }

    /// <summary>One write sent by a client: set (replace or merge) or update.</summary>
    public sealed record WriteRequest(DocumentRef Doc, WriteKind Kind, IReadOnlyDictionary<string, object?> Fields);

    /// <summary>
    /// Commits a client's optimistic transaction: when every document it read still has the version it was read
    /// at, its writes are applied together; otherwise nothing is written and it fails as aborted, to be tried again.
    /// </summary>
    public void CommitIfUnchanged(IReadOnlyList<(DocumentRef doc, long version)> reads, IReadOnlyList<WriteRequest> writes, Action<PendingWrite>? checkWrite = null)
    {
        Write(() =>
        {
            foreach (var (doc, version) in reads)
                if (ReadDocument(doc).seq != version)
                    throw new CloudException(CloudErrorCode.Aborted, $"{doc} changed since the transaction read it.");
            var t = new Transaction(this);
            foreach (var w in writes)
            {
                if (w.Kind == WriteKind.Update) t.Update(w.Doc, w.Fields);
                else t.Set(w.Doc, w.Fields, w.Kind == WriteKind.Merge);
            }
            t.Commit(checkWrite);
            return true;
        });
        SignalListeners();
    }

    private long NextSeq()
    {
        using var cmd = Command("UPDATE meta SET value=value+1 WHERE key='seq' RETURNING value;");
        return (long)cmd.ExecuteScalar()!;
    }

    private void StoreDocument(DocumentRef doc, Dictionary<string, object?> data, long seq)
    {
        using (var cmd = Command("INSERT INTO documents(collection, id, data, seq) VALUES($c, $i, $d, $s) ON CONFLICT(collection, id) DO UPDATE SET data=excluded.data, seq=excluded.seq;",
                   ("$c", doc.Collection), ("$i", doc.Id), ("$d", CloudValues.Encode(data)), ("$s", seq)))
            cmd.ExecuteNonQuery();
        using (var cmd = Command("DELETE FROM fields WHERE collection=$c AND id=$i;", ("$c", doc.Collection), ("$i", doc.Id))) cmd.ExecuteNonQuery();
        using var ins = Command("INSERT INTO fields(collection, id, field, rank, num, txt) VALUES($c, $i, $f, $r, $n, $t);");
        AddParameter(ins, "$c", doc.Collection);
        AddParameter(ins, "$i", doc.Id);
        var pf = AddParameter(ins, "$f", "");
        var pr = AddParameter(ins, "$r", 0);
        var pn = AddParameter(ins, "$n", null);
        var pt = AddParameter(ins, "$t", null);
        foreach (var kv in data)
        {
            if (!CloudValues.TryIndex(kv.Value, out int rank, out var num, out var txt)) continue;
            pf.Value = kv.Key;
            pr.Value = rank;
            // A server database types the parameter from its value: a number column takes every number as a double or long.
            pn.Value = num ?? DBNull.Value;
            pn.DbType = num is double ? System.Data.DbType.Double : System.Data.DbType.Int64;
            pt.Value = txt ?? (object)DBNull.Value;
            pt.DbType = System.Data.DbType.String;
            ins.ExecuteNonQuery();
        }
    }

    public const string UsernameTakenMessage = "Username already taken";

    /// <summary>
    /// A user name names one player: a write that gives a players document the user name of another is
    /// refused inside the writing transaction, so two sign-ups at the same moment cannot both take it.
    /// </summary>
    private void CheckUniqueUsername(PendingWrite w, Dictionary<string, object?> next)
    {
        if (w.Doc.Collection != "players" || !w.Fields.ContainsKey("username")) return;
        if (!next.TryGetValue("username", out var v) || v is not string name) return;
        using var cmd = Command("SELECT 1 FROM fields WHERE collection='players' AND field='username' AND rank=$r AND txt=$t AND id<>$i LIMIT 1;",
            ("$r", CloudValues.StringRank), ("$t", name), ("$i", w.Doc.Id));
        if (cmd.ExecuteScalar() is not null) throw new CloudException(CloudErrorCode.AlreadyExists, UsernameTakenMessage);
    }

    /// <summary>One write of a transaction as the access rules see it.</summary>
    public sealed record PendingWrite(DocumentRef Doc, WriteKind Kind, IReadOnlyDictionary<string, object?> Fields, DocumentSnapshot Before);

    public enum WriteKind { Replace, Merge, Update }

    private sealed class Transaction : ICloudTransaction
    {
        private readonly CloudDatabase _db;
        private readonly List<PendingWrite> _writes = new();
        private readonly Dictionary<DocumentRef, DocumentSnapshot> _read = new();

        public Transaction(CloudDatabase db) { _db = db; }

        public DocumentSnapshot Get(DocumentRef doc)
        {
            if (_writes.Count > 0) throw new CloudException(CloudErrorCode.InvalidArgument, "A transaction must do all its reads before its writes.");
            var snap = _db.ReadDocument(doc).snapshot;
            _read[doc] = snap;
            return snap;
        }

        public void Set(DocumentRef doc, IReadOnlyDictionary<string, object?> fields, bool merge = false) =>
            _writes.Add(new PendingWrite(doc, merge ? WriteKind.Merge : WriteKind.Replace, NormalizeFields(fields, allowDelete: merge), Current(doc)));

        public void Update(DocumentRef doc, IReadOnlyDictionary<string, object?> fields) =>
            _writes.Add(new PendingWrite(doc, WriteKind.Update, NormalizeFields(fields, allowDelete: true), Current(doc)));

        public void Update(DocumentRef doc, string field, object? value) =>
            Update(doc, new Dictionary<string, object?> { [field] = value });

        private DocumentSnapshot Current(DocumentRef doc) => _read.TryGetValue(doc, out var s) ? s : _db.ReadDocument(doc).snapshot;

        private static Dictionary<string, object?> NormalizeFields(IReadOnlyDictionary<string, object?> fields, bool allowDelete)
        {
            ArgumentNullException.ThrowIfNull(fields);
            var d = new Dictionary<string, object?>(fields.Count);
            foreach (var kv in fields)
            {
                if (string.IsNullOrEmpty(kv.Key)) throw new CloudException(CloudErrorCode.InvalidArgument, "A field name is empty.");
                if (ReferenceEquals(kv.Value, FieldValue.Delete) && !allowDelete)
                    throw new CloudException(CloudErrorCode.InvalidArgument, $"Field \"{kv.Key}\": a delete marker needs a merge or an update.");
                d[kv.Key] = CloudValues.Normalize(kv.Value, true, kv.Key);
            }
            return d;
        }

        public void Commit(Action<PendingWrite>? check)
        {
            if (_writes.Count == 0) return;
            var now = new DateTime(_db.NowTicks / 10 * 10, DateTimeKind.Utc);
            var state = new Dictionary<DocumentRef, Dictionary<string, object?>?>();
            foreach (var w in _writes)
            {
                check?.Invoke(w);
                if (!state.TryGetValue(w.Doc, out var current))
                    current = w.Before.Exists ? w.Before.ToDictionary() : null;
                if (w.Kind == WriteKind.Update && current is null)
                    throw new CloudException(CloudErrorCode.NotFound, $"No document to update: {w.Doc}.");
                var next = w.Kind == WriteKind.Replace ? new Dictionary<string, object?>() : current ?? new Dictionary<string, object?>();
                foreach (var kv in w.Fields)
                {
                    if (ReferenceEquals(kv.Value, FieldValue.Delete)) next.Remove(kv.Key);
                    else next[kv.Key] = CloudValues.ResolveServerTime(kv.Value, now);
                }
                state[w.Doc] = next;
            }
            foreach (var w in _writes) _db.CheckUniqueUsername(w, state[w.Doc]!);
            long seq = _db.NextSeq();
            foreach (var kv in state) _db.StoreDocument(kv.Key, kv.Value!, seq);
        }
    }
}

internal static class CloudFunctional
{
    public static T Also<T>(this T value, Action<T> act) { act(value); return value; }
}
