namespace Bantaro.Platform;

/// <summary>
/// A per-engine service that takes part in the frame (physics, navigation, animation, input, networking, UI).
/// Each hook runs at its step of the frame; see <see cref="Engine.Step"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a step.</summary>
    public virtual int Order => 0;
    /// <summary>Step 1: poll devices, transports and finished work.</summary>
    public virtual void Poll() { }
    /// <summary>Step 2: after the physics-step callbacks of one fixed step.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>Step 3/4: after the every-frame callbacks and routines, before the after-frame callbacks.</summary>
    public virtual void AfterUpdate() { }
    /// <summary>Step 5: after the after-frame callbacks.</summary>
    public virtual void AfterLateUpdate() { }
    /// <summary>Step 6: after destruction and scene loads.</summary>
    public virtual void EndFrame() { }
    /// <summary>When the engine that owns it is replaced.</summary>
    public virtual void Shutdown() { }
}
