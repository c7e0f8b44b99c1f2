using Bantaro.Platform.Animation;

namespace Bantaro.Platform.Net;

/// <summary>
/// Replicates an animator's parameters, triggers and states from one peer to the others: the server by
/// default, the object's owner when <see cref="OnIsServerAuthoritative"/> answers false. Changes are read each
/// frame before the animators step, so a trigger set in a frame callback is seen before it is consumed; a
/// peer that joins late gets the server copy's full state.
/// </summary>
public class NetworkAnimator : NetworkBehaviour
{
    /// <summary>The animator to replicate; the one on this object when not set.</summary>
    public Animator? Animator;

    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private int[] _states = Array.Empty<int>();
    private AnimatorController? _baseline;

    /// <summary>Whether the server drives the animation (true) or the owner does (false).</summary>
    protected virtual bool OnIsServerAuthoritative() => true;

    public bool IsServerAuthoritative() => OnIsServerAuthoritative();

    private bool IsAuthority => IsSpawned && (OnIsServerAuthoritative() ? IsServer : IsOwner);

    internal override void BeforeBind()
    {
        if (Animator is null) Animator = GetComponent<Animator>();
    }

    public override void OnNetworkSpawn()
    {
        Engine.Current.System<NetworkSystem>().AddAnimator(this);
        _baseline = null;
        if (!IsServer && !IsAuthority) CallServerRpc(nameof(RequestAnimatorStateServerRpc));
    }

    public override void OnNetworkDespawn() => Engine.Current.FindSystem<NetworkSystem>()?.RemoveAnimator(this);

    protected internal override void OnDestroy() => Engine.Current.FindSystem<NetworkSystem>()?.RemoveAnimator(this);

    /// <summary>Sets a trigger on the animator (on the driving peer it replicates like any other change).</summary>
    public void SetTrigger(string name) => Animator?.SetTrigger(name);

    // ---- the driving peer ----

    private AnimatorController? Controller => Animator is { } a && a && a.isInitialized ? a.runtimeAnimatorController : null;

    /// <summary>Sends what changed since the last call; run once a frame by the network system.</summary>
    internal void CheckForChanges()
    {
        if (!IsAuthority || Controller is not { } c) return;
        if (!ReferenceEquals(_baseline, c)) ResetBaseline(c);
        var w = new NetWriter();
        if (!WriteState(w, c, full: false)) return;
        var blob = w.ToArray();
        if (IsServer) CallClientRpc(nameof(AnimatorChangesClientRpc), blob);
        else CallServerRpc(nameof(AnimatorChangesServerRpc), blob);
    }

    private void ResetBaseline(AnimatorController c)
    {
        _baseline = c;
        int n = c.parameters.Count;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        _states = Enumerable.Repeat(0, Animator!.layerCount).ToArray();
    }

    /// <summary>Parameters that differ from the last sent values (or all), triggers that are set, states that changed (or all).</summary>
    private bool WriteState(NetWriter w, AnimatorController c, bool full)
    {
        var a = Animator!;
        var changed = new List<int>();
        var triggers = new List<int>();
        for (int i = 0; i < c.parameters.Count; i++)
        {
            var p = c.parameters[i];
            switch (p.kind)
            {
                case AnimatorControllerParameterType.Float:
                    float f = a.GetFloat(p.name);
                    if (full || f != _floats[i]) { changed.Add(i); _floats[i] = f; }
                    break;
                case AnimatorControllerParameterType.Int:
                    int v = a.GetInteger(p.name);
                    if (full || v != _ints[i]) { changed.Add(i); _ints[i] = v; }
                    break;
                case AnimatorControllerParameterType.Bool:
                    bool b = a.GetBool(p.name);
                    if (full || b != _bools[i]) { changed.Add(i); _bools[i] = b; }
                    break;
                case AnimatorControllerParameterType.Trigger:
                    bool set = a.IsTriggerSet(p.name);
                    if (set && (full || !_bools[i])) triggers.Add(i);
                    if (!full) _bools[i] = set; // a trigger that stays set is sent once
                    break;
            }
        }
        var states = new List<(int layer, int hash, float time)>();
        for (int l = 0; l < a.layerCount && l < _states.Length; l++)
        {
            var info = a.GetCurrentAnimatorStateInfo(l);
            if (full || info.fullPathHash != _states[l]) states.Add((l, info.fullPathHash, info.normalizedTime));
            _states[l] = info.fullPathHash;
        }
        if (changed.Count == 0 && triggers.Count == 0 && states.Count == 0) return false;
        w.WriteVarUInt((ulong)changed.Count);
        foreach (int i in changed)
        {
            w.WriteVarUInt((ulong)i);
            switch (c.parameters[i].kind)
            {
                case AnimatorControllerParameterType.Float: w.WriteFloat(_floats[i]); break;
                case AnimatorControllerParameterType.Int: w.WriteVarInt(_ints[i]); break;
                default: w.WriteBool(_bools[i]); break;
            }
        }
        w.WriteVarUInt((ulong)triggers.Count);
        foreach (int i in triggers) w.WriteVarUInt((ulong)i);
        w.WriteVarUInt((ulong)states.Count);
        foreach (var s in states)
        {
            w.WriteVarUInt((ulong)s.layer);
            w.WriteInt32(s.hash);
            w.WriteFloat(s.time);
        }
        return true;
    }

    // ---- the following peers ----

    [ServerRpc]
    public void AnimatorChangesServerRpc(byte[]? blob)
    {
        if (OnIsServerAuthoritative()) return; // the server drives this one; an owner has nothing to say
        if (!Apply(blob, "client " + RpcSenderClientId)) return;
        CallClientRpc(nameof(AnimatorChangesClientRpc), blob);
    }

    [ClientRpc]
    public void AnimatorChangesClientRpc(byte[]? blob)
    {
        if (IsAuthority || IsServer) return; // the driver has it, the server applied it on the way
        Apply(blob, "the server");
    }

    [ServerRpc(RequireOwnership = false)]
    public void RequestAnimatorStateServerRpc(ServerRpcParams p = default)
    {
        if (Controller is not { } c) return;
        if (!ReferenceEquals(_baseline, c)) ResetBaseline(c);
        var saved = (_floats.ToArray(), _ints.ToArray(), _bools.ToArray(), _states.ToArray());
        var w = new NetWriter();
        WriteState(w, c, full: true);
        (_floats, _ints, _bools, _states) = saved; // a snapshot for one client leaves the change tracking alone
        CallClientRpc(nameof(AnimatorStateClientRpc), w.ToArray(), new ClientRpcParams { Send = new ClientRpcSendParams { TargetClientIds = new[] { p.Receive.SenderClientId } } });
    }

    [ClientRpc]
    public void AnimatorStateClientRpc(byte[]? blob, ClientRpcParams p = default)
    {
        if (!IsAuthority) Apply(blob, "the server");
    }

    /// <summary>Applies a state from the wire; a malformed one is dropped with a warning.</summary>
    private bool Apply(byte[]? blob, string from)
    {
        if (blob is null || Controller is not { } c) return false;
        var a = Animator!;
        try
        {
            var r = new NetReader(blob);
            int n = r.CheckCount((long)r.ReadVarUInt(), 2, c.parameters.Count);
            var sets = new List<Action>();
            for (int k = 0; k < n; k++)
            {
                int i = (int)r.ReadVarUInt((ulong)Math.Max(0, c.parameters.Count - 1));
                var p = c.parameters[i];
                switch (p.kind)
                {
                    case AnimatorControllerParameterType.Float: { float f = r.ReadFloat(); if (!float.IsFinite(f)) throw new NetFormatException("parameter is not a finite number"); sets.Add(() => a.SetFloat(p.name, f)); break; }
                    case AnimatorControllerParameterType.Int: { int v = checked((int)Math.Clamp(r.ReadVarInt(), int.MinValue, int.MaxValue)); sets.Add(() => a.SetInteger(p.name, v)); break; }
                    case AnimatorControllerParameterType.Bool: { bool b = r.ReadBool(); sets.Add(() => a.SetBool(p.name, b)); break; }
                    default: throw new NetFormatException($"parameter {p.name} is a trigger");
                }
            }
            int t = r.CheckCount((long)r.ReadVarUInt(), 1, c.parameters.Count);
            for (int k = 0; k < t; k++)
            {
                var p = c.parameters[(int)r.ReadVarUInt((ulong)Math.Max(0, c.parameters.Count - 1))];
                if (p.kind != AnimatorControllerParameterType.Trigger) throw new NetFormatException($"parameter {p.name} is not a trigger");
                sets.Add(() => a.SetTrigger(p.name));
            }
            int s = r.CheckCount((long)r.ReadVarUInt(), 9, Math.Max(0, a.layerCount));
            for (int k = 0; k < s; k++)
            {
                int layer = (int)r.ReadVarUInt((ulong)Math.Max(0, a.layerCount - 1));
                int hash = r.ReadInt32();
                float time = r.ReadFloat();
                if (!float.IsFinite(time)) throw new NetFormatException("state time is not a finite number");
                // A follower usually reaches the state by itself from the same parameters; only a peer that
                // is elsewhere (joined late, missed a transition) is moved.
                sets.Add(() =>
                {
                    if (a.GetCurrentAnimatorStateInfo(layer).fullPathHash != hash && !a.IsInTransition(layer)) a.Play(hash, layer, time % 1f);
                });
            }
            r.ExpectEnd();
            foreach (var set in sets) set();
            return true;
        }
        catch (NetFormatException e)
        {
            Log.Warning($"NetworkAnimator: dropped a malformed animator state from {from}: {e.Message}.");
            return false;
        }
    }
}
