namespace Bantaro.Platform.Net;

/// <summary>Who may read a replicated value. Every value is sent to every peer.</summary>
public enum NetworkVariableReadPermission { Everyone }
