using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Hueline.Engine;
using Hueline.Game.Scenes;

namespace Hueline.Game.Tests.Shell;

/// <summary>
/// What the engine takes on trust from every component, since the native build has no reflection
/// to find it out: a template's copy remaps each reference its components hold, and a step of its
/// own never calls the base step (reaching that tells the run the type has none).
/// </summary>
public class ComponentRulesTests
{
    private static readonly Assembly[] Assemblies = { typeof(Component).Assembly, SceneCatalog.GameAssembly };

    private static IEnumerable<Type> ComponentTypes() =>
        Assemblies.SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t) && t != typeof(Component));

    // The fields a copy must point into itself: scene objects, components and arrays of them,
    // declared below Component (its own are the engine's to set).
    private static bool HoldsSceneReference(Type ft) =>
        ft.IsArray ? HoldsSceneReference(ft.GetElementType()!) : typeof(GameObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft);

    private static List<FieldInfo> ReferenceFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur != typeof(Component); cur = cur.BaseType!)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && HoldsSceneReference(f.FieldType)));
        return list;
    }

    public static IEnumerable<object[]> TypesWithReferences() =>
        ComponentTypes().Where(t => !t.IsAbstract && !t.ContainsGenericParameters && ReferenceFields(t).Count > 0)
            .OrderBy(t => t.FullName).Select(t => new object[] { t.FullName! });

    // A blank instance of a field's type (or of a concrete type that fits it): no constructor runs,
    // so no run is needed; only its identity matters here.
    private static object Blank(Type t)
    {
        if (t.IsAbstract) t = ComponentTypes().First(c => t.IsAssignableFrom(c) && !c.IsAbstract && !c.ContainsGenericParameters);
        return RuntimeHelpers.GetUninitializedObject(t);
    }

    [Fact]
    public void The_table_holds_the_components_that_keep_references()
    {
        var names = TypesWithReferences().Select(r => (string)r[0]).ToList();
        Assert.Contains(typeof(Hueline.Game.Board.ColorAndImage).FullName, names);   // copied for every square of a row
        Assert.Contains(typeof(Hueline.Game.Level.GameManager).FullName, names);     // fields of its base classes too
        Assert.Contains(typeof(Engine.Animation.Animator).FullName, names);          // private fields too
    }

    [Theory]
    [MemberData(nameof(TypesWithReferences))]
    public void A_copy_points_every_reference_field_at_the_copy_of_what_it_held(string typeName)
    {
        var type = ComponentTypes().Single(t => t.FullName == typeName);
        var component = (Component)RuntimeHelpers.GetUninitializedObject(type);
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var expected = new List<(FieldInfo field, object original, object copy)>();
        var outside = Blank(typeof(GameObject));   // not in the template: stays as it is
        foreach (var f in ReferenceFields(type))
        {
            if (f.FieldType.IsArray)
            {
                var element = f.FieldType.GetElementType()!;
                var inner = Blank(element);
                var copy = Blank(element);
                copies[inner] = copy;
                var original = Array.CreateInstance(element, 2);
                original.SetValue(inner, 0);
                if (element.IsInstanceOfType(outside)) original.SetValue(outside, 1);
                f.SetValue(component, original);
                expected.Add((f, original, copy));
            }
            else
            {
                var original = Blank(f.FieldType);
                var copy = Blank(f.FieldType);
                copies[original] = copy;
                f.SetValue(component, original);
                expected.Add((f, original, copy));
            }
        }

        typeof(Component).GetMethod("RemapReferences", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(component, new object[] { new ReferenceMap(copies) });

        var wrong = new List<string>();
        foreach (var (f, original, copy) in expected)
        {
            var now = f.GetValue(component);
            if (f.FieldType.IsArray)
            {
                var arr = (Array)now!;
                var before = (Array)original;
                // The copy's own array, pointing at the copy; the template's array is left alone.
                bool ok = !ReferenceEquals(arr, before) && ReferenceEquals(arr.GetValue(0), copy)
                    && ReferenceEquals(arr.GetValue(1), before.GetValue(1)) && !ReferenceEquals(before.GetValue(0), copy);
                if (!ok) wrong.Add(f.DeclaringType!.Name + "." + f.Name + "[]");
            }
            else if (!ReferenceEquals(now, copy)) wrong.Add(f.DeclaringType!.Name + "." + f.Name);
        }
        Assert.True(wrong.Count == 0, $"{type.Name}.RemapReferences leaves these pointing into the template: {string.Join(", ", wrong)}");
    }

    [Fact]
    public void No_step_of_a_component_calls_the_base_step()
    {
        var baseUpdate = typeof(Component).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var offenders = new List<string>();
        int steps = 0;
        foreach (var t in ComponentTypes())
        {
            var m = t.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m == null) continue;
            steps++;
            if (Calls(m, baseUpdate)) offenders.Add(t.FullName!);
        }
        Assert.True(steps > 10, "hardly any component steps were found: " + steps);
        Assert.True(offenders.Count == 0, "these steps call base.Update(), so the run would drop them after one frame: " + string.Join(", ", offenders));
    }

    // Whether the method's body holds a non-virtual call (as base.X() compiles) of the target.
    private static bool Calls(MethodInfo m, MethodInfo target)
    {
        var il = m.GetMethodBody()?.GetILAsByteArray();
        if (il == null) return false;
        for (int i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] != OpCodes.Call.Value) continue;
            int token = BitConverter.ToInt32(il, i + 1);
            try
            {
                if (m.Module.ResolveMethod(token, m.DeclaringType!.GetGenericArguments(), null) is MethodInfo called
                    && called == target) return true;
            }
            catch (ArgumentException) { }   // a byte that only looks like a call
        }
        return false;
    }
}
