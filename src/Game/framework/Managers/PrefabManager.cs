using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>Decorative environment templates placed beside the levels.</summary>
    public class PrefabManager : ScriptableBase
    {
        public Prefab[] environments = [];

        /// <summary>A new, unpooled copy of a randomly picked environment; null when there are none.</summary>
        public SceneObject? GetRandomEnvironments()
        {
            var picked = environments.RandomAt();
            return picked?.Instantiate();
        }
    }
}
