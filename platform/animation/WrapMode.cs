namespace Platform.Animation;

/// <summary>What a clip does when its time runs past its end.</summary>
public enum WrapMode
{
    /// <summary>Whatever the player decides: the clip player's own wrap mode, a state machine's clamp.</summary>
    Default = 0,
    /// <summary>Plays to the end once; a clip player then stops and rewinds it.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Holds the last frame and keeps counting as playing.</summary>
    ClampForever = 8,
}
