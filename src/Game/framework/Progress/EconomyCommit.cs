using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// The moments a player calls progress (a finished level with its coins, an upgrade with its
    /// price) reach the disk together, in one atomic write of the preferences, or not at all.
    /// Changes made between <see cref="Begin"/> and <see cref="End"/> are held in memory; the
    /// outermost <see cref="End"/> writes them. A purchase that cannot be written is undone: the
    /// money and the upgrade record go back to what they were when the commit began.
    /// </summary>
    public static class EconomyCommit
    {
        private static int depth;
        private static int moneyBefore;
        private static readonly GameData recordBefore = new();
        private static GameData? record;
        private static Action? afterWrite;

        private static readonly RunCounter written = new("saves.commits");
        private static readonly RunCounter failed = new("saves.commitsFailed");

        /// <summary>Commits of this run written, and commits that could not be written.</summary>
        public static int Written => written.Value;
        public static int Failed => failed.Value;

        /// <summary>The reason of the latest commit that could not be written, or null.</summary>
        public static string? FailureReason { get; private set; }

        public static bool IsOpen => depth > 0;

        public static void Begin()
        {
            if (depth++ > 0) return;
            moneyBefore = PrefManager.GetMoney;
            record = ActionManager.GetData?.Invoke();
            if (record is not null) recordBefore.CopyFrom(record);
            afterWrite = null;
        }

        /// <summary>Runs <paramref name="action"/> once the open commit is on disk (the record's own file, say); dropped if it fails.</summary>
        public static void AfterWrite(Action action) => afterWrite += action;

        /// <summary>
        /// Closes a scope. The outermost one writes: true when the change is on disk. On failure,
        /// with <paramref name="undo"/> the money and the record are put back; without it the
        /// change stays in memory and waits for a save that works.
        /// </summary>
        public static bool End(bool undo)
        {
            if (depth == 0)
            {
                EngineLog.Error("An economy commit was ended that was never begun; saving what there is.");
                return PreferenceStore.Save(force: true);
            }
            if (--depth > 0) return true;
            var then = afterWrite;
            afterWrite = null;
            var changed = record;
            record = null;
            if (PreferenceStore.Save(force: true))
            {
                written.Add();
                FailureReason = null;
                then?.Invoke();
                return true;
            }
            failed.Add();
            FailureReason = SaveProblems.LatestReason ?? PreferenceStore.FileName;
            if (undo)
            {
                if (changed is not null)
                {
                    changed.CopyFrom(recordBefore);
                    UpgradeRecordKeys.Store(changed);
                }
                if (PrefManager.GetMoney != moneyBefore) PrefManager.SetMoney(moneyBefore);
            }
            return false;
        }

        internal static void Reset()
        {
            depth = 0;
            record = null;
            afterWrite = null;
            FailureReason = null;
        }
    }
}
