namespace Platform.Animation;

/// <summary>Which clock an animation runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slows and stops with the time scale.</summary>
    GameTime,
    /// <summary>Real frame time: keeps animating while the game is paused (menus, pause panels).</summary>
    UnscaledTime,
}
