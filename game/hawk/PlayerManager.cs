using Platform;
using Platform.Audio;
using Platform.Physics;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>Reacts to whatever touches the hawk: prey raises the prey score, an obstacle ends the run.</summary>
public sealed class PlayerManager : Component
{
    public const int PreyPoints = 2;
    public const int SpecialPreyPoints = 4;

    public UiText preyScore = null!;
    public int preyScorePoints;
    public AudioSource catchPreyFX = null!;
    public AudioSource dieHawkFX = null!;
    public MenuManager menuManager = null!;
    public PlayerMovementTest playerMovement = null!;
    public SceneObject pauseBtn = null!;
    public SceneObject catchedIndicator = null!;
    public SceneObject catchedIndicatorSpecial = null!;

    // Neither a catch nor a crash waits for a run or a dive: any contact counts.
    protected override void OnTriggerEntered(Collider other)
    {
        switch (other.Owner.Tag)
        {
            case GameTags.Prey:
            case GameTags.HideablePrey:
                Catch(other.Owner, catchedIndicator, PreyPoints);
                break;
            case GameTags.SpecialPrey:
                Catch(other.Owner, catchedIndicatorSpecial, SpecialPreyPoints);
                break;
            case GameTags.Obstacle:
                Crash();
                break;
        }
    }

    // The caught animal's collider goes off at once, so it can be caught only once and never reaches the missed-prey line.
    private void Catch(SceneObject prey, SceneObject marker, int points)
    {
        catchPreyFX.Play();
        marker.SetActive(true);
        prey.GetComponent<Collider>()!.Enabled = false;
        preyScorePoints += points;
        prey.GetComponent<Rabbit>()!.resizeMe = true;
    }

    private void Crash()
    {
        Log.Info("DIE!");
        dieHawkFX.Play();
        preyScore.Enabled = false;
        playerMovement.GameStart = false;
        Time.TimeScale = 0;
        menuManager.menuGameOver.SetActive(true);
        pauseBtn.SetActive(false);
    }
}
