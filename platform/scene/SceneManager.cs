namespace Platform;

/// <summary>
/// Scenes registered by name in code. Loading destroys every object of the active scene except those kept across
/// loads, then builds the new scene; the build's creation callbacks run once the whole scene exists.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _requested;
    private SceneLoad? _background;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Active = new Scene(engine, "Untitled");
    }

    public Scene Active { get; private set; }

    /// <summary>Raised after a scene has been built and its creation callbacks have run.</summary>
    public event Action<Scene>? SceneLoaded;

    public IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of the current frame (the usual way, from game code).</summary>
    public void Load(string name)
    {
        RequireRegistered(name);
        _requested = name;
    }

    /// <summary>Loads the scene now: for start-up and tests, not from inside a frame callback.</summary>
    public void LoadNow(string name)
    {
        RequireRegistered(name);
        _requested = null;
        _background = null;
        Switch(name);
    }

    /// <summary>Loads over a few frames; the scene switches at the end of the frame in which it completes.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        RequireRegistered(name);
        _background = new SceneLoad(name, framesNeeded: 3);
        return _background;
    }

    /// <summary>End of frame: a requested load wins over a background one still under way.</summary>
    internal void ProcessEndOfFrame()
    {
        if (_requested is not null)
        {
            string name = _requested;
            _requested = null;
            Switch(name);
            return;
        }
        if (_background is not null)
        {
            var load = _background;
            load.FramesDone++;
            if (load.FramesDone < load.FramesNeeded) return;
            _background = null;
            Switch(load.SceneName);
            load.IsDone = true;
        }
    }

    private void RequireRegistered(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene '{name}' is registered; call Scenes.Register(\"{name}\", build) first.", nameof(name));
    }

    private void Switch(string name)
    {
        var old = Active;
        _engine.NotifySceneUnloading(old);
        var kept = new List<SceneObject>();
        foreach (var root in old.RootObjects.ToArray())
        {
            if (root.IsKeptAcrossLoads && !root.IsDestroyed) kept.Add(root);
            else _engine.DestroyNow(root);
        }
        var scene = new Scene(_engine, name);
        Active = scene;
        foreach (var root in kept)
        {
            old.RemoveRoot(root);
            root.MoveToScene(scene);
            scene.AddRoot(root);
        }
        _engine.BeginBuild();
        try
        {
            _builders[name](scene);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Building scene '{name}' threw: {e}", "Engine");
        }
        finally
        {
            _engine.EndBuild();
        }
        _engine.Log.Info($"Scene '{name}' loaded.", "Engine");
        var handlers = SceneLoaded;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"A SceneLoaded handler ({handler.Method.DeclaringType?.Name}.{handler.Method.Name}) threw: {e}", "Engine");
            }
        }
    }
}
