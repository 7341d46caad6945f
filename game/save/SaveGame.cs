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

    // The store is written after every component has had the event (SaveStoreWriter), so these values reach the
    // file at this very event; a pause is often the last thing a phone delivers before it kills the process.
    protected override void OnApplicationQuit() => SaveData();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveData();
    }
}
