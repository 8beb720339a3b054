using Kestrova;

/// <summary>
/// Gathers money changes per source and hands them to the analytics as one event each, so a
/// stream of coin pickups does not become a stream of events. (The timed flush and the flush on
/// losing focus come with the analytics services.)
/// </summary>
public class TransactionHolder : Singleton<TransactionHolder>
{
    public readonly List<TransactionEventData> transactionEventData = [];
    public float timeInterval = 5f;
    private FB_Init? fbInit;

    protected override void OnStart() => fbInit = FB_Init.Instance;

    /// <summary>Adds a change to its source's pending entry, or opens one in order of first appearance.</summary>
    public void TransactionEventHolder(int changeAmount, int finalAmount, string source)
    {
        foreach (var pending in transactionEventData)
        {
            if (!string.Equals(pending.source, source, StringComparison.Ordinal)) continue;
            pending.changeAmount += changeAmount;
            pending.finalAmount = finalAmount;
            return;
        }
        transactionEventData.Add(new TransactionEventData { changeAmount = changeAmount, finalAmount = finalAmount, source = source });
    }

    /// <summary>Sends every entry that was pending when the flush began, oldest first.</summary>
    public void Flush()
    {
        fbInit ??= FB_Init.Instance;
        int count = transactionEventData.Count;
        for (int i = 0; i < count && transactionEventData.Count > 0; i++)
        {
            var entry = transactionEventData[0];
            transactionEventData.RemoveAt(0);
            fbInit.TransactionEvent(entry.changeAmount, entry.finalAmount, PrefManager.GetLevel, entry.source);
        }
    }
}
