using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Ragbrawl.Platform;

/// <summary>
/// Writes a template component's fields into an existing component of the same type, as a clone would have copied
/// them into a fresh one: references into the copied tree go to the copies, lists and arrays get the copy's own
/// (reused when the copy made them itself in its last life, so a refill allocates nothing), everything else is
/// copied as it is. One method is emitted per type, so a refill boxes nothing and reflects over nothing.
/// </summary>
internal static class CopyRefill
{
    private delegate void Refiller(object target, object source, CopyContext context);

    private static readonly ConcurrentDictionary<Type, Refiller> refillers = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> keptFields = new();

    /// <summary>Copies every field of <paramref name="source"/> into <paramref name="target"/> but the component's own and the kept ones.</summary>
    public static void Refill(Component target, Component source, CopyContext context) =>
        refillers.GetOrAdd(source.GetType(), Emit)(target, source, context);

    /// <summary>Emits the refill of every component type under <paramref name="root"/> now, so a first refill mid-match builds nothing.</summary>
    public static void Prepare(Transform root)
    {
        foreach (var c in root.GameObject.components)
            if (c is not Transform) refillers.GetOrAdd(c.GetType(), Emit);
        foreach (var child in root.children) Prepare(child);
    }

    /// <summary>A fresh copy starts with nothing in its kept fields (MemberwiseClone gave it the template's).</summary>
    public static void ClearKept(Component copy)
    {
        var fields = keptFields.GetOrAdd(copy.GetType(), static t => InstanceFields(t).Where(IsKept).ToArray());
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(copy, null);
    }

    private static bool IsKept(FieldInfo f) => f.IsDefined(typeof(KeptByCopyAttribute), false);

    private static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var k = type; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>The context's copier for a list or array field (it reuses the copy's own from its last life); null for anything else.</summary>
    private static MethodInfo? CollectionCopier(Type ft)
    {
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            return typeof(CopyContext).GetMethod(nameof(CopyContext.List))!.MakeGenericMethod(ft.GetGenericArguments()[0]);
        if (ft.IsSZArray)
            return typeof(CopyContext).GetMethod(nameof(CopyContext.Array))!.MakeGenericMethod(ft.GetElementType()!);
        return null;
    }

    private static Refiller Emit(Type type)
    {
        var method = new DynamicMethod("Refill" + type.Name, typeof(void), new[] { typeof(object), typeof(object), typeof(CopyContext) }, typeof(CopyRefill).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var target = il.DeclareLocal(type);
        var source = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        foreach (var f in InstanceFields(type))
        {
            if (IsKept(f))
            {
                if (f.FieldType.IsValueType) throw new InvalidOperationException($"{type.Name}.{f.Name}: only reference fields can be kept by a copy");
                continue;
            }
            var ft = f.FieldType;
            il.Emit(OpCodes.Ldloc, target);
            if (ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft))
            {
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
            }
            else if (CollectionCopier(ft) is { } copier)
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldloc, target);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Call, copier);
            }
            else
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Ldloc, source);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Call, typeof(CopyContext).GetMethod(nameof(CopyContext.Reference))!);
                il.Emit(OpCodes.Castclass, ft);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Refiller>();
    }
}
