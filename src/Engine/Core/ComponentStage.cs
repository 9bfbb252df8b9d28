namespace Dogfight.Engine;

/// <summary>Where a component is in its life. The world moves it on; each move checks the stage it comes from.</summary>
public enum ComponentStage
{
    /// <summary>Attached; no creation call yet (its object is inactive, or the build that made it is still running).</summary>
    New,

    /// <summary>Creation call made; no enable call in force (disabled, or its object inactive).</summary>
    Created,

    /// <summary>Enable call made; its start call comes before the next frame's physics steps.</summary>
    Enabled,

    /// <summary>Started and enabled: gets physics-step, frame and after-frame calls while its object is active.</summary>
    Running,

    /// <summary>Started, then disabled (or its object deactivated); an enable call takes it back to running.</summary>
    Disabled,

    /// <summary>Destroyed, or its world reset: no further calls, and <see cref="Component.IsAlive"/> is false.</summary>
    Destroyed,
}
