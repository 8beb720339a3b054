using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// Base of the components a scene holds exactly one of. The instance is found on demand
    /// among the scene's active objects; duplicates are a scene error and are all destroyed.
    /// </summary>
    public abstract class Singleton<T> : Behaviour where T : Singleton<T>
    {
        private static T? _mInstance;
        private static readonly List<T> found = new();

        public static T? mInstance
        {
            get
            {
                if (_mInstance.IsAlive()) return _mInstance;
                _mInstance = null;
                found.Clear();
                World.FindAll(found);
                if (found.Count == 1)
                {
                    _mInstance = found[0];
                }
                else if (found.Count > 1)
                {
                    EngineLog.Error("You have more than one " + typeof(T).Name + " in the scene. You only need 1, it's a singleton!");
                    foreach (var duplicate in found) SceneObject.Destroy(duplicate.Owner);
                }
                found.Clear();
                return _mInstance;
            }
            set => _mInstance = value;
        }

        public static T? Instance
        {
            get => mInstance;
            set => mInstance = value;
        }
    }
}
