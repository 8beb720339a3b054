using System.Numerics;
using System.Text.Json.Serialization;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>A particle effect waiting in the pool, or handed out.</summary>
    public sealed class ParticlePool
    {
        public ParticleEmitter? particle;
        public ParticleType particleType;

        // The return after the effect's time, made once per effect so playing one allocates nothing.
        internal Action? returnToPool;

        internal Prefab? template;
    }

    /// <summary>
    /// The particle effects, played from pools kept per <see cref="ParticleType"/>: a copy of a
    /// template is made only when every copy of its type is playing, and goes back to the pool
    /// after the time its caller gives. A template's name is the name of its type ("Muzzle").
    /// </summary>
    public class ParticleManager : ScriptableBase
    {
        public const string POOL_PARENT_NAME = "ParticlePool";

        private static readonly string?[] typeNames = TypeNames();

        public List<Prefab?> particles = new();

        /// <summary>Copies of each effect made with the scene, so a fight's first effects make no garbage.</summary>
        public int warmCopies;

        /// <summary>
        /// More copies of the effects a busy fight plays most at once (by effect name), made with the
        /// scene too and handed out once the warm ones are all playing. An emitter's scatter has a
        /// seed of its own, so keeping them ready changes nothing a seed decides.
        /// </summary>
        public Dictionary<string, int> spareCopies = new();

        // The free lists are the scene's, never the asset's.
        [JsonIgnore]
        public List<ParticlePool> particlePool = new();
        private List<ParticlePool> spares = new();
        private Transform? poolParent;

        /// <summary>Copies this scene's pools made anew (not those kept from the scene before).</summary>
        public int CreatedCount { get; private set; }

        // Each template's pose and material as a new copy has them, to put kept copies back to.
        private static readonly Dictionary<Prefab, CopyPose> poses = new(ReferenceEqualityComparer.Instance);
        private static readonly Dictionary<Prefab, Material> materials = new(ReferenceEqualityComparer.Instance);

        // Every copy this scene's pools hold, playing or not, so that the scene's end can keep them.
        [JsonIgnore]
        private readonly List<ParticlePool> made = new();
        private Action? keepCopies;

        public Transform? PoolParent => poolParent;

        public override void Initialize()
        {
            base.Initialize();
            particlePool = new List<ParticlePool>();
            made.Clear();
            spares = new List<ParticlePool>();
            CreatedCount = 0;
            poolParent = new SceneObject(POOL_PARENT_NAME) { Hidden = true }.Transform;
            keepCopies ??= KeepCopies;
            SceneLoader.Unloading -= keepCopies;
            SceneLoader.Unloading += keepCopies;
            Warm();
        }

        /// <summary>
        /// The scene is going: every copy, playing or not, is switched off, put back as a new copy
        /// and kept for the next scene's effects, so a retry makes none of them again.
        /// </summary>
        private void KeepCopies()
        {
            SceneLoader.Unloading -= keepCopies;
            var holder = KeptCopies.Holder;
            int leaving = 0;
            for (int i = 0; i < made.Count; i++)
            {
                if (made[i].particle is not { } emitter || !emitter.Owner.IsAlive()) continue;
                emitter.Owner.SetActive(false);
                emitter.Owner.Transform.SetParent(holder, keepWorld: false);
                leaving++;
            }
            if (leaving > 0)
            {
                Tweens.KillTweensUnder(holder);
                DelayedCalls.AbortAllUnder(holder);
            }
            for (int i = 0; i < made.Count; i++)
            {
                var entry = made[i];
                if (entry.particle is not { } emitter || !emitter.Owner.IsAlive() || entry.template is not { } template) continue;
                var obj = emitter.Owner;
                if (poses.TryGetValue(template, out var pose) && pose.TryRenew(obj))
                {
                    if (emitter.Material is { } own && materials.TryGetValue(template, out var fresh)) own.CopyFrom(fresh);
                    emitter.Reseed();
                    KeptCopies.Keep(template, obj);
                    continue;
                }
                SceneObject.Destroy(obj);
            }
            made.Clear();
            particlePool.Clear();
            spares.Clear();
        }

        private void Warm()
        {
            for (int i = 0; i < particles.Count; i++)
            {
                if (particles[i] is not { } template || TypeOf(template.Name) is not { } type) continue;
                for (int n = 0; n < warmCopies; n++)
                {
                    if (!Ready(MakeCopy(type, template), particlePool)) break;
                }
                if (!spareCopies.TryGetValue(template.Name, out int spare)) continue;
                for (int n = 0; n < spare; n++)
                {
                    if (!Ready(MakeCopy(type, template), spares)) break;
                }
            }
        }

        // Made ahead: its store reserved, its return made, asleep in the given free list.
        private bool Ready(ParticlePool entry, List<ParticlePool> into)
        {
            if (entry.particle is not { } emitter) return false;
            emitter.Reserve();
            entry.returnToPool = ReturnOf(entry);
            emitter.Owner.SetActive(false);
            into.Add(entry);
            return true;
        }

        private static ParticleType? TypeOf(string name)
        {
            for (int t = 0; t < typeNames.Length; t++) if (typeNames[t] == name) return (ParticleType)t;
            return null;
        }

        /// <summary>
        /// Plays a pooled effect of <paramref name="type"/> at <paramref name="position"/> and returns it, or null
        /// when the type has no template. Zero <paramref name="scale"/> and <paramref name="rotation"/> keep the template's.
        /// </summary>
        public virtual ParticleEmitter? GetParticle(ParticleType type, Vector3 position, Vector3 scale, Vector3 rotation,
            Transform? parent = null, float destroyTime = 3f, Material? material = null)
        {
            var template = TemplateOf(type);
            if (template is null)
            {
                Log.Message("Particle Not Found", Colors.yellow);
                return null;
            }
            var entry = TakeFree(type, template);
            if (entry.particle is not { } emitter || emitter.Owner.IsDestroyed)
            {
                Log.Message("Particle Null ", Colors.red);
                return null;
            }
            var obj = emitter.Owner;
            obj.SetActive(true);
            emitter.Play(withChildren: true);
            obj.Transform.SetParent(parent, keepWorld: false);
            obj.Transform.Position = position;
            if (scale != Vector3.Zero) obj.Transform.LocalScale = scale;
            if (rotation != Vector3.Zero) obj.Transform.LocalEulerAngles = rotation;
            if (material is not null && emitter.Material is { } own)
            {
                own.SetEmissionColor(material.EmissionColor());
                own.Color = material.Color;
            }
            if (!emitter.PlayOnCreate) emitter.Play(withChildren: true);
            entry.returnToPool ??= ReturnOf(entry);
            DelayedCalls.Run(destroyTime, entry.returnToPool, obj);
            return emitter;
        }

        // Apart from its caller, so the captured entry costs nothing on the calls that reuse the action.
        private Action ReturnOf(ParticlePool entry) => () => ReturnToPool(entry);

        /// <summary>Puts a played effect back: inactive, under the pool's parent. A free one is left alone.</summary>
        public void ReturnToPool(ParticlePool particle)
        {
            if (particle is null || particlePool.Contains(particle)) return;
            particlePool.Add(particle);
            if (particle.particle is not { } emitter || emitter.Owner.IsDestroyed) return;
            emitter.Owner.SetActive(false);
            if (poolParent is not null && !poolParent.Owner.IsDestroyed) emitter.Transform.SetParent(poolParent, keepWorld: false);
        }

        /// <summary>True when the name is the name of a <see cref="ParticleType"/> value.</summary>
        public bool HasEnumList(SceneObject obj) => obj is not null && IsTypeName(obj.Name);

        public bool HasEnumList(Prefab template) => template is not null && IsTypeName(template.Name);

        private static bool IsTypeName(string name)
        {
            for (int i = 0; i < typeNames.Length; i++) if (typeNames[i] == name) return true;
            return false;
        }

        private Prefab? TemplateOf(ParticleType type)
        {
            int t = (int)type;
            string? name = (uint)t < (uint)typeNames.Length ? typeNames[t] : null;
            if (name is null) return null;
            for (int i = 0; i < particles.Count; i++)
            {
                if (particles[i] is { } p && p.Name == name) return p;
            }
            return null;
        }

        private ParticlePool TakeFree(ParticleType type, Prefab template)
        {
            for (int i = 0; i < particlePool.Count; i++)
            {
                var free = particlePool[i];
                if (free.particleType != type) continue;
                particlePool.RemoveAt(i);
                return free;
            }
            for (int i = 0; i < spares.Count; i++)
            {
                var spare = spares[i];
                if (spare.particleType != type) continue;
                spares.RemoveAt(i);
                return spare;
            }
            return MakeCopy(type, template);
        }

        private ParticlePool MakeCopy(ParticleType type, Prefab template)
        {
            poolParent ??= new SceneObject(POOL_PARENT_NAME) { Hidden = true }.Transform;
            if (KeptCopies.TryTake(template, out var obj))
            {
                obj.Transform.SetParent(poolParent, keepWorld: false);
            }
            else
            {
                obj = template.Instantiate(poolParent);
                // Taken from a new copy before it plays: what a kept one is put back to.
                if (poses.TryGetValue(template, out var pose)) pose.Learn(obj);
                else poses[template] = CopyPose.Of(obj);
                var emitterMade = obj.Get<ParticleEmitter>() ?? obj.GetInChildren<ParticleEmitter>(true);
                if (emitterMade?.Material is { } material && !materials.ContainsKey(template)) materials[template] = new Material(material);
                CreatedCount++;
            }
            var entry = new ParticlePool { particle = obj.Get<ParticleEmitter>() ?? obj.GetInChildren<ParticleEmitter>(true), particleType = type, template = template };
            if (entry.particle is null) EngineLog.Error("Particle template \"" + template.Name + "\" has no particle system");
            made.Add(entry);
            return entry;
        }

        // Names by value, so a lookup compares strings made once.
        private static string?[] TypeNames()
        {
            var values = Enum.GetValues<ParticleType>();
            int max = 0;
            foreach (var v in values) max = Math.Max(max, (int)v);
            var names = new string?[max + 1];
            foreach (var v in values) if ((int)v >= 0) names[(int)v] = v.ToString();
            return names;
        }
    }
}
