/// <summary>The remote values in the order the service listed them; also the kept file's record.</summary>
[Serializable]
public sealed class RemoteParameters
{
    public string tag = "NO_TAG";
    public List<RemoteKey> remoteParams = new();
}
