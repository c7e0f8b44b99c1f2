namespace Bantaro.Platform.Json;

/// <summary>
/// A public settable property that is run-time state, not content: scene files cannot set it and copies of an
/// object do not take it (an image's override picture).
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NotContentAttribute : Attribute { }
