using HawkRun.Save;
using HawkRun.Services;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>
/// The run flow behind the menus: start, pause and resume, the game-over offer and its choices, restart, settings
/// and quit. Its handlers are bound to the scene's controls; it also keeps the sound controls in line with the saved
/// sound setting.
/// </summary>
public sealed class MenuManager : Component, IContinueOfferMenu
{
    /// <summary>Seconds between the decline and the hiding of the offer controls, long enough for their shrink.</summary>
    public const float OfferHideDelay = 1f;

    /// <summary>Seconds between closing a panel and hiding it, long enough for its closing animation.</summary>
    public const float PanelHideDelay = 0.3f;

    public SceneObject menu = null!;
    public SceneObject menuGameOver = null!;
    public SceneObject quitPanel = null!;
    public SceneObject pauseMenu = null!;
    public SceneObject settings = null!;
    public SceneObject pauseBtn = null!;
    public SceneObject swipeLogPanel = null!;
    public SceneObject pauseButton = null!;
    public SceneObject PreyHuntedScore = null!;
    public SceneObject gameOverMenus = null!;
    public PlayerMovementTest playerMovement = null!;
    public PlayerManager playerManager = null!;
    public ToggleButtonController toggleSoundButtons = null!;
    public AudioSource btnClick = null!;
    public UiSlider audioSlider = null!;
    public SaveGame saves = null!;
    public Animator quitAnimator = null!;
    public Animator toggleSwitchSmoothSlider = null!;
    public SceneObject quitBtn = null!;
    public SceneObject restarBtn = null!;
    public SceneObject settingsBtn = null!;
    public SceneObject watchAdbtn = null!;
    public SceneObject sliderAd = null!;
    public SceneObject noThanksBtn = null!;

    /// <summary>The watch-advertisement control, for the rewarded video that pays for the continue.</summary>
    public SceneObject WatchAdControl => watchAdbtn;

    private AudioWorld Audio => Engine.GetSystem<AudioWorld>();

    protected override void OnFrame()
    {
        bool soundOff = saves.soundSettingOff;
        audioSlider.Value = soundOff ? 0 : 1;
        toggleSwitchSmoothSlider.SetBool(AnimatorBools.SoundOn, !soundOff);
        Audio.ListenerVolume = soundOff ? 0 : 1;
    }

    public void StartGame()
    {
        playerMovement.GameStart = true;
        PreyHuntedScore.SetActive(true);
        swipeLogPanel.SetActive(true);
        pauseButton.SetActive(true);
        menu.SetActive(false);
    }

    public void PauseMenu()
    {
        Time.TimeScale = 0;
        pauseMenu.SetActive(true);
        playerMovement.GameStart = false;
        pauseBtn.SetActive(false);
    }

    public void Continue()
    {
        Time.TimeScale = 1;
        pauseMenu.SetActive(false);
        pauseBtn.SetActive(true);
        playerMovement.GameStart = true;
    }

    // The scene load happens at the end of this frame; the time scale is engine-wide and outlives the scene.
    public void TryAgain()
    {
        Engine.Scenes.Load(GameScenes.Level01);
        Time.TimeScale = 1;
    }

    /// <summary>Continues the crashed run with its score, once a rewarded video has been watched to the end.</summary>
    public void TryAgainADBased()
    {
        Time.TimeScale = 1;
        menu.SetActive(false);
        menuGameOver.SetActive(false);
        playerMovement.GameStart = true;
        pauseBtn.SetActive(true);
        playerManager.preyScore.Enabled = true;
    }

    /// <summary>Ends the continue offer for this scene and shows the game-over choices.</summary>
    public void NoThanksTrigger()
    {
        sliderAd.GetComponent<Animator>()!.SetBool(AnimatorBools.StartResizing, true);
        watchAdbtn.GetComponent<Animator>()!.SetBool(AnimatorBools.StartResizing, true);
        noThanksBtn.GetComponent<Animator>()!.SetBool(AnimatorBools.StartResizing, true);
        InvokeLater(nameof(NoThanksBtnDisablingHandler), OfferHideDelay);
        quitBtn.SetActive(true);
        restarBtn.SetActive(true);
        settingsBtn.SetActive(true);
        gameOverMenus.SetActive(true);
    }

    // Nothing shows these again before the scene is loaded anew: that is what makes the offer once per scene.
    public void NoThanksBtnDisablingHandler()
    {
        watchAdbtn.SetActive(false);
        sliderAd.SetActive(false);
        noThanksBtn.SetActive(false);
    }

    public void Settings()
    {
        settings.SetActive(true);
        OpenPanel(settings.GetComponent<Animator>()!);
    }

    public void SettingsOff()
    {
        InvokeLater(nameof(SettingsOffTrigger), PanelHideDelay);
        ClosePanel(settings.GetComponent<Animator>()!);
    }

    public void SettingsOffTrigger() => settings.SetActive(false);

    public void QuitPanel()
    {
        quitPanel.SetActive(true);
        OpenPanel(quitAnimator);
    }

    public void DontQuit()
    {
        InvokeLater(nameof(QuitOffTrigger), PanelHideDelay);
        ClosePanel(quitAnimator);
    }

    public void QuitOffTrigger() => quitPanel.SetActive(false);

    public void Quit() => Engine.Application.Quit();

    /// <summary>Bound to the sound slider's change event: a slider above 0 means sound on.</summary>
    public void SaveVolumeValue()
    {
        if (audioSlider.Value != 0)
        {
            btnClick.Play();
            saves.soundSettingOff = false;
            toggleSoundButtons.thisToggle.IsOn = true;
            Audio.ListenerVolume = 1;
        }
        else
        {
            saves.soundSettingOff = true;
            toggleSoundButtons.thisToggle.IsOn = false;
            Audio.ListenerVolume = 0;
        }
    }

    private static void OpenPanel(Animator panel)
    {
        panel.SetBool(AnimatorBools.PlayAnim, true);
        panel.SetBool(AnimatorBools.PanelClosed, false);
    }

    private static void ClosePanel(Animator panel)
    {
        panel.SetBool(AnimatorBools.PanelClosed, true);
        panel.SetBool(AnimatorBools.PlayAnim, false);
    }
}
