using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Ragbrawl.Platform;

/// <summary>
/// Compiles, on a thread of its own, the code that the ahead-compiled build leaves to the JIT, before the game needs
/// it: the physics engine's methods marked for full optimisation (a contact's set-up and solve, the tree's insert),
/// those that use hardware vectors, and the standard library's generic code over the game's and the physics engine's
/// own value types (a list of contact events, a dictionary keyed by a shape's sizes, the sort of the solver's
/// constraints), which no ahead-compiled image holds. Without it the first physics step of a launch, and the first
/// contacts of the drop-in, each compiled for 15 to 30 ms on the main thread. It only compiles: nothing runs, no
/// static constructor, no state of the game or of the physics engine is touched, so play is the same with it.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// How deep the warm-up follows calls into generic code it found: the solver's constraint sort reaches its
    /// partition step four calls below the list's sort.
    /// </summary>
    private const int CallDepth = 6;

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
        var walk = new Walk();
        // The physics engine first: its step comes in the first frames.
        foreach (var assembly in new[] { typeof(Jitter2.World).Assembly, typeof(Engine).Assembly })
        {
            var closedBases = new HashSet<Type>();
            // The engine layer before the game's own behaviours: it runs the first frames.
            foreach (var type in TypesOf(assembly).OrderBy(t => t.Namespace == typeof(Engine).Namespace ? 0 : 1))
            {
                if (type.ContainsGenericParameters) continue;
                walk.PrepareAll(type);
                for (var b = type.BaseType; b != null; b = b.BaseType)
                    if (b.IsConstructedGenericType) closedBases.Add(b);
            }
            // A constraint over the game's own data: the physics engine calls its overrides through the base class.
            foreach (var type in closedBases) walk.PrepareAll(type);
        }
        return walk.Prepared;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>
    /// Prepares methods, and follows each one's calls into generic code over value types: the standard library's
    /// collections, spans and vector helpers as the game and the physics engine instantiate them. Generic code over
    /// reference types only is shared and mostly ahead-compiled, and non-generic code is prepared type by type.
    /// </summary>
    private sealed class Walk
    {
        private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

        private readonly HashSet<MethodBase> followed = [];
        private readonly HashSet<Type> preparedTypes = [];

        public int Prepared { get; private set; }

        static Walk()
        {
            foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field.GetValue(null) is not OpCode op) continue;
                ushort value = (ushort)op.Value;
                if (value < 0x100) OneByte[value] = op;
                else if ((value & 0xff00) == 0xfe00) TwoByte[value & 0xff] = op;
            }
        }

        public void PrepareAll(Type type)
        {
            foreach (var method in type.GetMethods(Declared)) Prepare(method, 0);
            foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor, 0);
        }

        private void Prepare(MethodBase method, int depth)
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) return;
            if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
            try
            {
                // A virtual method has no entry of its own to prepare until something asks for its address: without
                // it the runtime leaves it to its first call (a collection's Add, Clear, Count, TryGetValue).
                if (method.IsVirtual) _ = method.MethodHandle.GetFunctionPointer();
                var instantiation = Instantiation(method);
                if (instantiation.Length > 0)
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(instantiation, t => t.TypeHandle));
                else RuntimeHelpers.PrepareMethod(method.MethodHandle);
                Prepared++;
            }
            catch (Exception e) when (IsNotPreparable(e))
            {
                return;
            }
            if (depth < CallDepth) FollowCalls(method, depth);
        }

        /// <summary>Prepares the generic methods over value types that <paramref name="method"/>'s code calls, and theirs.</summary>
        private void FollowCalls(MethodBase method, int depth)
        {
            byte[]? il;
            try { il = method.GetMethodBody()?.GetILAsByteArray(); }
            catch (Exception e) when (IsNotPreparable(e)) { return; }
            if (il == null) return;
            var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            for (int at = 0; at < il.Length;)
            {
                var op = il[at] == 0xfe && at + 1 < il.Length ? TwoByte[il[++at]] : OneByte[il[at]];
                at++;
                if (op.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
                {
                    int token = BitConverter.ToInt32(il, at);
                    MethodBase? callee = null;
                    try { callee = method.Module.ResolveMethod(token, typeArgs, methodArgs); }
                    catch (Exception e) when (IsNotPreparable(e)) { }
                    if (callee != null && Follows(callee, depth == 0 ? null : Instantiation(method)) && followed.Add(callee))
                    {
                        Prepare(callee, depth + 1);
                        // A comparer is called through its base class from then on.
                        if (callee is ConstructorInfo && IsComparer(callee.DeclaringType!)) PrepareOverrides(callee.DeclaringType!, depth + 1);
                        else if (callee.Name == "get_Default" && callee.DeclaringType is { IsGenericType: true } comparer)
                            PrepareOverrides(DefaultComparer(comparer), depth + 1);
                    }
                }
                at += OperandSize(op.OperandType, il, at);
            }
        }

        private void PrepareOverrides(Type? type, int depth)
        {
            if (type == null || !preparedTypes.Add(type)) return;
            foreach (var method in type.GetMethods(Declared))
                if (method.IsVirtual && followed.Add(method)) Prepare(method, depth);
            foreach (var ctor in type.GetConstructors(Declared))
                if (followed.Add(ctor)) Prepare(ctor, depth);
        }

        private static bool IsComparer(Type type)
        {
            for (var b = type.BaseType; b != null; b = b.BaseType)
                if (b.IsGenericType && (b.GetGenericTypeDefinition() == typeof(Comparer<>) || b.GetGenericTypeDefinition() == typeof(EqualityComparer<>)))
                    return true;
            return false;
        }

        /// <summary>
        /// The comparer the library makes, by reflection, for <c>EqualityComparer&lt;T&gt;.Default</c> or
        /// <c>Comparer&lt;T&gt;.Default</c> over a value type that compares itself; null for any other.
        /// </summary>
        private static Type? DefaultComparer(Type declaring)
        {
            var generic = declaring.GetGenericTypeDefinition();
            var t = declaring.GetGenericArguments()[0];
            if (!t.IsValueType) return null;
            string? name = generic == typeof(EqualityComparer<>) && typeof(IEquatable<>).MakeGenericType(t).IsAssignableFrom(t)
                ? "System.Collections.Generic.GenericEqualityComparer`1"
                : generic == typeof(Comparer<>) && typeof(IComparable<>).MakeGenericType(t).IsAssignableFrom(t)
                    ? "System.Collections.Generic.GenericComparer`1"
                    : null;
            return name == null ? null : typeof(object).Assembly.GetType(name)?.MakeGenericType(t);
        }

        /// <summary>
        /// Whether a call to <paramref name="callee"/> is to generic code over value types that the ahead-compiled
        /// images may lack. From the game's or the physics engine's code (<paramref name="callerTypes"/> null) any such
        /// call counts, a vector helper over floats too. Inside the library's generic code only the calls that carry the
        /// caller's own type arguments on (a sorted dictionary's tree nodes, a list's sort helper) or the game's and the
        /// physics engine's own types: the library's other generic code over its own types is its own image's.
        /// </summary>
        private static bool Follows(MethodBase callee, Type[]? callerTypes)
        {
            if (callee.ContainsGenericParameters || callee.DeclaringType == typeof(Unsafe)) return false;
            var types = Instantiation(callee);
            bool overValues = false;
            foreach (var t in types) overValues |= t.IsValueType;
            if (!overValues) return false;
            if (callerTypes == null) return true;
            foreach (var t in types)
                if (Ours(t) || Carries(t, callerTypes)) return true;
            return false;
        }

        private static bool Ours(Type type)
        {
            if (type.Assembly != typeof(object).Assembly) return true;
            foreach (var t in type.IsGenericType ? type.GetGenericArguments() : [])
                if (Ours(t)) return true;
            return false;
        }

        private static bool Carries(Type type, Type[] callerTypes)
        {
            if (Array.IndexOf(callerTypes, type) >= 0) return true;
            foreach (var t in type.IsGenericType ? type.GetGenericArguments() : [])
                if (Carries(t, callerTypes)) return true;
            return false;
        }

        /// <summary>The declaring type's generic arguments, then the method's own, as the runtime takes them.</summary>
        private static Type[] Instantiation(MethodBase method)
        {
            var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : [];
            if (!method.IsGenericMethod) return typeArgs;
            return [.. typeArgs, .. method.GetGenericArguments()];
        }

        private static int OperandSize(OperandType type, byte[] il, int at) => type switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
            _ => 4,
        };

        private static bool IsNotPreparable(Exception e) =>
            e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or
                BadImageFormatException or MemberAccessException or MissingMemberException or FileNotFoundException;
    }
}
