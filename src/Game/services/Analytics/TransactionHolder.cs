using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

/// <summary>
/// Gathers money changes per source and hands them to the analytics as one event each, every
/// <see cref="timeInterval"/> seconds of game time and at once when the window loses focus, so a
/// stream of coin pickups does not become a stream of events.
/// </summary>
public class TransactionHolder : Singleton<TransactionHolder>
{
    public readonly List<TransactionEventData> transactionEventData = [];
    public float timeInterval = 5f;
    // Sent entries wait here for the next interval's sources instead of being made anew.
    private readonly Stack<TransactionEventData> spare = new();
    private FB_Init? fbInit;
    private CancellationTokenSource? transactionCR;

    /// <summary>The flush loop runs.</summary>
    public bool IsFlushing => transactionCR is not null;

    protected override void OnStart()
    {
        fbInit = FB_Init.Instance;
        StartFlushLoop();
    }

    /// <summary>Adds a change to its source's pending entry, or opens one in order of first appearance; dropped while the analytics are not up.</summary>
    public void TransactionEventHolder(int changeAmount, int finalAmount, string source)
    {
        if (!(fbInit ??= FB_Init.Instance).IsInitialized) return;
        foreach (var pending in transactionEventData)
        {
            if (!string.Equals(pending.source, source, StringComparison.Ordinal)) continue;
            pending.changeAmount += changeAmount;
            pending.finalAmount = finalAmount;
            return;
        }
        var entry = spare.Count > 0 ? spare.Pop() : new TransactionEventData();
        entry.changeAmount = changeAmount;
        entry.finalAmount = finalAmount;
        entry.source = source;
        transactionEventData.Add(entry);
    }

    /// <summary>Sends every entry that was pending when the flush began, oldest first, at the level stored now.</summary>
    public void Flush()
    {
        fbInit ??= FB_Init.Instance;
        int count = transactionEventData.Count;
        for (int i = 0; i < count; i++)
        {
            var entry = transactionEventData.RemoveFirst();
            if (entry is null) break;
            fbInit.TransactionEvent(entry.changeAmount, entry.finalAmount, PrefManager.GetLevel, entry.source);
            spare.Push(entry);
        }
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            if (transactionCR is null) return;
            StopFlushLoop();
            Flush();
            return;
        }
        StartFlushLoop();
    }

    private void StartFlushLoop()
    {
        StopFlushLoop();
        transactionCR = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        FlushLoop(transactionCR.Token).Forget();
    }

    private void StopFlushLoop()
    {
        transactionCR?.Cancel();
        transactionCR?.Dispose();
        transactionCR = null;
    }

    private async GameTask FlushLoop(CancellationToken ct)
    {
        while (true)
        {
            if (!await Wait.Seconds(timeInterval, ct: ct).Quietly()) return;
            Flush();
        }
    }
}
