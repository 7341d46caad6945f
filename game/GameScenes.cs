namespace HawkRun;

/// <summary>Names of the game's scenes, as they are registered and loaded.</summary>
public static class GameScenes
{
    public const string Level01 = "Level01";
    public const string ArtPreview = "artpreview";
    public const string Flight = "flight";
    public const string Formations = "formations";
}
