namespace Platform;

/// <summary>
/// An engine subsystem (physics, input routing, tweens, drawing) that the <see cref="Runner"/>
/// advances at its fixed points of the frame. Each member does nothing unless overridden. What a subsystem
/// must drop on a fresh engine start joins the <see cref="EngineScope"/>.
/// </summary>
public interface IRunnerSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;

    /// <summary>Frame phase 2, after every FixedUpdate of one fixed step (the physics step and its callbacks).</summary>
    void FixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>Frame phase 3: this frame's pointer and key events.</summary>
    void DispatchInput()
    {
    }

    /// <summary>Frame phase 6: tweens.</summary>
    void AdvanceTweens()
    {
    }

    /// <summary>Frame phase 8: the host draws.</summary>
    void Draw()
    {
    }
}
