namespace Bantaro.Platform.Net;

/// <summary>
/// Marks a method of a <see cref="NetworkBehaviour"/> that the server runs on every client (the host's own
/// included) through <see cref="NetworkBehaviour.CallClientRpc"/>. A last parameter of type
/// <see cref="ClientRpcParams"/> can name the clients to reach.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClientRpcAttribute : Attribute { }
