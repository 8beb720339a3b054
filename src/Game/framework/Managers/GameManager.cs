using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// The game state of one game scene: started, finished, finish entered, and the six
    /// game-state events. The events belong to this instance (not the hub), so they go with it
    /// when the scene reloads. Created hidden on first access.
    /// </summary>
    public class GameManager : Behaviour
    {
        private static GameManager? instance;

        public bool IsGameFinish { get; set; }
        public bool IsFinishEnter { get; set; }
        public bool IsGameStarted { get; set; }

        public Action? GameInit { get; set; }
        public Action? GameStart { get; set; }
        public Action? FinishEnter { get; set; }
        public Action? GameWin { get; set; }
        public Action? GameFail { get; set; }
        public Action? GameRestart { get; set; }

        /// <summary>Input and combat act only while this holds.</summary>
        public bool ExecuteGame => IsGameStarted && !IsGameFinish;

        public static GameManager Instance
        {
            get
            {
                if (instance.IsAlive()) return instance!;
                instance = World.FindFirst<GameManager>();
                if (instance is not null) return instance;

                var holder = new SceneObject(nameof(GameManager)) { Hidden = true };
                instance = holder.Add<GameManager>();
                instance.WakeUp();
                return instance;
            }
        }

        private void WakeUp()
        {
            GameStart += Initialize;
            GameWin += Game_Win;
            GameFail += Game_Fail;
            FinishEnter += OnFinishEnter;
        }

        public void Initialize()
        {
            IsGameStarted = true;
            LevelPlays.Started();
        }

        public void Game_Win() => IsGameFinish = true;

        public void Game_Fail() => IsGameFinish = true;

        private void OnFinishEnter() => IsFinishEnter = true;

        /// <summary>Empties the hub (destroyed components never unsubscribe), then loads the game scene afresh.</summary>
        public void RestartLevel()
        {
            ActionManager.ClearActionManagerData();
            GameRestart?.Invoke();
            SceneLoader.Load(KestrovaUtil.MAIN_SCENE);
        }

        public void NextLevel()
        {
            PrefManager.SetByPass(true);
            PrefManager.IncrementLevel();
            RestartLevel();
        }

        public void PreviousLevel()
        {
            PrefManager.SetByPass(true);
            PrefManager.DecrementLevel();
            RestartLevel();
        }

        protected override void OnDestroyed()
        {
            if (ReferenceEquals(instance, this)) instance = null;
        }
    }
}
