namespace Bantaro.Platform.Net;

/// <summary>Who may write a replicated value while its object is spawned.</summary>
public enum NetworkVariableWritePermission { Server, Owner }
