namespace Odonata.Engine;

/// <summary>
/// An engine part that takes a place in the frame (physics, visibility, drawing, interface input).
/// Created on demand through <see cref="Engine.GetSystem{T}"/>, one per engine.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Systems run in ascending order within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>After FixedUpdate: step the simulation.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After every system's fixed step: deliver what it found (contacts).</summary>
    protected internal virtual void AfterFixedStep() { }

    /// <summary>After the fixed steps, before Update: route this frame's input.</summary>
    protected internal virtual void BeforeUpdate() { }

    /// <summary>After LateUpdate: work out what the camera sees.</summary>
    protected internal virtual void Visibility() { }

    /// <summary>Just before the backend presents the frame.</summary>
    protected internal virtual void PrepareDraw() { }

    /// <summary>The scene is about to be torn down: drop whatever the old scene left behind.</summary>
    protected internal virtual void SceneUnloaded() { }

    protected internal virtual void Shutdown() { }
}
