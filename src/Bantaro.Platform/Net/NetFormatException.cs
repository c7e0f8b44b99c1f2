namespace Bantaro.Platform.Net;

/// <summary>A network message that does not decode: too short, a count beyond what is left, an unknown kind.</summary>
public sealed class NetFormatException : Exception
{
    public NetFormatException(string message) : base(message) { }
}
