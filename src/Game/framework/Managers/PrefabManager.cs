using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// Decorative environment templates placed beside the levels. A decoration whose level part
    /// is put away comes back here and is handed out again, renewed, for a later level: a level
    /// built during play then makes no objects for its decorations once some are kept.
    /// </summary>
    public class PrefabManager : ScriptableBase
    {
        public const string KEPT_NAME = "Kept decorations";

        public Prefab[] environments = [];

        private readonly Dictionary<Prefab, Stack<Decoration>> kept = new(ReferenceEqualityComparer.Instance);
        private SceneObject? keptHolder;

        /// <summary>Decorations waiting to be used again.</summary>
        public int KeptCount { get; private set; }

        /// <summary>
        /// A copy of a randomly picked environment, at the scene root, as its template builds it:
        /// a kept one renewed, else a new one; null when there are none.
        /// </summary>
        public SceneObject? GetRandomEnvironments()
        {
            var picked = environments.RandomAt();
            if (picked is null) return null;
            if (kept.TryGetValue(picked, out var idle))
            {
                while (idle.Count > 0)
                {
                    var decoration = idle.Pop();
                    KeptCount--;
                    if (decoration.IsDestroyed) continue;
                    var obj = decoration.Owner;
                    obj.Transform.SetParent(null, keepWorld: false);
                    obj.SetActive(true);
                    return obj;
                }
            }
            var made = picked.Instantiate();
            made.Add<Decoration>().Capture(picked, this);
            return made;
        }

        /// <summary>Takes a decoration back for a later level; false when it is not one of this scene's.</summary>
        internal bool TakeBackEnvironment(Decoration decoration)
        {
            if (decoration.IsDestroyed || decoration.Template is not { } template) return false;
            if (!keptHolder.IsAlive())
            {
                keptHolder = new SceneObject(KEPT_NAME) { Hidden = true };
                keptHolder.SetActive(false);
            }
            var obj = decoration.Owner;
            obj.SetActive(false);
            obj.Transform.SetParent(keptHolder!.Transform, keepWorld: false);
            decoration.Renew();
            if (!kept.TryGetValue(template, out var idle)) kept[template] = idle = new Stack<Decoration>();
            idle.Push(decoration);
            KeptCount++;
            return true;
        }
    }
}
