namespace Engine;

/// <summary>The points in a frame at which engine systems (physics, tweens, animation, UI) run; see <see cref="SystemOrder"/>.</summary>
public enum SystemPhase
{
    /// <summary>After input is read and pending Starts ran, before fixed steps (UI pointer routing).</summary>
    PreUpdate,
    /// <summary>Inside each fixed step, after FixedUpdate (physics and its contact callbacks).</summary>
    FixedStep,
    /// <summary>After Update and the routines (tweens, then animation, agents, particles, audio).</summary>
    PostUpdate,
    /// <summary>Last in the frame, after LateUpdate, the end-of-frame routines and the destroys (the UI's final layout, which renderers read).</summary>
    EndOfFrame,
}
