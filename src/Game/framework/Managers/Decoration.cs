using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// Marks a decoration made by <see cref="PrefabManager.GetRandomEnvironments"/>, so that a level
    /// part that is put away hands it back instead of destroying it. Remembers how its template
    /// left every node of it, to put it back that way: a kept decoration comes out as a new one.
    /// </summary>
    public sealed class Decoration : Component
    {
        private Transform[] nodes = [];
        private Vector3[] positions = [];
        private Quaternion[] rotations = [];
        private Vector3[] scales = [];
        private bool[] active = [];

        /// <summary>The template it is a copy of.</summary>
        public Prefab? Template { get; private set; }

        /// <summary>The manager that last handed it out.</summary>
        public PrefabManager? Keeper { get; internal set; }

        /// <summary>Where it stands among the decorations handed out; -1 while kept.</summary>
        internal int LentAt { get; set; } = -1;

        /// <summary>Remembers the copy as its template built it; call before anything moves it.</summary>
        internal void Capture(Prefab template, PrefabManager keeper)
        {
            Template = template;
            Keeper = keeper;
            var list = new List<Transform>();
            Collect(Transform, list);
            nodes = [.. list];
            positions = new Vector3[nodes.Length];
            rotations = new Quaternion[nodes.Length];
            scales = new Vector3[nodes.Length];
            active = new bool[nodes.Length];
            for (int i = 0; i < nodes.Length; i++)
            {
                positions[i] = nodes[i].LocalPosition;
                rotations[i] = nodes[i].LocalRotation;
                scales[i] = nodes[i].LocalScale;
                active[i] = nodes[i].Owner.ActiveSelf;
            }
        }

        /// <summary>
        /// Puts the (inactive) copy back as its template built it: every node where it stood, every
        /// motion stopped and its values reset, every behaviour to start again when next used.
        /// </summary>
        internal void Renew()
        {
            for (int i = 0; i < nodes.Length; i++)
            {
                var node = nodes[i];
                node.LocalPosition = positions[i];
                node.LocalRotation = rotations[i];
                node.LocalScale = scales[i];
                if (i > 0) node.Owner.SetActive(active[i]);
                var parts = node.Owner.Components;
                for (int k = 0; k < parts.Count; k++)
                {
                    if (parts[k] is IRenewable renewable) renewable.Renew();
                    if (parts[k] is Behaviour behaviour) behaviour.ForgetStart();
                }
            }
        }

        /// <summary>Hands the copy back to its keeper; false when there is none left to take it.</summary>
        public bool PutAway() => Keeper is not null && PrefabManager.TakeBackEnvironment(this);

        private static void Collect(Transform t, List<Transform> into)
        {
            into.Add(t);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
        }
    }
}
