namespace Bantaro.Platform.Input;

/// <summary>An input description that cannot be used; the message names the map, action or binding.</summary>
public sealed class InputAssetException : Exception
{
    public InputAssetException(string message, Exception? inner = null) : base(message, inner) { }
}
