using HawkRun.Save;
using HawkRun.Services;
using Platform;

namespace HawkRun.Hawk;

/// <summary>
/// Keeps what a run leaves behind. When a run ends (the crash shows the game-over screen) with a new best score, the
/// save file is written at once, so a process killed afterwards still has it. When a run is finished (the game-over
/// choices show: no continue is coming) its score goes onto the local leaderboard, once per scene.
/// </summary>
public sealed class RunEndKeeper : Component
{
    public MenuManager menuManager = null!;
    public PlayerManager playerManager = null!;
    public SaveGame saves = null!;

    private bool _started;
    private float _bestOnDisk;
    private bool _recorded;

    protected override void OnFrame()
    {
        // The first frame runs after every start-up step, so the saved best has been read by now.
        if (!_started)
        {
            _started = true;
            _bestOnDisk = saves.earnedScore;
            RunSummary? summary = menuManager.menuGameOver.GetComponent<RunSummary>();
            if (summary.IsSet()) summary.bestBeforeRun = saves.earnedScore;
        }

        if (!menuManager.menuGameOver.ActiveInHierarchy) return;
        // Not only in the crash's frame: the best-score keeper may raise the best in a later call of the same frame.
        // Once written, the best on disk matches, so this writes once per run end.
        if (saves.earnedScore > _bestOnDisk) WriteNewBest();
        if (!_recorded && menuManager.gameOverMenus.ActiveInHierarchy) RunFinished();
    }

    private void WriteNewBest()
    {
        saves.SaveData();
        SaveSystem.SaveToDisk();
        _bestOnDisk = saves.earnedScore;
        Log.Info($"Run ended with a new best of {saves.earnedScore:0}; save file written.", nameof(RunEndKeeper));
    }

    private void RunFinished()
    {
        _recorded = true;
        int score = playerManager.preyScorePoints;
        Engine.GetSystem<StoreServices>().HighScoreLeaderboard.SubmitScore(score);
    }
}
