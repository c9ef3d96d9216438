namespace Ironshift.Engine.Core;

/// <summary>
/// An engine part that takes part in the frame beside the behaviours (physics world, animators, tweens, audio).
/// One instance per context, made on first use with <see cref="EngineContext.GetService{T}"/>.
/// </summary>
public abstract class EngineService
{
    public EngineContext Context { get; internal set; } = null!;

    /// <summary>Services run their hooks in ascending order (the engine's are fixed in <see cref="ServiceOrder"/>).</summary>
    public virtual int Order => 0;

    /// <summary>Frame step 3, after the behaviours' physics-step callbacks of each fixed step.</summary>
    protected internal virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>Frame step 6, after per-frame callbacks, routines and delayed calls (game time).</summary>
    protected internal virtual void Animate(float deltaTime) { }

    /// <summary>Frame step 7, after the late per-frame callbacks.</summary>
    protected internal virtual void LateFrame(float deltaTime) { }

    /// <summary>After the old scene's objects were removed and before the next scene is built.</summary>
    protected internal virtual void SceneUnloaded() { }

    /// <summary>When the context shuts down.</summary>
    protected internal virtual void Shutdown() { }
}
