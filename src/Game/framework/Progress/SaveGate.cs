using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// Nothing is played whose result cannot be kept: when a finished level cannot be saved, or
    /// the folder takes no save when play starts, the game stands still behind a panel that names
    /// the cause until a retry gets the progress onto the disk.
    /// </summary>
    public static class SaveGate
    {
        public const string PAUSE_NAME = "Progress cannot be saved";

        private static readonly object pauseHolder = new();

        /// <summary>The panel of the game scene that shows the cause and offers the retry, if there is one.</summary>
        internal static ISaveProblemView? Panel { get; set; }

        public static bool IsBlocked { get; private set; }

        /// <summary>What keeps the progress from the disk, while blocked.</summary>
        public static string? Reason { get; private set; }

        private static readonly RunCounter blocks = new("saves.playStopped");
        private static readonly RunCounter retries = new("saves.retries");

        /// <summary>Times play was stopped in this run, and retries asked for.</summary>
        public static int Blocks => blocks.Value;
        public static int Retries => retries.Value;

        /// <summary>At a start of play: the folder must take a save before anything is played.</summary>
        public static void CheckAtStart()
        {
            if (!PreferenceStore.Save(force: true)) Block(SaveProblems.LatestReason);
        }

        public static void Block(string? reason)
        {
            Reason = reason ?? PreferenceStore.FileName;
            if (!IsBlocked)
            {
                IsBlocked = true;
                blocks.Add();
                GamePause.Hold(pauseHolder, PAUSE_NAME);
                EngineLog.Error($"Play stands still until the progress can be saved: {Reason}");
            }
            Panel?.Show(Reason);
        }

        /// <summary>Tries the save again; true (and play goes on) once it reached the disk.</summary>
        public static bool Retry()
        {
            retries.Add();
            if (!PreferenceStore.Save(force: true))
            {
                Reason = SaveProblems.LatestReason ?? Reason;
                Panel?.Show(Reason);
                return false;
            }
            if (IsBlocked) EngineLog.Info("The progress is saved again; play goes on.");
            Unblock();
            return true;
        }

        private static void Unblock()
        {
            IsBlocked = false;
            Reason = null;
            GamePause.Release(pauseHolder);
            Panel?.Hide();
        }

        /// <summary>Before a scene reload: the next scene checks again when its play starts.</summary>
        public static void SceneEnds()
        {
            if (IsBlocked) Unblock();
            Panel = null;
        }

        internal static void Reset()
        {
            SceneEnds();
        }
    }

    /// <summary>What shows the player that the progress cannot be saved (the interface's panel).</summary>
    public interface ISaveProblemView
    {
        void Show(string? reason);
        void Hide();
    }
}
