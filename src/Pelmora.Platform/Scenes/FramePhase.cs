namespace Pelmora.Platform.Scenes;

/// <summary>Points of a frame at which engine systems (routines, tweens, physics, input, rendering) run.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame, after time advanced: input is read here.</summary>
    BeginFrame,
    /// <summary>After the main-thread queue was drained.</summary>
    AfterQueue,
    /// <summary>Once per fixed step, after the components' FixedUpdate (physics steps here).</summary>
    FixedStep,
    /// <summary>After every component's Update: routines, timed invocations, awaited delays.</summary>
    AfterUpdate,
    /// <summary>After AfterUpdate: tweens.</summary>
    Animate,
    /// <summary>After LateUpdate: layout.</summary>
    AfterLateUpdate,
    /// <summary>Drawing.</summary>
    Render,
    /// <summary>After drawing: end-of-frame waits, screenshots.</summary>
    EndOfFrame,
}
