using System.ComponentModel;
using System.Diagnostics;
using Bantaro.Platform.Http;

namespace Bantaro.Platform.Payments;

/// <summary>Opens the pay page in the system browser. The address goes to the opener as one argument; no shell is involved.</summary>
public sealed class DesktopPaymentLauncher : IPaymentLauncher
{
    /// <summary>The program that opens an address in the user's browser.</summary>
    public string Opener { get; init; } = OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public PaymentLaunchResult Open(string payPageUrl)
    {
        var refused = HttpAddressPolicy.Check(payPageUrl, out var uri);
        if (refused is not null) return PaymentLaunchResult.Fail("InvalidAddress", refused);
        try
        {
            var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
            psi.ArgumentList.Add(uri!.AbsoluteUri);
            using var p = Process.Start(psi);
            if (p is null) return PaymentLaunchResult.Fail("ProcessNotStarted", $"{Opener} did not start.");
            Log.Info("DesktopPaymentLauncher: opened the payment page in the browser.");
            return PaymentLaunchResult.Ok;
        }
        catch (Win32Exception e)
        {
            return PaymentLaunchResult.Fail("OpenerMissing", $"The browser could not be opened ({Opener}: {e.Message}).");
        }
        catch (Exception e)
        {
            return PaymentLaunchResult.Fail(e.GetType().Name, $"The browser could not be opened: {e.Message}");
        }
    }
}
