namespace Bantaro.Platform.Payments;

/// <summary>
/// Opens the payment page of a checkout outside the game. The payment session follows the game window's
/// focus (<see cref="Engine.FocusChanged"/>) to learn when the player is back.
/// </summary>
public interface IPaymentLauncher
{
    /// <summary>Opens the page; says whether it could be started. Never throws.</summary>
    PaymentLaunchResult Open(string payPageUrl);
}

/// <summary>Whether the page was opened; on failure the name of what went wrong and a readable message.</summary>
public readonly record struct PaymentLaunchResult(bool Started, string? FailureType, string? Message)
{
    public static PaymentLaunchResult Ok => new(true, null, null);
    public static PaymentLaunchResult Fail(string type, string message) => new(false, type, message);
}
