namespace Host;

/// <summary>
/// A facility that runs inside the frame (physics, animation, tweens, audio, UI, platform stand-ins). Created on
/// first use through <see cref="Engine.Subsystem{T}"/>; each phase is called once per frame in the engine's order:
/// Input → PreUpdate → (per fixed step: FixedStep after the physics-step hooks) → per-frame hooks → routines →
/// delayed calls → Animate → Tween → after-frame hooks → Visibility → Audio → draw → GUI → AfterGui.
/// </summary>
public abstract class EngineSubsystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Phase order among subsystems; equal orders keep attachment order.</summary>
    public virtual int Order => 0;

    protected internal virtual void Attached() { }
    protected internal virtual void Input() { }
    protected internal virtual void PreUpdate() { }
    protected internal virtual void FixedStep(float dt) { }
    protected internal virtual void Animate() { }
    protected internal virtual void Tween() { }
    protected internal virtual void Visibility() { }
    protected internal virtual void Audio() { }
    protected internal virtual void AfterGui() { }
    protected internal virtual void SceneUnloaded() { }
    /// <summary>Called when a scene object is destroyed (after its hooks), so scene-bound state can be dropped.</summary>
    protected internal virtual void ObjectDestroyed(GameObject go) { }
    protected internal virtual void Shutdown() { }
}
