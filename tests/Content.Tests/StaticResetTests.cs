/*
 * Finds the static fields of the game and content assemblies by reflection, plants a foreign value
 * in each, runs the reset and reports the fields it missed. A first reset gives the baseline that
 * later values are compared with. Writable fields get a replacement value from TryDirty, while
 * read-only collections are grown by one entry and judged by their count. A field that cannot be
 * given such a value fails the test too, so a new static cannot slip by unchecked.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace IronRails.Content.Tests;

/// <summary>
/// Every mutable static of the game and its content is put back by the one reset: each is set
/// to a value no reset would choose, the reset runs, and anything still holding that value was missed.
/// </summary>
public sealed class StaticResetTests : GameTest
{
    [Fact]
    public void TheResetPutsBackEveryMutableStaticOfGameAndContent()
    {
        // Earlier tests may have left values behind; without this reset they would be recorded as
        // the state to return to.
        ContentStatics.ResetAll();
        var fields = MutableStatics(typeof(GamePlay).Assembly, typeof(GameContent).Assembly);
        Assert.NotEmpty(fields);
        // For a writable field this holds the old and the planted value; for a read-only
        // collection, the old count and the collection itself.
        var dirty = new Dictionary<FieldInfo, (object? before, object? planted)>();
        var unplantable = new List<string>();
        foreach (var field in fields)
        {
            var before = field.GetValue(null);
            if (field.IsInitOnly)
            {
                // Counted before Grow, because the same object is changed in place and its old
                // size would be lost.
                var count = before is null ? 0 : Count(before);
                if (before is not null && Grow(before))
                {
                    dirty[field] = (count, before);
                }
                else
                {
                    unplantable.Add(Name(field));
                }
                continue;
            }
            if (!TryDirty(field.FieldType, before, out var planted))
            {
                unplantable.Add(Name(field));
                continue;
            }
            field.SetValue(null, planted);
            dirty[field] = (before, planted);
        }

        ContentStatics.ResetAll();

        // Sorted by name, so the failure message reads the same from run to run.
        var missed = dirty.Where(p => !IsPutBack(p.Key, p.Value.before, p.Value.planted)).Select(p => Name(p.Key)).Order().ToList();
        Assert.True(missed.Count == 0, "not reset (reset it in its ResetStatics, list that in GameStatics.ResetAll or ContentStatics.ResetAll, or mark it [KeptAcrossRuns]): " + string.Join(", ", missed));
        Assert.True(unplantable.Count == 0, "cannot be checked: " + string.Join(", ", unplantable));
    }

    /// <summary>Static fields that a run can change: not constant, not compiler-made, not marked as kept; read-only ones only when they are collections.</summary>
    private static List<FieldInfo> MutableStatics(params Assembly[] assemblies) =>
        [.. assemblies.SelectMany(static a => a.GetTypes())
            .Where(static t => !t.IsEnum && t.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !t.Name.Contains('<'))
            .SelectMany(static t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(static f => !f.IsLiteral && !IsKept(f))
            .Where(static f => !f.IsInitOnly || IsGrowable(f.FieldType))];

    private static bool IsKept(FieldInfo field)
    {
        if (field.GetCustomAttribute<KeptAcrossRunsAttribute>() is not null)
        {
            return true;
        }
        if (field.GetCustomAttribute<CompilerGeneratedAttribute>() is null)
        {
            return false;
        }
        // An auto-property's backing field: kept when the property is.
        var name = field.Name;
        // Other compiler-made fields, such as cached delegates, are no state of the game and count
        // as kept.
        if (!name.StartsWith('<') || !name.EndsWith(">k__BackingField", StringComparison.Ordinal))
        {
            return true;
        }
        // The property name stands between the angle brackets: "<Score>k__BackingField" gives
        // "Score".
        var property = field.DeclaringType!.GetProperty(name[1..name.IndexOf('>')], BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        return property?.GetCustomAttribute<KeptAcrossRunsAttribute>() is not null;
    }

    private static string Name(FieldInfo field) => $"{field.DeclaringType!.Name}.{field.Name}";

    /// <summary>
    /// Arrays are ruled out first: they implement IList but have a fixed length, so no entry can be
    /// added.
    /// </summary>
    private static bool IsGrowable(Type type) => !type.IsArray && (typeof(IList).IsAssignableFrom(type) || typeof(IDictionary).IsAssignableFrom(type) || AddMethod(type) is not null);

    /// <summary>
    /// Covers collections without the non-generic interfaces, such as HashSet; only a one-argument
    /// method fits, as Grow passes a single item.
    /// </summary>
    private static MethodInfo? AddMethod(Type type) =>
        type.GetMethods().FirstOrDefault(static m => m.Name is "Add" or "Push" or "Enqueue" && m.GetParameters().Length == 1);

    /// <summary>
    /// HashSet does not implement the non-generic ICollection, so its Count is read by reflection.
    /// </summary>
    private static int Count(object collection) => collection is ICollection c ? c.Count : (int)collection.GetType().GetProperty("Count")!.GetValue(collection)!;

    /// <summary>Puts one more entry into a read-only collection.</summary>
    private static bool Grow(object collection)
    {
        var type = collection.GetType();
        if (collection is IDictionary dictionary)
        {
            // A dictionary needs a key and a value, so both are made from its generic arguments;
            // with int keys the new key is 0 + 7919.
            var args = type.GetGenericArguments();
            return TryDirty(args[0], null, out var key) && TryDirty(args[1], null, out var value) && Try(() => dictionary.Add(key!, value));
        }
        var add = AddMethod(type);
        return add is not null && TryDirty(add.GetParameters()[0].ParameterType, null, out var item) && Try(() => add.Invoke(collection, [item]));
    }

    private static bool Try(Action action)
    {
        // A refused entry, such as a duplicate key, becomes false and lists the field as
        // uncheckable; other exceptions still fail the test directly.
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool IsPutBack(FieldInfo field, object? before, object? planted)
    {
        var now = field.GetValue(null);
        if (field.IsInitOnly)
        {
            // The collection object cannot be replaced, so being put back means having its old
            // count again: 2 entries, 3 after planting, 2 after the reset.
            return Count(now!) == (int)before!;
        }
        if (field.FieldType.IsValueType || field.FieldType == typeof(string))
        {
            // Values and strings must equal the baseline exactly, so a reset to some other value
            // is reported as well.
            return Equals(now, before);
        }
        // A reset may build a new object, so any reference other than the planted one passes.
        // Where null was planted, the field must be set again.
        return !ReferenceEquals(now, planted);
    }

    /// <summary>A value of the type that differs from the given one and that no reset would pick.</summary>
    private static bool TryDirty(Type type, object? current, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (current is not null)
            {
                // A nullable that has a value is dirtied by null, which is already in the out
                // parameter. An empty one gets a changed default instead, so a null int? becomes
                // 7919.
                return true;
            }
            return TryDirty(underlying, Activator.CreateInstance(underlying), out value);
        }
        if (type.IsEnum)
        {
            // Works on the number behind the enum: a current value of 2 becomes 9, which need not
            // be a named member. With no current value it starts from the type's default.
            var raw = Convert.ToInt64(current ?? Activator.CreateInstance(type), System.Globalization.CultureInfo.InvariantCulture);
            value = Enum.ToObject(type, raw + 7);
            return true;
        }
        // The offsets are odd on purpose of the check: a reset would hardly pick them, so finding
        // one afterwards means the field was missed.
        value = current switch
        {
            bool b => !b,
            int i => i + 7919,
            long l => l + 7919,
            float f => f + 79.19f,
            double d => d + 79.19,
            string s => s + "~dirty",
            Vector2 v => v + new Vector2(7.9f, 1.9f),
            Vector3 v => v + new Vector3(7.9f, 1.9f, 3.1f),
            Color c => new Color(1f - c.r, 0.5f, 0.25f, 0.125f),
            Quaternion q => Quaternion.Euler(79f, 19f, 7f) * q,
            _ => null,
        };
        if (value is not null)
        {
            return true;
        }
        if (type.IsValueType)
        {
            // With no current value, as for a new collection entry, it tries once more from the
            // default. A struct not listed above then arrives with a value and returns false, so
            // this cannot recurse forever.
            return current is null && TryDirty(type, Activator.CreateInstance(type), out value);
        }
        if (current is not null)
        {
            // Null is the dirty value of a reference that is set; an array also gets a fresh, longer one.
            value = current is Array array ? Array.CreateInstance(type.GetElementType()!, array.Length + 3) : null;
            return true;
        }
        // Only a null string gets here; one with text was already given a suffix above.
        if (type == typeof(string))
        {
            value = "~dirty";
            return true;
        }
        if (type.IsArray)
        {
            value = Array.CreateInstance(type.GetElementType()!, 3);
            return true;
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Compiles a delegate with the right signature that only returns the default of its
            // return type, so any delegate type can be planted.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(static p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
            value = System.Linq.Expressions.Expression.Lambda(type, System.Linq.Expressions.Expression.Default(invoke.ReturnType), parameters).Compile();
            return true;
        }
        // An abstract type or interface has no instances of its own, so a loaded class that fits
        // is used, and for an interface without one, a proxy.
        var concrete = type.IsAbstract || type.IsInterface ? ConcreteOf(type) : type;
        if (concrete is null && type.IsInterface)
        {
            value = DispatchProxy.Create(type, typeof(Planted));
            return true;
        }
        if (concrete is null)
        {
            return false;
        }
        // Runs no constructor, so it works without arguments and without side effects. The object
        // is only good for comparing references or filling a collection.
        value = RuntimeHelpers.GetUninitializedObject(concrete);
        return true;
    }

    /// <summary>
    /// Searches the loaded assemblies of the program and takes the first match by full name, so the
    /// choice does not depend on load order. Open generic types are left out because they cannot be
    /// instantiated.
    /// </summary>
    private static Type? ConcreteOf(Type type) =>
        AppDomain.CurrentDomain.GetAssemblies()
            .Where(static a => a.GetName().Name!.StartsWith("IronRails", StringComparison.Ordinal))
            .SelectMany(static a => a.GetTypes())
            .Where(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t))
            .OrderBy(static t => t.FullName, StringComparer.Ordinal)
            .FirstOrDefault();

    /// <summary>Stands in for a role interface nothing loaded implements.</summary>
    public class Planted : DispatchProxy
    {
        /// <summary>
        /// Answers every call with null, as the proxy only has to exist as a distinct object.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }
}
