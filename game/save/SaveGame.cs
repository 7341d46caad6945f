using Platform;

namespace HawkRun.Save;

/// <summary>
/// Holds the game's saved values while a scene runs (the best score, and the sound and weather settings) and moves
/// them between its fields and the store.
/// </summary>
public sealed class SaveGame : Component
{
    public const string EarnedScoreKey = "earnedScore";
    public const string SoundSettingOffKey = "soundSettingOff";
    public const string WeatherSettingOffKey = "weatherSettingOff";

    /// <summary>The best prey score ever reached; the best-score keeper raises it and calls <see cref="SaveData"/>.</summary>
    public float earnedScore;

    /// <summary>True when the player has turned sound off.</summary>
    public bool soundSettingOff;

    /// <summary>True when the player has turned the weather off; kept like the sound setting.</summary>
    public bool weatherSettingOff;

    /// <summary>Puts the fields into the store; the file is written at the next pause, resume or quit.</summary>
    public void SaveData()
    {
        SaveSystem.SetFloat(EarnedScoreKey, earnedScore);
        SaveSystem.SetBool(SoundSettingOffKey, soundSettingOff);
        SaveSystem.SetBool(WeatherSettingOffKey, weatherSettingOff);
    }

    protected override void OnBeforeFirstFrame()
    {
        earnedScore = SaveSystem.GetFloat(EarnedScoreKey);
        soundSettingOff = SaveSystem.GetBool(SoundSettingOffKey);
        weatherSettingOff = SaveSystem.GetBool(WeatherSettingOffKey);
    }

    protected override void OnApplicationQuit() => SaveAndWrite();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveAndWrite();
    }

    // The setup component also writes on these events, but the engine may call it before this component, and a
    // pause is often the last event a phone delivers before it kills the process. Writing here as well means the
    // values of this event reach the file whatever the order.
    private void SaveAndWrite()
    {
        SaveData();
        SaveSystem.SaveToDisk();
    }
}
