using Platform;

namespace HawkRun.Scenes;

/// <summary>The game's one scene: the hawk and its run, over the countryside that the world adds.</summary>
public static class Level01Scene
{
    public const string Name = GameScenes.Level01;

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        RunPieces pieces = RunPieces.Build(scene);
        World.WorldSetup.AddTo(scene, pieces);
    }
}
