using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// A pooled object whose reactions are lists of callbacks set up by its template. Even
    /// <see cref="ReturnPool"/> only runs its list; sending the object back is up to a callback.
    /// </summary>
    public class PoolableObject : Behaviour, IPooledObject
    {
        public List<Action> onObjectCreated = new();
        public List<Action> onObjectGetFromPool = new();
        public List<Action> onObjectReturnToPool = new();
        public List<Action> returnToPool = new();

        public virtual void OnObjectInstantiate() => Run(onObjectCreated);

        public virtual void OnObjectGetFromPool() => Run(onObjectGetFromPool);

        public virtual void OnObjectReturnToPool() => Run(onObjectReturnToPool);

        public virtual void ReturnPool() => Run(returnToPool);

        private static void Run(List<Action> callbacks)
        {
            for (int i = 0; i < callbacks.Count; i++) callbacks[i]();
        }
    }
}
