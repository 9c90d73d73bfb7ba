using System.Collections;
using System.Reflection;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Hueline.Engine;

/// <summary>
/// Puts every class-wide field of the given assemblies back to its value at application start.
/// The start values are taken when the headless host first starts over an assembly, before any
/// run of it has begun; collections come back as fresh copies. Only the headless host uses this:
/// the game and the window pay nothing for it, and a trimmed or natively compiled game never
/// reaches its reflection.
/// </summary>
public static class StaticState
{
    private static readonly Dictionary<Assembly, List<(FieldInfo field, object value)>> snapshots = new();
    private static readonly object gate = new();

    /// <summary>Records the start values of an assembly's class-wide fields, once.</summary>
    [RequiresUnreferencedCode("Walks every type of the assembly for its class-wide fields.")]
    [RequiresDynamicCode("Copies collections through constructors made for their element types.")]
    public static void Capture(Assembly asm)
    {
        lock (gate)
        {
            if (snapshots.ContainsKey(asm)) return;
            var list = new List<(FieldInfo, object)>();
            // A closed generic base (Base<Derived>) holds one set of class-wide fields per closed type;
            // it is reached through the types that derive from it, once each.
            var seen = new HashSet<Type>();
            foreach (var t in asm.GetTypes())
            {
                if (t.IsGenericTypeDefinition || t.IsInterface) continue;
                if (IsSystem(t) || t.IsDefined(typeof(KeepAcrossRunsAttribute), false)) continue;
                CaptureDeclared(t, list);
                for (var b = t.BaseType; b != null; b = b.BaseType)
                {
                    if (!b.IsConstructedGenericType || b.ContainsGenericParameters || IsSystem(b) || !seen.Add(b)) continue;
                    if (b.GetGenericTypeDefinition().IsDefined(typeof(KeepAcrossRunsAttribute), false)) continue;
                    CaptureDeclared(b, list);
                }
            }
            snapshots[asm] = list;
        }
    }

    private static bool IsSystem(Type t) => t.Namespace != null && t.Namespace.StartsWith("System", StringComparison.Ordinal);

    [RequiresUnreferencedCode("Reads a type's class-wide fields.")]
    [RequiresDynamicCode("Copies collections through constructors made for their element types.")]
    private static void CaptureDeclared(Type t, List<(FieldInfo, object)> list)
    {
        FieldInfo[] fields;
        try { fields = t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly); }
        catch (TypeLoadException) { return; }
        var mutable = fields.Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(KeepAcrossRunsAttribute), false)).ToArray();
        if (mutable.Length == 0) return;
        RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        foreach (var f in mutable) list.Add((f, Copy(f.GetValue(null))));
    }

    [RequiresUnreferencedCode("Walks every type of the assemblies for their class-wide fields.")]
    [RequiresDynamicCode("Copies collections through constructors made for their element types.")]
    public static void ResetAll(params Assembly[] assemblies)
    {
        foreach (var asm in assemblies.Distinct())
        {
            Capture(asm);
            List<(FieldInfo field, object value)> list;
            lock (gate) list = snapshots[asm];
            foreach (var (f, v) in list) f.SetValue(null, Copy(v));
        }
    }

    // Collections and arrays are copied so that a run cannot change the recorded start value.
    [RequiresUnreferencedCode("Finds a collection's copying constructor by reflection.")]
    [RequiresDynamicCode("Makes the constructor's argument type for the collection's element type.")]
    private static object Copy(object v)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case Array a: return a.Clone();
            case ICollection when v.GetType().IsGenericType:
                var t = v.GetType();
                var ctor = t.GetConstructor(new[] { typeof(IEnumerable<>).MakeGenericType(t.GetGenericArguments().Length == 1 ? t.GetGenericArguments()[0] : typeof(KeyValuePair<,>).MakeGenericType(t.GetGenericArguments())) });
                return ctor != null ? ctor.Invoke(new[] { v }) : v;
            default: return v;
        }
    }
}

/// <summary>Marks a class-wide field that belongs to the process, not to an application run (caches).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class)]
public sealed class KeepAcrossRunsAttribute : Attribute { }
