using System.Globalization;
using HawkRun.Save;
using Platform;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>Tells the run on the game-over screen: this run's score beside the best, and whether it set a new best.</summary>
public sealed class RunSummary : Component
{
    public PlayerManager playerManager = null!;
    public SaveGame saves = null!;
    public UiText scoreText = null!;
    public UiText bestText = null!;
    public UiText newBestText = null!;

    /// <summary>The best score as the scene started, before this run could raise it.</summary>
    public float bestBeforeRun = float.NaN;

    // The screen starts hidden and is first shown by a crash, long after the saved best was read; the run's start
    // best therefore comes from the keeper of the run's end, which is there from the first frame.
    protected override void OnFrame()
    {
        int score = playerManager.preyScorePoints;
        scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        bestText.Text = saves.earnedScore.ToString("0", CultureInfo.InvariantCulture);
        newBestText.Owner.SetActive(!float.IsNaN(bestBeforeRun) && score > bestBeforeRun);
    }
}
