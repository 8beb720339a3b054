/*
 * Lets callers invoke delegates that may be null, combine the answers of multicast predicates,
 * count handlers and read facts about enum types, next to thin forwards to the engine's input. The
 * delegate helpers keep nothing between calls: each works on the reference passed in. The enum
 * helpers build on Enum.GetValues and reflection. Description is the cached front of ToDescription
 * and owns the only state here, one map per enum type; KestrovaSDKUtils exposes both as extension
 * methods.
 */
using System.Reflection;
using Slidefire.Engine;

namespace Kestrova
{
    public static partial class ActionExt
    {
        /// <summary>
        /// The delegate arrives as an argument, so the null test and the call see the same
        /// reference even if a handler is removed from the caller's field in between. An exception
        /// from a handler still reaches the caller.
        /// </summary>
        public static void Call(this Action? action) => action?.Invoke();
        public static void Call<T1>(this Action<T1>? action, T1 a1) => action?.Invoke(a1);
        public static void Call<T1, T2>(this Action<T1, T2>? action, T1 a1, T2 a2) => action?.Invoke(a1, a2);
        public static void Call<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a1, T2 a2, T3 a3) => action?.Invoke(a1, a2, a3);
        public static void Call<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? action, T1 a1, T2 a2, T3 a3, T4 a4) => action?.Invoke(a1, a2, a3, a4);

        /// <summary>
        /// Exactly one of the two runs; the fallback replaces a null action and is not run after a
        /// non-null one. It must not be null itself when the action is.
        /// </summary>
        public static void CallOrDefault(this Action? action, Action defaultValue) => (action ?? defaultValue)();
        public static void CallOrDefault<T1>(this Action<T1>? action, T1 a1, Action<T1> defaultValue) => (action ?? defaultValue)(a1);
        public static void CallOrDefault<T1, T2>(this Action<T1, T2>? action, T1 a1, T2 a2, Action<T1, T2> defaultValue) => (action ?? defaultValue)(a1, a2);
    }

    public static partial class FuncExt
    {
        /// <summary>
        /// The fallback result is an ordinary argument, so the caller computes it even when func is
        /// set. With several handlers attached, all run and the last one's value is returned; use
        /// All or Any to combine answers.
        /// </summary>
        public static TResult Call<TResult>(this Func<TResult>? func, TResult result) => func is null ? result : func();
        public static TResult Call<T1, TResult>(this Func<T1, TResult>? func, T1 a1, TResult result) => func is null ? result : func(a1);
        public static TResult Call<T1, T2, TResult>(this Func<T1, T2, TResult>? func, T1 a1, T2 a2, TResult result) => func is null ? result : func(a1, a2);
        public static TResult Call<T1, T2, T3, TResult>(this Func<T1, T2, T3, TResult>? func, T1 a1, T2 a2, T3 a3, TResult result) => func is null ? result : func(a1, a2, a3);

        // Every handler of a multicast predicate is asked; "All" is true for none, "Any" false.
        public static bool All(this Func<bool> func)
        {
            // Invoking the delegate directly would give only the last handler's answer, so the
            // list is walked by hand in subscription order. The first false ends the walk: with
            // answers true, false, true the third handler does not run, so handlers should not
            // rely on being called for side effects. The delegate must not be null.
            foreach (Func<bool> f in func.GetInvocationList()) if (!f()) return false;
            return true;
        }

        public static bool All<T1>(this Func<T1, bool> func, T1 a1)
        {
            foreach (Func<T1, bool> f in func.GetInvocationList()) if (!f(a1)) return false;
            return true;
        }

        public static bool All<T1, T2>(this Func<T1, T2, bool> func, T1 a1, T2 a2)
        {
            foreach (Func<T1, T2, bool> f in func.GetInvocationList()) if (!f(a1, a2)) return false;
            return true;
        }

        public static bool All<T1, T2, T3>(this Func<T1, T2, T3, bool> func, T1 a1, T2 a2, T3 a3)
        {
            foreach (Func<T1, T2, T3, bool> f in func.GetInvocationList()) if (!f(a1, a2, a3)) return false;
            return true;
        }

        public static bool Any(this Func<bool> func)
        {
            // Mirror of All: the first true ends the walk, and the handlers after it are not run.
            foreach (Func<bool> f in func.GetInvocationList()) if (f()) return true;
            return false;
        }

        public static bool Any<T1>(this Func<T1, bool> func, T1 a1)
        {
            foreach (Func<T1, bool> f in func.GetInvocationList()) if (f(a1)) return true;
            return false;
        }

        public static bool Any<T1, T2>(this Func<T1, T2, bool> func, T1 a1, T2 a2)
        {
            foreach (Func<T1, T2, bool> f in func.GetInvocationList()) if (f(a1, a2)) return true;
            return false;
        }

        public static bool Any<T1, T2, T3>(this Func<T1, T2, T3, bool> func, T1 a1, T2 a2, T3 a3)
        {
            foreach (Func<T1, T2, T3, bool> f in func.GetInvocationList()) if (f(a1, a2, a3)) return true;
            return false;
        }
    }

    public static partial class DelegateExt
    {
        /// <summary>
        /// NonPublic matters because the field behind a field-like event is private. Static fields
        /// inherited from a base type are not found with these flags, so pass the declaring type.
        /// </summary>
        private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

        /// <summary>The handler count of the static handler-list field <paramref name="name"/> of <paramref name="type"/>.</summary>
        public static int GetLength(this Type type, string name)
        {
            var field = type.GetField(name, StaticFields) ?? throw new ArgumentException("name is invalid parameter: " + name);
            // A static field has no instance, hence GetValue(null). An event without subscribers
            // holds null and counts as 0, as does a field that is not a delegate; only an unknown
            // name throws.
            return (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
        }

        public static int GetLength<T>(string name) => typeof(T).GetLength(name);
    }

    public static partial class MulticastDelegateExt
    {
        public static int GetLength(this MulticastDelegate handlers) => handlers.GetInvocationList().Length;
        public static int GetLengthIfNotNull(this MulticastDelegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
        /// <summary>
        /// Tests for null first, so it may be called on an event nobody has subscribed to, unlike
        /// GetLength above.
        /// </summary>
        public static bool IsNullOrEmpty(this MulticastDelegate? handlers) => handlers is null || handlers.GetInvocationList().Length == 0;
        public static bool IsNotNullOrEmpty(this MulticastDelegate? handlers) => !handlers.IsNullOrEmpty();
    }

    public static partial class EnumExt
    {
        /// <summary>A member of T picked by the shared generator.</summary>
        public static T RandomEnumValue<T>() where T : struct, Enum
        {
            // GetValues has one entry per declared name, so a value declared under two names is
            // twice as likely to be picked.
            var values = Enum.GetValues<T>();
            return values[GameRandom.Range(0, values.Length)];
        }

        /// <summary>
        /// The description text of the member <paramref name="value"/> names, else the member's name.
        /// Not an extension: the services' own <c>KestrovaSDKUtils.ToDescription</c> already is one,
        /// and two would make calls ambiguous.
        /// </summary>
        public static string ToDescription(Enum value)
        {
            var type = value.GetType();
            string? name = Enum.GetName(type, value);
            // No single member has this value, as with combined flags or a cast number; ToString
            // then gives the member names joined by commas, or the digits.
            if (name is null) return value.ToString();
            // Enum members are compiled as public static fields, which is where their attributes
            // are found.
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static);
            return field?.GetCustomAttribute<System.ComponentModel.DescriptionAttribute>()?.Description ?? name;
        }

        /// <summary><see cref="ToDescription(Enum)"/> of a member, looked up once and kept.</summary>
        public static string Description<T>(T value) where T : struct, Enum
        {
            var known = DescriptionsOf<T>.Known;
            if (known.TryGetValue(value, out var text)) return text;
            // Boxing and reflection happen only on this first request for a value; later ones are
            // answered from the map.
            text = ToDescription(value);
            known[value] = text;
            return text;
        }

        private static class DescriptionsOf<T> where T : struct, Enum
        {
            /// <summary>
            /// A static field of a generic class exists once per T, so each enum type has its own
            /// map. It has no lock and keeps its entries for the life of the process.
            /// </summary>
            public static readonly Dictionary<T, string> Known = new();
        }

        public static T GetLastValue<T>()
        {
            if (!typeof(T).IsEnum) throw new ArgumentException(string.Format("Argument {0} is not an Enum", typeof(T).FullName));
            var values = Enum.GetValues(typeof(T));
            // GetValues sorts by unsigned value, so this is the largest value, not the one written
            // last: for A = 5, B = 1 it is A. A negative member sorts after the positive ones.
            return (T)values.GetValue(values.Length - 1)!;
        }

        public static int GetLenght<T>()
        {
            if (!typeof(T).IsEnum) throw new ArgumentException(string.Format("Argument {0} is not an Enum", typeof(T).FullName));
            // Counts declared names, so two names for one value count as two.
            return Enum.GetValues(typeof(T)).Length;
        }

        /// <summary>The member after <paramref name="src"/> in declaration order, wrapping round to the first after the last.</summary>
        public static T Next<T>(this T src) where T : struct, Enum
        {
            var values = Enum.GetValues<T>();
            // A value that is not a member gives -1 + 1 = 0 and so leads to the first entry. With
            // three entries, the last gives 2 + 1 = 3, which wraps to entry 0.
            int index = Array.IndexOf(values, src) + 1;
            return index >= values.Length ? values[0] : values[index];
        }
    }

    public static partial class IDisposableExt
    {
        public static void DisposeIfNotNull(this IDisposable? disposable) => disposable?.Dispose();
    }

    public static partial class SystemExt
    {
        public static void ForEachWithIndex<T>(this IEnumerable<T> source, Action<T, int> handler)
        {
            int index = 0;
            // The index counts from 0 in enumeration order. The handler runs while the source is
            // being enumerated, so adding to a List source from inside it makes the loop throw.
            foreach (var item in source) handler(item, index++);
        }

        /// <summary>Whether the pointer is over an interface element that takes pointer input.</summary>
        public static bool IsPointerOverUI() => Input.IsPointerOverUi();
    }

    public static partial class KeyCodeExt
    {
        public static bool GetKey(this Key key) => Input.IsKeyHeld(key);
        public static bool GetKeyDown(this Key key) => Input.IsKeyDown(key);
    }
}
