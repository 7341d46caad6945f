namespace HawkRun.Save;

/// <summary>Where the store's log lines go: the engine log of the scene that set the store up.</summary>
public interface ISaveLog
{
    void Info(string message);
    void Error(string message);
}
