namespace Sumtopia.Engine;

/// <summary>Where an <see cref="IEngineSystem"/> runs in the frame.</summary>
public enum EnginePhase
{
    /// <summary>First in the frame, before fixed steps.</summary>
    Input,

    /// <summary>Each fixed step, after the behaviours' FixedUpdate.</summary>
    FixedUpdate,

    /// <summary>After the behaviours' Update.</summary>
    Update,

    /// <summary>After the behaviours' LateUpdate.</summary>
    LateUpdate,

    /// <summary>After main-thread continuations, before end-of-frame destruction.</summary>
    Tweens,

    /// <summary>Last, after destruction and scene loads; the window host wraps it in begin/end drawing.</summary>
    Draw,
}
