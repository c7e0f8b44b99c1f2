namespace Bantaro.Platform.Net;

/// <summary>One change of a <see cref="NetworkList{T}"/>.</summary>
public struct NetworkListEvent<T>
{
    public enum EventType : byte { Add, Insert, Remove, RemoveAt, Value, Clear, Full }

    public EventType Type;
    public int Index;
    public T Value;
    public T PreviousValue;
}
