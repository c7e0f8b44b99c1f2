/*
 * Runs particle emitters and on-screen labels through a TestEngine with fixed time steps, so
 * counts and states can be worked out from step count and step length. FpsLabel exists only to
 * give the engine a component with an OnGUI method to call.
 */
using System.Numerics;
using Bantaro.Platform.Rendering;

namespace Bantaro.Platform.Tests.Rendering;

public sealed class FpsLabel : Behaviour
{
    private void OnGUI() => GUI.Label(new Graphics.Rect(0, 0, 200, 14), "16.7 ms (60 fps)", new GUIStyle { fontSize = 14 });
}

[Collection("Engine")]
public class EffectsTests
{
    [Fact]
    public void A_one_shot_burst_flies_fades_and_removes_its_object_when_done()
    {
        using var t = new TestEngine();
        var go = new GameObject("Slash");
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false; ps.duration = 0.2f; ps.rateOverTime = 0; ps.burstCount = 12;
        ps.startLifetime = 0.5f; ps.startSpeed = 4; ps.destroyWhenDone = true;
        t.Engine.Step(0.02f); // Start plays on awake
        Assert.Equal(12, ps.particleCount);
        // Eleven steps make 0.22 s: past the 0.2 s duration, but short of the 0.5 s lifetime, so
        // emission has ended while particles remain.
        t.Engine.Run(10, 0.02f);
        Assert.True(ps.bounds.size.Length() > 1f); // the burst spreads out
        Assert.False(ps.isPlaying); // past its duration
        Assert.True(ps.particleCount > 0);
        t.Engine.Run(20, 0.02f);
        Assert.False((bool)go);
    }

    [Fact]
    public void A_looping_emitter_keeps_a_steady_count_and_stops_emitting_on_stop()
    {
        using var t = new TestEngine();
        var ps = new GameObject("Aura").AddComponent<ParticleSystem>();
        ps.rateOverTime = 50; ps.startLifetime = 0.5f; ps.shape = "Ring"; ps.shapeRadius = 1;
        t.Engine.Run(60, 1f / 60f);
        // 50 particles a second living 0.5 s settle at about 25.
        Assert.InRange(ps.particleCount, 20, 30);
        ps.Stop();
        // 40 steps last 0.67 s, longer than the 0.5 s lifetime, so the last particles are gone
        // too.
        t.Engine.Run(40, 1f / 60f);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Components_with_an_on_gui_method_draw_labels_each_frame_in_a_scene_that_draws()
    {
        using var t = new TestEngine();
        new GameObject("Camera").AddComponent<Camera>();
        new GameObject("FPS").AddComponent<FpsLabel>();
        t.Engine.Step(1f / 60f);
        Assert.Equal("16.7 ms (60 fps)", Assert.Single(GUI.Labels).text);
        t.Engine.Step(1f / 60f);
        Assert.Single(GUI.Labels);
    }
}
