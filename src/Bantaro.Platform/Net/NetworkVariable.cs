namespace Bantaro.Platform.Net;

/// <summary>
/// A replicated value: read by every peer, written by the server (or the owner where declared). Setting a
/// different value raises <see cref="OnValueChanged"/> at once on the writer and, when it arrives, on every
/// other peer. The value present at spawn arrives without a callback.
/// </summary>
public class NetworkVariable<T> : NetworkVariableBase
{
    public delegate void OnValueChangedDelegate(T previousValue, T newValue);

    [SerializeField] private T _value;

    /// <summary>Raised with the previous and the new value.</summary>
    public OnValueChangedDelegate? OnValueChanged;

    public NetworkVariable() : this(default!) { }

    public NetworkVariable(T value = default!,
        NetworkVariableReadPermission readPerm = NetworkVariableReadPermission.Everyone,
        NetworkVariableWritePermission writePerm = NetworkVariableWritePermission.Server) : base(writePerm)
    {
        _value = value;
    }

    public T Value
    {
        get => _value;
        set
        {
            if (!CanWrite(out var reason)) { LogRefusedWrite(reason); return; }
            if (NetCodec<T>.AreEqual(_value, value)) return;
            var previous = _value;
            _value = value;
            if (IsBoundAndSpawned) IsDirty = true;
            OnValueChanged?.Invoke(previous, value);
        }
    }

    internal override void WriteFull(NetWriter w) => NetCodec<T>.Write(w, _value);
    internal override void ReadFull(NetReader r) => _value = NetCodec<T>.Read(r);
    internal override void WriteDelta(NetWriter w) => NetCodec<T>.Write(w, _value);

    internal override void ReadDelta(NetReader r)
    {
        var next = NetCodec<T>.Read(r);
        if (NetCodec<T>.AreEqual(_value, next)) return;
        var previous = _value;
        _value = next;
        OnValueChanged?.Invoke(previous, next);
    }

    public override string ToString() => _value?.ToString() ?? "";
}
