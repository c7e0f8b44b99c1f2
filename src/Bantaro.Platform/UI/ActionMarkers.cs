namespace Bantaro.Platform.UI;

/// <summary>Marks a panel's main action: Enter presses it while the panel is in front (sign in, send, search).</summary>
public sealed class SubmitAction : Behaviour { }

/// <summary>
/// Marks a panel's way back or out: Escape presses it while the panel is in front. Buttons named or labelled
/// as a way back ("Back", "Close", "Cancel", "X", "&lt;") count without the mark.
/// </summary>
public sealed class CancelAction : Behaviour { }
