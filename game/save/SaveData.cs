namespace HawkRun.Save;

/// <summary>One stored value: its plain key and its scrambled value text.</summary>
[Serializable]
public class SaveData
{
    // Backing fields in this order (key first) are the two members the save file records for an entry.
    private string _key;
    private string _value;

    public SaveData()
    {
        _key = string.Empty;
        _value = string.Empty;
    }

    public SaveData(string key, string value)
    {
        _key = key;
        _value = value;
    }

    public string Key
    {
        get => _key;
        set => _key = value;
    }

    public string Value
    {
        get => _value;
        set => _value = value;
    }
}
