namespace HawkRun;

/// <summary>The tags that tell the game's scene objects apart. Tags are data: only game code names them.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Prey = "NPC";
    public const string HideablePrey = "NPCHideable";
    public const string SpecialPrey = "SpecialNPC";
    public const string InactivePrey = "UnActiveNPC";
    public const string Untagged = "Untagged";
    public const string Obstacle = "Obstacles";
    public const string ObstacleHole = "ObstacleHole";
    public const string OccupiedHidingPlace = "OccupiedObject";

    /// <summary>
    /// A stone nobody has claimed yet. Hideable rabbits find their refuge by tag, so a free stone needs one of its own;
    /// a claimed stone carries <see cref="OccupiedHidingPlace"/> instead.
    /// </summary>
    public const string FreeHidingPlace = "HidingStone";
}
