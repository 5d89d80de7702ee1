using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ragbrawl.Platform;

/// <summary>
/// Compiles, on a thread of its own, the code that the ahead-compiled build leaves to the JIT, before the game needs
/// it: the physics engine's methods marked for full optimisation (a contact's set-up and solve, the tree's insert),
/// those that use hardware vectors, and the collections the game and the physics engine keep of their own value types
/// (a list of contact events, a dictionary keyed by a shape's sizes). Without it the first physics step of a launch,
/// and the first contacts of the drop-in, each compiled for 15 to 30 ms on the main thread. It only compiles: nothing
/// runs, no static constructor, no state of the game or of the physics engine is touched, so play is the same with it.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static Thread? started;

    /// <summary>Starts the compiling and returns at once; the thread ends by itself.</summary>
    public static void Start()
    {
        started = new Thread(() => Run()) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        started.Start();
    }

    /// <summary>
    /// Waits, at most <paramref name="limit"/>, for the compiling <see cref="Start"/> began (none: returns at once), for
    /// a host with nothing to show meanwhile.
    /// </summary>
    public static void WaitUpTo(TimeSpan limit) => started?.Join(limit);

    /// <summary>The compiling itself, on the caller's thread; returns how many methods it prepared.</summary>
    public static int Run()
    {
        int prepared = 0;
        // The physics engine first: its step comes in the first frames.
        foreach (var assembly in new[] { typeof(Jitter2.World).Assembly, typeof(Engine).Assembly })
        {
            var closedGenerics = new HashSet<Type>();
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                prepared += PrepareAll(type);
                foreach (var field in type.GetFields(Declared)) AddClosedGeneric(field.FieldType, closedGenerics);
                for (var b = type.BaseType; b != null; b = b.BaseType) AddClosedGeneric(b, closedGenerics);
            }
            foreach (var type in closedGenerics) prepared += PrepareAll(type);
        }
        return prepared;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    private static void AddClosedGeneric(Type type, HashSet<Type> into)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (type.IsGenericType && !type.ContainsGenericParameters) into.Add(type);
    }

    private static int PrepareAll(Type type)
    {
        int n = 0;
        foreach (var method in type.GetMethods(Declared)) n += Prepare(method);
        foreach (var ctor in type.GetConstructors(Declared)) n += Prepare(ctor);
        return n;
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        try
        {
            var declaring = method.DeclaringType!;
            if (declaring.IsGenericType)
                RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(declaring.GetGenericArguments(), t => t.TypeHandle));
            else RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MemberAccessException)
        {
            return 0;
        }
    }
}
