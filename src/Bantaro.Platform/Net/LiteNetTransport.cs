/*
 * Carries the network manager's messages over UDP and turns library events into calls on that
 * manager. StartServer or StartClient opens the socket once; after that Poll raises the events and
 * Update sends what Send has queued. An incoming connection passes its key through ReadKey to the
 * owner's Admit, whose answer accepts or refuses it. Refusals and disconnect reasons travel as
 * NetWriter strings, and ReadReason decodes them on the other end.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Bantaro.Platform.Net;

/// <summary>
/// The UDP transport on LiteNetLib, run in manual mode: receiving and sending happen only when the manager
/// polls (start of the frame) and flushes (end of the frame), so every event lands on the main thread.
/// </summary>
internal sealed class LiteNetTransport : INetEventListener
{
    private const string Magic = "BANTARO-NET";

    private readonly NetworkManager _owner;
    private readonly NetManager _net;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Milliseconds on _clock at the last Update. Both start at zero, so the first Update reports
    /// the whole time since construction.
    /// </summary>
    private double _lastUpdate;

    public LiteNetTransport(NetworkManager owner)
    {
        _owner = owner;
        // The timeout never drops below one second: an owner value of 200 becomes 1000. Ten
        // connect attempts spaced 300 ms apart mean a client gives up after roughly three seconds
        // without an answer.
        _net = new NetManager(this)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = Math.Max(1000, owner.DisconnectTimeoutMs),
            EnableStatistics = true,
            UnconnectedMessagesEnabled = false,
            MaxConnectAttempts = 10,
            ReconnectDelay = 300,
            // A peer's reliable message may span at most this many packets (about 1.4 MB), so nobody can make
            // this side hold a huge reassembly buffer.
            MaxFragmentsCount = 1024,
        };
    }

    public int LocalPort => _net.LocalPort;
    public NetManager Net => _net;

    /// <summary>
    /// Accepts "localhost" in any casing or an IPv4 literal; host names are not looked up and IPv6
    /// is turned down. On failure the address is only a filler, so callers must test the result
    /// first.
    /// </summary>
    public static bool TryParseAddress(string text, out IPAddress address)
    {
        if (string.Equals(text, "localhost", StringComparison.OrdinalIgnoreCase)) { address = IPAddress.Loopback; return true; }
        if (IPAddress.TryParse(text, out var a) && a.AddressFamily == AddressFamily.InterNetwork) { address = a; return true; }
        address = IPAddress.None;
        return false;
    }

    public bool StartServer(string listenAddress, int port, out string error)
    {
        error = "";
        if (!TryParseAddress(listenAddress, out var bind)) { error = $"'{listenAddress}' is not an IPv4 address"; return false; }
        try
        {
            // The library reports some bind failures by returning false and others by throwing;
            // both end as false with a text in error.
            if (_net.StartInManualMode(bind, IPAddress.IPv6Any, port)) return true;
            error = "the port is in use or not allowed";
        }
        catch (Exception e) { error = e.Message; }
        return false;
    }

    /// <summary>
    /// True means only that the attempt has begun. The outcome arrives later, during Poll, as
    /// OnPeerConnected or OnPeerDisconnected.
    /// </summary>
    public bool StartClient(string address, int port, byte[] key, out string error)
    {
        error = "";
        if (!TryParseAddress(address, out var ip)) { error = $"'{address}' is not an IPv4 address"; return false; }
        try
        {
            // Port 0 lets the system choose a free local port. Later failures stop the manager
            // again, so no socket stays open after a false result.
            if (!_net.StartInManualMode(IPAddress.Any, IPAddress.IPv6Any, 0)) { error = "cannot open a socket"; return false; }
            if (_net.Connect(new IPEndPoint(ip, port), key) is null) { error = "the connection could not be started"; _net.Stop(); return false; }
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            _net.Stop();
            return false;
        }
    }

    public void Poll()
    {
        Update();
        _net.PollEvents();
    }

    /// <summary>Runs the transport's timers and pushes what was queued onto the socket.</summary>
    public void Update()
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        // The library has no thread of its own in manual mode and needs the time passed since the
        // last call. Updates at 100 ms and 116.5 ms pass 16.5. Poll and the flush share
        // _lastUpdate, so no interval is counted twice.
        _net.ManualUpdate((float)(now - _lastUpdate));
        _lastUpdate = now;
    }

    public void Send(NetPeer peer, ReadOnlySpan<byte> data) => peer.Send(data, DeliveryMethod.ReliableOrdered);

    public void Disconnect(NetPeer peer, string reason)
    {
        var w = new NetWriter();
        w.WriteString(reason);
        _net.DisconnectPeer(peer, w.ToArray());
    }

    public void Stop()
    {
        try
        {
            // A last update pushes queued messages out before the socket closes; Stop(true) then
            // tells connected peers. A failure is only logged, so the caller's shutdown carries
            // on.
            Update();
            _net.Stop(true);
        }
        catch (Exception e) { Log.Warning($"NetworkManager: transport stop: {e.Message}"); }
    }

    /// <summary>
    /// The order, magic then version, must match ReadKey.
    /// </summary>
    public static byte[] BuildKey(string version)
    {
        var w = new NetWriter();
        w.WriteString(Magic);
        w.WriteString(version);
        return w.ToArray();
    }

    /// <summary>Reads the key a client sent; null when it is not one of ours.</summary>
    public static string? ReadKey(byte[] data)
    {
        try
        {
            var r = new NetReader(data);
            if (r.ReadString() != Magic) return null;
            var version = r.ReadString();
            // Trailing bytes make the key foreign, as do a wrong magic and truncated data. Empty
            // data fails at the first read and gives null too.
            r.ExpectEnd();
            return version;
        }
        catch (NetFormatException) { return null; }
    }

    public static string ReadReason(byte[] data)
    {
        if (data.Length == 0) return "";
        try { return new NetReader(data).ReadString() ?? ""; }
        catch (NetFormatException) { return ""; }
    }

    // ---- events (raised inside PollEvents, on the main thread) ----

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        byte[] data;
        try { data = request.Data.GetRemainingBytes(); }
        catch (Exception) { data = Array.Empty<byte>(); }
        // A key that cannot be read reaches Admit as a null version, so the owner still decides
        // and words the refusal. A null refusal means admitted.
        var refusal = _owner.Admit(ReadKey(data), request.RemoteEndPoint);
        if (refusal is null) request.Accept();
        else
        {
            var w = new NetWriter();
            w.WriteString(refusal);
            request.Reject(w.ToArray());
        }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => _owner.OnPeerConnected(peer);

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        byte[] extra = Array.Empty<byte>();
        try { if (info.AdditionalData is { AvailableBytes: > 0 } d) extra = d.GetRemainingBytes(); }
        catch (Exception) { /* no reason given */ }
        _owner.OnPeerDisconnected(peer, info.Reason, ReadReason(extra));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // Copies the payload out, because AutoRecycle returns the reader to the library's pool
        // once this callback ends.
        byte[] data = reader.GetRemainingBytes();
        _owner.OnPacket(peer, data);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        => Log.Warning($"NetworkManager: socket error {socketError} with {endPoint}.");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
