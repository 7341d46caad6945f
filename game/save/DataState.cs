namespace HawkRun.Save;

/// <summary>The whole key/value store as it goes to the save file: one list of entries in insertion order.</summary>
[Serializable]
public class DataState
{
    // The field name and its list type are part of the file's layout (see SaveFileLayout).
    public List<SaveData> items = new();

    public void AddItem(SaveData item) => items.Add(item);
}
