/*
 * Fills static members, starts an engine, and checks that those marked ClearOnReset return to zero
 * or null while the unmarked one keeps its value.
 */
namespace Bantaro.Platform.Tests.Core;

[Collection("Engine")]
public class ClearOnResetTests
{
    private static class Holder
    {
        [ClearOnReset] public static int counter;
        [ClearOnReset] public static string? text;
        [ClearOnReset] public static Holder2? Instance { get; set; }
        [ClearOnReset] public static event Action? Changed;
        public static int kept;
        /// <summary>
        /// C# lets only the declaring class read an event as a delegate, so the test needs this
        /// property to see whether handlers remain.
        /// </summary>
        public static bool HasChangedHandlers => Changed is not null;
    }

    private sealed class Holder2 { }

    [Fact]
    public void Engine_start_clears_marked_fields_properties_and_events_and_keeps_the_rest()
    {
        Holder.counter = 5;
        Holder.text = "x";
        Holder.Instance = new Holder2();
        Holder.Changed += () => { };
        Holder.kept = 7;

        using var t = new TestEngine();

        Assert.Equal(0, Holder.counter);
        Assert.Null(Holder.text);
        Assert.Null(Holder.Instance);
        Assert.False(Holder.HasChangedHandlers);
        Assert.Equal(7, Holder.kept);
    }
}
