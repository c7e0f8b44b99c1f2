namespace Bantaro.Platform.Net;

/// <summary>
/// Marks a method of a <see cref="NetworkBehaviour"/> that clients call on the server through
/// <see cref="NetworkBehaviour.CallServerRpc"/>. With ownership required (the default) only the object's owner
/// may call it; the server refuses any other sender. A last parameter of type <see cref="ServerRpcParams"/>
/// receives the sender's client id.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ServerRpcAttribute : Attribute
{
    public bool RequireOwnership { get; set; } = true;
}
