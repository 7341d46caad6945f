namespace Platform;

/// <summary>A scene load spread over a few frames; the scene switches at the end of the frame it completes in.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, int framesNeeded)
    {
        SceneName = sceneName;
        FramesNeeded = Math.Max(1, framesNeeded);
    }

    public string SceneName { get; }
    internal int FramesNeeded { get; }
    internal int FramesDone { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>0 at the start, 1 once the new scene is active.</summary>
    public float Progress => IsDone ? 1f : MathF.Min(0.9f, (float)FramesDone / FramesNeeded);
}
