using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// The registry of the manager assets, and the game scene's boot: the first read of
    /// <see cref="Instance"/> creates it, which loads the assets, fills the pool, builds the
    /// first levels, starts the data, particle and audio managers, creates the game manager and
    /// wires the level analytics, all within that read.
    /// </summary>
    public class KestrovaManagers : Behaviour
    {
        public const string MANAGERS_FOLDER = "ScriptableManagers";

        private static KestrovaManagers? instance;

        public ScriptableBase[] managers = [];
        public GameManager? gameManager;

        public AudioManager? AudioManager { get; private set; }
        public ColorManager? ColorManager { get; private set; }
        public DataManager? DataManager { get; private set; }
        public LevelManager? LevelManager { get; private set; }
        public ParticleManager? ParticleManager { get; private set; }
        public PrefabManager? PrefabManager { get; private set; }
        public SpriteManager? SpriteManager { get; private set; }
        public SystemControlManager? SystemControlManager { get; private set; }
        public MaterialManager? MaterialManager { get; private set; }

        /// <summary>Boots the game scene on first read.</summary>
        public static KestrovaManagers Instance
        {
            get
            {
                if (instance.IsAlive()) return instance!;
                instance = World.FindFirst<KestrovaManagers>();
                if (instance is not null) return instance;

                var holder = new SceneObject(nameof(KestrovaManagers)) { Hidden = true };
                GameTime.TargetFrameRate = 60;
                instance = holder.Add<KestrovaManagers>();
                instance.managers = ManagerAssets.LoadAll(MANAGERS_FOLDER);
                instance.WakeUp();
                return instance;
            }
        }

        /// <summary>Called by the play button on creation: by then the boot has happened.</summary>
        public void Init() => Log.Message("Game Initialized", Colors.green);

        private void WakeUp()
        {
            SetManagers();

            if (LevelManager is not null) LevelManager.Initialize();
            else Log.ErrorMessage("Level Manager Scriptable not found!", Colors.red);

            DataManager?.Initialize();
            ParticleManager?.Initialize();
            AudioManager?.Initialize();

            gameManager = GameManager.Instance;
            gameManager.GameStart += () => FB_Init.Instance.StartLevelEvent(PrefManager.GetLevel);
            gameManager.GameWin += () => FB_Init.Instance.CompletedLevelEvent(PrefManager.GetLevel);
            gameManager.GameFail += () => FB_Init.Instance.FailedLevelEvent(PrefManager.GetLevel);

            ActionManager.ParticleManager = () => ParticleManager;
            ActionManager.SpriteManager = () => SpriteManager;
            ActionManager.MaterialManager = () => MaterialManager;
        }

        private void SetManagers()
        {
            AudioManager = Find<AudioManager>(nameof(AudioManager));
            ColorManager = Find<ColorManager>(nameof(ColorManager));
            DataManager = Find<DataManager>(nameof(DataManager));
            LevelManager = Find<LevelManager>(nameof(LevelManager));
            ParticleManager = Find<ParticleManager>(nameof(ParticleManager));
            PrefabManager = Find<PrefabManager>(nameof(PrefabManager));
            SpriteManager = Find<SpriteManager>(nameof(SpriteManager));
            SystemControlManager = Find<SystemControlManager>(nameof(SystemControlManager));
            MaterialManager = Find<MaterialManager>(nameof(MaterialManager));

            PoolManager.Instance?.Initialize();
        }

        /// <summary>The first asset whose name contains <paramref name="propertyName"/>, if it is of the right class.</summary>
        private T? Find<T>(string propertyName) where T : ScriptableBase
        {
            var asset = managers.Find(m => m.Name.Contains(propertyName, StringComparison.Ordinal));
            if (asset is null) return null;
            if (asset is T typed) return typed;
            EngineLog.Error("Manager asset \"" + asset.Name + "\" is a " + asset.GetType().Name + ", not a " + typeof(T).Name);
            return null;
        }

        protected override void OnDestroyed()
        {
            if (ReferenceEquals(instance, this)) instance = null;
        }
    }
}
