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

    // The label is written every frame; the text is made again only when the best score changes, so a steady
    // frame makes no garbage.
    private int _shownScoreBits;
    private string? _shownScoreText;

    protected override void OnFrame()
    {
        overallScore = playerManager.preyScorePoints;
        if (overallScore > saves.earnedScore)
        {
            saves.earnedScore = overallScore;
            saves.SaveData();
            Log.Info("SAVEGAMENOW");
        }
        int scoreBits = BitConverter.SingleToInt32Bits(saves.earnedScore);
        if (_shownScoreText == null || scoreBits != _shownScoreBits)
        {
            _shownScoreBits = scoreBits;
            _shownScoreText = saves.earnedScore.ToString("0", CultureInfo.InvariantCulture);
        }
        bestScore.Text = _shownScoreText;
    }
}
