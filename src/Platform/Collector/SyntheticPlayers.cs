/*
 * Fills the database with made-up play by building batches as JSON text, parsing them with
 * CollectorBatch and handing them to CollectorStore, so the summary tables are filled as well.
 * Fill plays one install after another; its local function Add appends an event and moves the
 * clock on, and Flush stores what has gathered. Both share the batch, the current install id and
 * the random source. Since every choice is drawn from one Random in sequence, adding or moving a
 * draw changes all the data after it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Slidefire.Platform;

/// <summary>
/// Simulated players for trying the collector and its dashboard at scale: installs over two
/// weeks, each playing the tutorial, a road of levels with deaths, advertisements and coins,
/// some of them back the next day or a week later. Shaped like the game's event-analytics
/// events; drawn from a seed, so two fills of the same size are the same.
/// </summary>
public static class SyntheticPlayers
{
    private const int EVENTS_PER_BATCH = 500;
    /// <summary>
    /// The position in this array is sent as the tutorial_step number.
    /// </summary>
    private static readonly string[] steps = ["SwipeToMove", "CollectBullet", "UpgradePlayer", "GoLevelArea", "KillAllEnemies", "GoNextLevel"];
    private static readonly string[] formats = ["Banner", "Interstitial", "Rewarded"];

    /// <summary>Stores about <paramref name="events"/> events (whole batches) and returns how many.</summary>
    public static long Fill(CollectorDatabase db, long events, int seed, long startMs)
    {
        var random = new Random(seed);
        var batch = new List<string>(EVENTS_PER_BATCH);
        long stored = 0;
        int install = 0;
        string installId = "";
        int batchNumber = 0;
        // The body names a single install, the one current at the time of the call, so a batch
        // must be flushed before installId changes. The seed and running number keep batch ids
        // apart within a fill; a repeated id would store nothing.
        void Flush()
        {
            if (batch.Count == 0) return;
            var body = new StringBuilder("{\"service\":\"event-analytics\",\"batch\":\"synthetic-").Append(seed).Append('-').Append(batchNumber++)
                .Append("\",\"install\":\"").Append(installId).Append("\",\"events\":[").AppendJoin(',', batch).Append("]}");
            using var doc = JsonDocument.Parse(body.ToString());
            var parsed = CollectorBatch.Parse(doc, startMs, out _)!;
            stored += CollectorStore.Store(db, parsed, startMs);
            batch.Clear();
        }
        // The target is checked between installs only, and an install under way is played to its
        // end, so the result may pass the number asked for.
        while (stored + batch.Count < events)
        {
            // Nine letters and 23 hexadecimal digits give an id of 32 characters.
            installId = "synthetic" + install.ToString("x23", CultureInfo.InvariantCulture);
            long day0 = startMs + (install % 14) * 86_400_000L;
            // Declared outside the day loop, so a returning player goes on from the level reached
            // before.
            int level = 1;
            int sessions = 0;
            foreach (int dayOffset in (int[])[0, 1, 7])
            {
                // About 45% come back the next day and, drawn separately, 20% on the seventh;
                // these are the two offsets CollectorQueries.Returns looks for.
                if (dayOffset == 1 && random.NextDouble() > 0.45) continue;
                if (dayOffset == 7 && random.NextDouble() > 0.2) continue;
                string session = installId + "s" + sessions++.ToString(CultureInfo.InvariantCulture);
                long t = day0 + dayOffset * 86_400_000L + random.Next(3_600_000);
                void Add(string name, string parameters)
                {
                    batch.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{{\"time\":{t},\"event\":\"{name}\",\"install\":\"{installId}\",\"session\":\"{session}\",\"params\":[{parameters}]}}"));
                    // Each event is one to just under five seconds after the last, so times rise
                    // within a session.
                    t += 1000 + random.Next(4000);
                    if (batch.Count == EVENTS_PER_BATCH) Flush();
                }
                string Level() => string.Create(CultureInfo.InvariantCulture, $"{{\"name\":\"level\",\"type\":\"int64\",\"value\":{level}}}");
                if (dayOffset == 0)
                {
                    // The chance is drawn before every step, so the funnel narrows: about 0.93³,
                    // or 80%, of installs start the third step.
                    for (int s = 0; s < steps.Length && random.NextDouble() < 0.93; s++)
                    {
                        string step = string.Create(CultureInfo.InvariantCulture,
                            $"{Level()},{{\"name\":\"tutorial_step\",\"type\":\"text\",\"value\":\"{s}\"}},{{\"name\":\"tutorial_step_name\",\"type\":\"text\",\"value\":\"{steps[s]}\"}}");
                        Add(CollectorStore.TUTORIAL_EVENT, step + ",{\"name\":\"tutorial_status\",\"type\":\"text\",\"value\":\"started\"}");
                        Add(CollectorStore.TUTORIAL_EVENT, step + ",{\"name\":\"tutorial_status\",\"type\":\"text\",\"value\":\"completed\"}");
                    }
                }
                int levels = 3 + random.Next(25);
                for (int l = 0; l < levels; l++)
                {
                    Add("level_started", Level());
                    // Later levels are harder: more deaths, longer clears.
                    while (random.NextDouble() < Math.Min(0.6, 0.05 + level * 0.01))
                    {
                        // The chance of a death is 6% on level 1 and stops growing at 60% from
                        // level 55; being below 1, it lets the loop end. Each retry sends another
                        // level_started, but clear times run from the first.
                        t += 10_000 + random.Next(20_000);
                        Add("level_failed", Level());
                        Add("level_started", Level());
                    }
                    // On level 10 this adds 30 to 60 seconds.
                    t += 20_000 + level * 1_000 + random.Next(30_000);
                    for (int coin = random.Next(3); coin > 0; coin--)
                        Add("cash_earned", Level() + ",{\"name\":\"change_amount\",\"type\":\"text\",\"value\":\"3\"}");
                    if (random.NextDouble() < 0.3)
                    {
                        string format = formats[random.Next(formats.Length)];
                        double value = format == "Banner" ? 0.0005 : format == "Interstitial" ? 0.008 : 0.02;
                        Add(CollectorStore.AD_IMPRESSION_EVENT, string.Create(CultureInfo.InvariantCulture,
                            $"{{\"name\":\"ad_platform\",\"type\":\"text\",\"value\":\"applovin_max\"}},{{\"name\":\"ad_format\",\"type\":\"text\",\"value\":\"{format}\"}},{{\"name\":\"value\",\"type\":\"double\",\"value\":{value}}},{{\"name\":\"currency\",\"type\":\"text\",\"value\":\"USD\"}}"));
                    }
                    // The level then has a start without a completion and is not raised, so the
                    // next session begins on it again.
                    if (random.NextDouble() < 0.08) break; // stops playing mid-level
                    Add("level_completed", Level());
                    level++;
                }
            }
            install++;
            if (stored + batch.Count >= events) break;
            Flush();
        }
        // Stores the last install's remaining events, which the break above leaves in the batch;
        // with none left it does nothing.
        Flush();
        return stored;
    }
}
