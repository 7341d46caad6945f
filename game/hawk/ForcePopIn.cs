using Platform;
using Platform.Animation;

namespace HawkRun.Hawk;

/// <summary>Pops the leaderboard panel in once the game-over text is showing.</summary>
public sealed class ForcePopIn : Component
{
    public SceneObject gameOverText = null!;
    public Animator leaderboardAnimator = null!;

    protected override void OnFrame()
    {
        if (gameOverText.ActiveInHierarchy) leaderboardAnimator.SetBool(AnimatorBools.Pop, true);
    }
}
