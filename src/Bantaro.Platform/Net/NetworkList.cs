/*
 * Holds a list that one side edits and the others rebuild from the wire. Each edit passes the
 * write check, alters the list, then goes through Changed, which queues a record while the list is
 * bound and spawned, and raises the event. WriteDelta turns the queue into operations or one full
 * copy, and ReadDelta replays them on the receiving list. Queued indices refer to the list as it
 * stood at that moment, so a replay fits only a list equal to the writer's before the first queued
 * change, taken in order. ResetDirty empties the queue for the next round.
 */
using System.Collections;

namespace Bantaro.Platform.Net;

/// <summary>
/// A replicated list written by the server and read by every peer. A server write raises
/// <see cref="OnListChanged"/> on the server at once; clients receive each change (add, insert, remove,
/// replace, clear) or the full state and raise the event with its kind. Elements use the type's codec and its
/// equality; a replace with an equal value is no change.
/// </summary>
public class NetworkList<T> : NetworkVariableBase, IEnumerable<T>
{
    public delegate void OnListChangedDelegate(NetworkListEvent<T> changeEvent);

    [SerializeField] private List<T> _list = new();
    [SerializeField] private int _maxCount = NetReader.MaxCount;
    /// <summary>
    /// Changes since the last ResetDirty, oldest first. It fills only while the list is bound and
    /// spawned, so earlier edits live in the list alone.
    /// </summary>
    private readonly List<NetworkListEvent<T>> _pending = new();

    public OnListChangedDelegate? OnListChanged;

    public NetworkList() : base(NetworkVariableWritePermission.Server) { }

    public NetworkList(IEnumerable<T>? values = null, int maxCount = NetReader.MaxCount) : base(NetworkVariableWritePermission.Server)
    {
        // A negative limit becomes 0, and one above the reader's own maximum is cut to it.
        _maxCount = Math.Clamp(maxCount, 0, NetReader.MaxCount);
        if (values is not null) _list.AddRange(values);
    }

    /// <summary>Most elements a peer accepts from the wire.</summary>
    public int MaxCount => _maxCount;
    public int Count => _list.Count;

    public T this[int index]
    {
        get => _list[index];
        set
        {
            if (!Writable()) return;
            // Reading the old element first makes a bad index throw before anything is altered or
            // queued.
            var previous = _list[index];
            if (NetCodec<T>.AreEqual(previous, value)) return;
            _list[index] = value;
            Changed(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Value, Index = index, Value = value, PreviousValue = previous });
        }
    }

    public void Add(T item)
    {
        if (!Writable()) return;
        _list.Add(item);
        Changed(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Add, Index = _list.Count - 1, Value = item });
    }

    public void Insert(int index, T item)
    {
        if (!Writable()) return;
        _list.Insert(index, item);
        Changed(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Insert, Index = index, Value = item });
    }

    /// <summary>
    /// False means either that the write was refused or that no element equals the item; neither
    /// queues a change. Only the first match goes.
    /// </summary>
    public bool Remove(T item)
    {
        if (!Writable()) return false;
        int index = IndexOf(item);
        if (index < 0) return false;
        _list.RemoveAt(index);
        Changed(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Remove, Index = index, Value = item });
        return true;
    }

    public void RemoveAt(int index)
    {
        if (!Writable()) return;
        // The element is read before removal because the event carries it; on the wire the index
        // is enough, as the reader takes the value from its own list.
        var value = _list[index];
        _list.RemoveAt(index);
        Changed(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.RemoveAt, Index = index, Value = value });
    }

    public void Clear()
    {
        if (!Writable()) return;
        _list.Clear();
        Changed(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Clear });
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public int IndexOf(T item)
    {
        for (int i = 0; i < _list.Count; i++) if (NetCodec<T>.AreEqual(_list[i], item)) return i;
        return -1;
    }

    /// <summary>Sends the whole list with the next send instead of the changes since the last one.</summary>
    public void SetDirty()
    {
        if (!Writable()) return;
        // The queued changes are already contained in the list, so the full copy replaces them. An
        // element altered in place passes through no method here, and this call is the way to get
        // it sent.
        _pending.Clear();
        Changed(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Full }, raise: false);
    }

    public IEnumerator<T> GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool Writable()
    {
        if (CanWrite(out var reason)) return true;
        LogRefusedWrite(reason);
        return false;
    }

    private void Changed(NetworkListEvent<T> e, bool raise = true)
    {
        if (IsBoundAndSpawned)
        {
            // Queued before the event is raised, so a handler that edits the list again gets its
            // change queued after this one, in the order the edits were made.
            _pending.Add(e);
            IsDirty = true;
        }
        if (raise) OnListChanged?.Invoke(e);
    }

    internal override void ResetDirty()
    {
        base.ResetDirty();
        // The queue must go together with the dirty flag, or the next delta would repeat changes
        // already written.
        _pending.Clear();
    }

    // ---- wire ----

    internal override void WriteFull(NetWriter w)
    {
        w.WriteVarUInt((ulong)_list.Count);
        foreach (var e in _list) NetCodec<T>.Write(w, e);
    }

    internal override void ReadFull(NetReader r)
    {
        // All elements are decoded before the old ones are cleared, so a read that throws leaves
        // the list as it was.
        var items = ReadItems(r);
        _list.Clear();
        _list.AddRange(items);
    }

    private List<T> ReadItems(NetReader r)
    {
        // The count is checked before it sets the capacity of the new list.
        int n = r.CheckCount((long)r.ReadVarUInt(), NetCodec<T>.MinSize, _maxCount);
        var items = new List<T>(n);
        for (int i = 0; i < n; i++) items.Add(NetCodec<T>.Read(r));
        return items;
    }

    internal override void WriteDelta(NetWriter w)
    {
        // Many changes in one tick cost more than the list itself: send it whole.
        if (_pending.Exists(p => p.Type == NetworkListEvent<T>.EventType.Full) || _pending.Count > Math.Max(8, _list.Count))
        {
            w.WriteVarUInt(1);
            w.WriteByte((byte)NetworkListEvent<T>.EventType.Full);
            WriteFull(w);
            return;
        }
        w.WriteVarUInt((ulong)_pending.Count);
        foreach (var e in _pending)
        {
            w.WriteByte((byte)e.Type);
            // Clear has no case because its type byte says everything. Add sends no index, as the
            // reader appends at its own end.
            switch (e.Type)
            {
                case NetworkListEvent<T>.EventType.Add:
                    NetCodec<T>.Write(w, e.Value);
                    break;
                case NetworkListEvent<T>.EventType.Insert:
                case NetworkListEvent<T>.EventType.Value:
                    w.WriteVarUInt((ulong)e.Index);
                    NetCodec<T>.Write(w, e.Value);
                    break;
                case NetworkListEvent<T>.EventType.Remove:
                case NetworkListEvent<T>.EventType.RemoveAt:
                    w.WriteVarUInt((ulong)e.Index);
                    break;
            }
        }
    }

    internal override void ReadDelta(NetReader r)
    {
        // The 1 is the size of the smallest change, a Clear with only its type byte.
        int ops = r.CheckCount((long)r.ReadVarUInt(), 1);
        for (int i = 0; i < ops; i++)
        {
            var type = (NetworkListEvent<T>.EventType)r.ReadByte();
            var e = new NetworkListEvent<T> { Type = type };
            switch (type)
            {
                case NetworkListEvent<T>.EventType.Add:
                    // Checked against the list as it stands at this step, so an earlier removal in
                    // the same delta makes room: at a limit of 2, a full list accepts a remove
                    // followed by an add.
                    if (_list.Count >= _maxCount) throw new NetFormatException($"list {Name} over its capacity {_maxCount}");
                    e.Value = NetCodec<T>.Read(r);
                    e.Index = _list.Count;
                    _list.Add(e.Value);
                    break;
                case NetworkListEvent<T>.EventType.Insert:
                    if (_list.Count >= _maxCount) throw new NetFormatException($"list {Name} over its capacity {_maxCount}");
                    // The bound is the count itself, not count - 1, because inserting at the end
                    // is valid.
                    e.Index = (int)r.ReadVarUInt((ulong)_list.Count);
                    e.Value = NetCodec<T>.Read(r);
                    _list.Insert(e.Index, e.Value);
                    break;
                case NetworkListEvent<T>.EventType.Value:
                    e.Index = ReadIndex(r);
                    e.Value = NetCodec<T>.Read(r);
                    e.PreviousValue = _list[e.Index];
                    _list[e.Index] = e.Value;
                    break;
                case NetworkListEvent<T>.EventType.Remove:
                case NetworkListEvent<T>.EventType.RemoveAt:
                    e.Index = ReadIndex(r);
                    e.Value = _list[e.Index];
                    _list.RemoveAt(e.Index);
                    break;
                case NetworkListEvent<T>.EventType.Clear:
                    _list.Clear();
                    break;
                case NetworkListEvent<T>.EventType.Full:
                    ReadFull(r);
                    break;
                default:
                    throw new NetFormatException($"unknown list change {(byte)type}");
            }
            // Raised after each step, so a handler sees the list as of that change, with later
            // ones still to come. For Full the event has no index or value of its own.
            OnListChanged?.Invoke(e);
        }
    }

    private int ReadIndex(NetReader r)
    {
        // Without this check, count - 1 on an unsigned zero would wrap to a huge bound in
        // unchecked arithmetic and limit nothing.
        if (_list.Count == 0) throw new NetFormatException($"index into the empty list {Name}");
        return (int)r.ReadVarUInt((ulong)_list.Count - 1);
    }
}
