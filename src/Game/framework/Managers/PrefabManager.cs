using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// Decorative environment templates placed beside the levels. A decoration whose level part
    /// is put away comes back and is handed out again, renewed, for a later level. The kept ones
    /// belong to the game, not the scene: they wait out of the world across scene loads, a scene
    /// that closes hands back every decoration still standing in it, and a scene's start makes
    /// enough of each that the levels built in play find one kept.
    /// </summary>
    public class PrefabManager : ScriptableBase
    {
        public const string KEPT_NAME = "Kept decorations";

        /// <summary>
        /// Decorations of each template kept waiting once a scene is built: more than the parts
        /// standing at once (the active one, the next, the one being built and the one just left)
        /// have been seen to use of one kind.
        /// </summary>
        public const int KEPT_EACH = 28;

        public Prefab[] environments = [];

        private static readonly Dictionary<Prefab, Stack<Decoration>> kept = new(ReferenceEqualityComparer.Instance);
        // Handed out and standing in the scene, to be taken back when it closes.
        private static readonly List<Decoration> lent = new();
        private static SceneObject? keptHolder;

        /// <summary>Decorations of this manager's templates waiting to be used again.</summary>
        public int KeptCount
        {
            get
            {
                ForgetIfGone();
                int n = 0;
                foreach (var template in environments)
                    if (template is not null && kept.TryGetValue(template, out var idle)) n += idle.Count;
                return n;
            }
        }

        /// <summary>
        /// A copy of a randomly picked environment, at the scene root, as its template builds it:
        /// a kept one renewed, else a new one; null when there are none.
        /// </summary>
        public SceneObject? GetRandomEnvironments()
        {
            var picked = environments.RandomAt();
            if (picked is null) return null;
            ForgetIfGone();
            var decoration = TakeKept(picked) ?? Make(picked);
            decoration.Keeper = this;
            decoration.LentAt = lent.Count;
            lent.Add(decoration);
            var obj = decoration.Owner;
            obj.Transform.SetParent(null, keepWorld: false);
            obj.SetActive(true);
            return obj;
        }

        private static Decoration? TakeKept(Prefab template)
        {
            if (!kept.TryGetValue(template, out var idle)) return null;
            while (idle.Count > 0)
            {
                var decoration = idle.Pop();
                if (!decoration.IsDestroyed) return decoration;
            }
            return null;
        }

        private Decoration Make(Prefab template)
        {
            var made = template.Instantiate();
            var decoration = made.Add<Decoration>();
            decoration.Capture(template, this);
            return decoration;
        }

        /// <summary>
        /// Makes decorations of every template until <see cref="KEPT_EACH"/> of each are kept or
        /// standing: called while a scene loads, so play finds them made.
        /// </summary>
        public void WarmKept()
        {
            ForgetIfGone();
            foreach (var template in environments)
            {
                if (template is null) continue;
                int have = LentOf(template) + (kept.TryGetValue(template, out var idle) ? idle.Count : 0);
                for (; have < KEPT_EACH; have++) Keep(Make(template));
            }
            lent.EnsureCapacity(environments.Length * KEPT_EACH);
            SceneLoader.Unloading -= TakeBackAll;
            SceneLoader.Unloading += TakeBackAll;
        }

        private static int LentOf(Prefab template)
        {
            int n = 0;
            for (int i = 0; i < lent.Count; i++)
                if (ReferenceEquals(lent[i].Template, template) && !lent[i].IsDestroyed) n++;
            return n;
        }

        /// <summary>Takes a decoration back for a later level; false when it is not one the manager made.</summary>
        internal static bool TakeBackEnvironment(Decoration decoration)
        {
            if (decoration.IsDestroyed || decoration.Template is null) return false;
            ForgetIfGone();
            int at = decoration.LentAt;
            if (at >= 0 && at < lent.Count && ReferenceEquals(lent[at], decoration))
            {
                // The last one fills the hole; order among the lent does not matter.
                var last = lent[^1];
                lent[at] = last;
                last.LentAt = at;
                lent.RemoveAt(lent.Count - 1);
            }
            decoration.LentAt = -1;
            Keep(decoration);
            return true;
        }

        private static void Keep(Decoration decoration)
        {
            if (!keptHolder.IsAlive())
            {
                keptHolder = new SceneObject(KEPT_NAME) { Hidden = true };
                keptHolder.SetActive(false);
                keptHolder.KeepAcrossLoads();
            }
            var obj = decoration.Owner;
            obj.SetActive(false);
            obj.Transform.SetParent(keptHolder!.Transform, keepWorld: false);
            decoration.Renew();
            var template = decoration.Template!;
            if (!kept.TryGetValue(template, out var idle)) kept[template] = idle = new Stack<Decoration>(KEPT_EACH);
            idle.Push(decoration);
        }

        /// <summary>The scene closes: every decoration still standing in it comes back, renewed.</summary>
        public static void TakeBackAll()
        {
            for (int i = lent.Count - 1; i >= 0; i--)
            {
                var decoration = lent[i];
                lent.RemoveAt(i);
                decoration.LentAt = -1;
                if (!decoration.IsDestroyed) Keep(decoration);
            }
        }

        // An engine reset destroys the holder with everything else; what it held is gone.
        private static void ForgetIfGone()
        {
            if (keptHolder is null || keptHolder.IsAlive()) return;
            keptHolder = null;
            kept.Clear();
            lent.Clear();
        }
    }
}
