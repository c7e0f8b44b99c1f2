using System.Reflection;
using Bantaro.Platform;

namespace Bantaro.Game.UI;

/// <summary>
/// The pieces of other subsystems the stage buttons only poke, reached by their names so the HUD runs whether
/// they are in the program or not: the payment window's open flag and the inventory screen's close call.
/// </summary>
internal static class HudNeighbours
{
    private static Type? Find(string name)
        => typeof(HudNeighbours).Assembly.GetTypes().FirstOrDefault(t => t.Name == name && t.Namespace?.StartsWith("Bantaro.Game", StringComparison.Ordinal) == true);

    private static readonly Lazy<Type?> s_checkout = new(() => Find("GoldTopUpCheckout"));

    /// <summary>Whether the payment window is open (never, while the payment flow is not in the program).</summary>
    public static bool CheckoutOpen()
    {
        var t = s_checkout.Value;
        var value = t?.GetProperty("IsOpen", BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
                    ?? t?.GetField("IsOpen", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        return value is true;
    }

    /// <summary>Calls a public method without arguments on a component, when it has one.</summary>
    public static void Call(Behaviour? target, string method)
    {
        if (!target) return;
        target!.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(target, null);
    }
}
