namespace Gridfall.Engine;

/// <summary>
/// The phases of <see cref="Runtime.Frame"/>, in the order it runs them; <see cref="Runtime"/> gives each
/// one's rules. Refer to a phase by this name, never by its number.
/// </summary>
public enum FramePhase
{
    /// <summary>The clock advances: unscaled and scaled delta, elapsed times, frame count.</summary>
    Clock,

    /// <summary>Whole 0.02 s physics steps: <see cref="Behaviour.FixedUpdate"/>, the world step, contact hooks.</summary>
    Physics,

    /// <summary>The input snapshot (<see cref="Runtime.InputPhase"/>, set by the window host).</summary>
    Input,

    /// <summary>Pointer routing to the widgets: button clicks and slider drags.</summary>
    Ui,

    /// <summary><see cref="Behaviour.Start"/> of behaviours not yet started, then <see cref="Behaviour.Update"/>.</summary>
    Behaviours,

    /// <summary>Sequences and delayed calls whose wait is over (<see cref="Scheduler"/>).</summary>
    Sequences,

    /// <summary>Drawing (<see cref="Runtime.RenderPhase"/>, set by the window host).</summary>
    Render,

    /// <summary>Destructions, a pending scene load, then the store's flush.</summary>
    EndOfFrame,
}
