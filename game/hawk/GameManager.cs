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

    private float _shownBest = float.NaN;

    protected override void OnFrame()
    {
        overallScore = playerManager.preyScorePoints;
        if (overallScore > saves.earnedScore)
        {
            saves.earnedScore = overallScore;
            saves.SaveData();
            Log.Info("SAVEGAMENOW");
        }
        // The text is rewritten only when the best changes: a fresh string every frame is the level's only steady garbage.
        if (saves.earnedScore != _shownBest)
        {
            _shownBest = saves.earnedScore;
            bestScore.Text = saves.earnedScore.ToString("0", CultureInfo.InvariantCulture);
        }
    }
}
