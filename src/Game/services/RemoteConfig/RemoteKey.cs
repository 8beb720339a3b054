/// <summary>One remote value: its name and its text, as the service gave it.</summary>
[Serializable]
public sealed class RemoteKey
{
    public string key = string.Empty;
    public string value = string.Empty;

    public RemoteKey() { }

    public RemoteKey(string key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
