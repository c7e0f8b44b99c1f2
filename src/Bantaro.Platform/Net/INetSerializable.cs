namespace Bantaro.Platform.Net;

/// <summary>
/// A value that writes and reads its own bytes. Types that implement it (with a parameterless constructor)
/// travel in remote calls, replicated variables and lists without registering a codec.
/// </summary>
public interface INetSerializable
{
    void Write(NetWriter writer);
    /// <summary>Reads in place; throws <see cref="NetFormatException"/> on bad input.</summary>
    void Read(NetReader reader);
}
