using System.Numerics;

namespace Bantaro.Platform.Net;

/// <summary>
/// Replicates an object's world position and rotation (and, when asked, its local scale) from the server, or
/// from the owner when <see cref="OnIsServerAuthoritative"/> answers false. The driving peer samples the pose
/// after the frame's movement; the others glide to each new pose over one tick.
/// </summary>
public class NetworkTransform : NetworkBehaviour
{
    public bool SyncScale;
    public bool Interpolate = true;
    /// <summary>Smaller moves than this (in world units) are not sent.</summary>
    public float PositionThreshold = 0.001f;
    /// <summary>Smaller turns than this (in degrees) are not sent.</summary>
    public float RotationThreshold = 0.01f;

    /// <summary>The pose as it travels.</summary>
    public struct Pose : INetSerializable, IEquatable<Pose>
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;

        public void Write(NetWriter w) { w.WriteVector3(Position); w.WriteQuaternion(Rotation); w.WriteVector3(Scale); }

        public void Read(NetReader r)
        {
            Position = r.ReadVector3();
            Rotation = r.ReadQuaternion();
            Scale = r.ReadVector3();
            if (!Finite(Position) || !Finite(Scale) || !float.IsFinite(Rotation.W + Rotation.X + Rotation.Y + Rotation.Z) || Rotation.LengthSquared() < 1e-6f)
                throw new NetFormatException("pose is not finite");
            Rotation = Quaternion.Normalize(Rotation);
        }

        private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        public bool Equals(Pose o) => Position == o.Position && Rotation == o.Rotation && Scale == o.Scale;
        public override bool Equals(object? obj) => obj is Pose p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(Position, Rotation, Scale);
    }

    private NetworkVariable<Pose>? _pose;
    private Pose _from, _to;
    private float _since = 1f;

    /// <summary>Whether the server drives the pose (true) or the owner does (false).</summary>
    protected virtual bool OnIsServerAuthoritative() => true;

    public bool IsServerAuthoritative() => OnIsServerAuthoritative();

    private bool IsAuthority => IsSpawned && (OnIsServerAuthoritative() ? IsServer : IsOwner);

    internal override void BeforeBind()
    {
        _pose ??= new NetworkVariable<Pose>(Current(), writePerm: OnIsServerAuthoritative() ? NetworkVariableWritePermission.Server : NetworkVariableWritePermission.Owner);
    }

    public override void OnNetworkSpawn()
    {
        if (_pose is null) return;
        if (IsAuthority) _pose.Value = Current();
        else Apply(_pose.Value);
        _from = _to = _pose.Value;
        _since = 1f;
        _pose.OnValueChanged += Arrived;
    }

    public override void OnNetworkDespawn()
    {
        if (_pose is not null) _pose.OnValueChanged -= Arrived;
    }

    private void Arrived(Pose previous, Pose next)
    {
        if (IsAuthority) return;
        _from = Current();
        _to = next;
        _since = 0f;
        if (!Interpolate) Apply(next);
    }

    private Pose Current() => new() { Position = transform.position, Rotation = transform.rotation, Scale = transform.localScale };

    private void Apply(Pose p)
    {
        transform.SetPositionAndRotation(p.Position, p.Rotation);
        if (SyncScale) transform.localScale = p.Scale;
    }

    protected internal override void Update()
    {
        if (!IsSpawned || IsAuthority || !Interpolate || _since >= 1f) return;
        var m = NetworkManager;
        _since = Math.Min(1f, _since + Time.unscaledDeltaTime * (m?.NetworkTickSystem.TickRate ?? 10));
        Apply(new Pose
        {
            Position = Vector3.Lerp(_from.Position, _to.Position, _since),
            Rotation = Quaternion.Slerp(_from.Rotation, _to.Rotation, _since),
            Scale = Vector3.Lerp(_from.Scale, _to.Scale, _since),
        });
    }

    protected internal override void LateUpdate()
    {
        if (_pose is null || !IsAuthority) return;
        var now = Current();
        var sent = _pose.Value;
        float turned = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(now.Rotation, sent.Rotation)), 0f, 1f)) * 2f * MathX.Rad2Deg;
        if (Vector3.Distance(now.Position, sent.Position) >= PositionThreshold || turned >= RotationThreshold || SyncScale && now.Scale != sent.Scale)
            _pose.Value = now;
    }
}
