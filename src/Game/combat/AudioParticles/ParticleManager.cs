using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// The particle-effect pools, keyed by <see cref="ParticleType"/>. (The templates and their
    /// pooling come with the combat feedback; until then no type has a template.)
    /// </summary>
    public class ParticleManager : ScriptableBase
    {
        /// <summary>
        /// Plays a pooled effect of <paramref name="type"/> and returns it, or null when the type
        /// has no template. Zero <paramref name="scale"/> and <paramref name="rotation"/> keep the template's.
        /// </summary>
        public virtual ParticleEmitter? GetParticle(ParticleType type, Vector3 position, Vector3 scale, Vector3 rotation,
            Transform? parent = null, float destroyTime = 3f, Material? material = null)
        {
            Log.Message("Particle Not Found", Colors.yellow);
            return null;
        }
    }
}
