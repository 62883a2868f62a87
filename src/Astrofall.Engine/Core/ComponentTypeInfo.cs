using System.Collections.Concurrent;
using System.Reflection;

namespace Astrofall.Engine.Core;

/// <summary>What the scene needs to know about a component type, found once by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;
    public readonly bool HasFixedUpdate;

    private readonly Type m_type;

    private ComponentTypeInfo(Type type)
    {
        m_type = type;
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
    }

    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name) => Overrides(type, typeof(Component), name, Type.EmptyTypes);

    /// <summary>Whether <paramref name="type"/> (or a base below <paramref name="root"/>) overrides
    /// <paramref name="root"/>'s instance method <paramref name="name"/> taking <paramref name="parameters"/>.</summary>
    internal static bool Overrides(Type type, Type root, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method != null && method.DeclaringType != root;
    }

    // Named calls are found once per component type and name, as calls that take the component:
    // a component scheduling one allocates nothing, however many instances of its type play.
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component>> s_namedCalls = new();
    private static readonly MethodInfo s_openCall = typeof(ComponentTypeInfo).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    // The names this type's components asked for, by reference: a call site passes the same
    // string (a nameof) every time, so most look-ups are a few reference compares instead of
    // hashing the name. Replaced whole when it grows (scenes on other threads read it), and kept
    // short: a name built anew each time just goes to the shared table.
    private const int KnownNames = 8;
    private (string Name, Action<Component> Call)[] m_knownNames = [];

    /// <summary>The parameterless method <paramref name="methodName"/> of this type, as in
    /// <see cref="NamedCall(Type, string)"/>.</summary>
    public Action<Component> NamedCall(string methodName)
    {
        var known = Volatile.Read(ref m_knownNames);
        for (int i = 0; i < known.Length; i++)
            if (ReferenceEquals(known[i].Name, methodName)) return known[i].Call;
        var call = NamedCall(m_type, methodName);
        // Swapped in only over the list it grew from: the endless worker's scenes play the same
        // types beside the game's, and a plain write could drop a name the other thread had just
        // added, which its next frame would then add again, allocating in the middle of play.
        while (known.Length < KnownNames)
        {
            var seen = Interlocked.CompareExchange(ref m_knownNames, [.. known, (methodName, call)], known);
            if (ReferenceEquals(seen, known)) break;
            known = seen;
            for (int i = 0; i < known.Length; i++)
                if (ReferenceEquals(known[i].Name, methodName)) return call;
        }
        return call;
    }

    /// <summary>The parameterless method <paramref name="methodName"/> of <paramref name="type"/> (or a base
    /// below <see cref="Component"/>), as a call on any component of that type.</summary>
    public static Action<Component> NamedCall(Type type, string methodName)
    {
        if (s_namedCalls.TryGetValue((type, methodName), out var call)) return call;
        return s_namedCalls.GetOrAdd((type, methodName), static key => CreateNamedCall(key.Type, key.Name));
    }

    private static Action<Component> CreateNamedCall(Type target, string methodName)
    {
        for (var type = target; type != null && type != typeof(Component); type = type.BaseType)
        {
            var method = type.GetMethod(methodName,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (method != null && method.ReturnType == typeof(void))
            {
                var open = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(type), method);
                return (Action<Component>)s_openCall.MakeGenericMethod(type).Invoke(null, [open])!;
            }
        }
        throw new MissingMethodException(target.Name, methodName);
    }

    private static Action<Component> OpenCall<T>(Action<T> call) where T : Component => c => call((T)c);
}
