/// <summary>The money change of one source since the last flush, and the balance after its latest change.</summary>
[Serializable]
public class TransactionEventData
{
    public int changeAmount;
    public int finalAmount;
    public string source = string.Empty;
}
