using System.Globalization;
using HawkRun.Save;
using Platform;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>Keeps the best score: every new best goes into the save store in the frame it is reached.</summary>
public sealed class GameManager : Component
{
    public float overallScore;
    public UiText bestScore = null!;
    public SaveGame saves = null!;
    public PlayerManager playerManager = null!;

    protected override void OnFrame()
    {
        overallScore = playerManager.preyScorePoints;
        if (overallScore > saves.earnedScore)
        {
            saves.earnedScore = overallScore;
            saves.SaveData();
            Log.Info("SAVEGAMENOW");
        }
        bestScore.Text = saves.earnedScore.ToString("0", CultureInfo.InvariantCulture);
    }
}
