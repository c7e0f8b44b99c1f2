/*
 * The type selects the branch InputAction.Evaluate takes; the phase reports progress.
 */
namespace Bantaro.Platform.Input;

public enum InputActionType { Value, Button, PassThrough }

public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }
