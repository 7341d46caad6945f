namespace HawkRun.Hawk;

/// <summary>Names of the animator bools that the hawk and the menus drive; the scene's controllers declare them.</summary>
public static class AnimatorBools
{
    public const string IsAttacking = "isAttacking";
    public const string StartResizing = "startResizing";
    public const string PlayAnim = "playAnim";
    public const string PanelClosed = "panelClosed";
    public const string SoundOn = "soundOn";
    public const string Pop = "Pop";
}
