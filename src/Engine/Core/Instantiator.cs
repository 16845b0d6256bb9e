/*
 * Copies a GameObject with its components and children, then wires the copy to itself. Instantiate
 * first has CopyHierarchy build the objects and record each original with its copy in the
 * context's map; only then does it run the components' field plans, which send reference fields
 * through Remap and that map. Placement, scene marking and activation follow, in that order.
 * BuildPlan and ListMaker emit IL once per type, and static caches keep the delegates for later
 * copies. A map serves one call only, and an instantiation begun inside another works on a context
 * of its own.
 */
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace IronRails.Engine;

/// <summary>
/// Deep copies of object hierarchies. Every component is cloned field by field; then each
/// field that refers to an object of the copied hierarchy is re-pointed to its copy, lists
/// and arrays get containers of their own (with re-pointed elements), events start empty,
/// and [Serializable] records are copied the same way. Anything else (meshes, materials,
/// clips, objects outside the copied hierarchy) stays shared. The per-type field plan is
/// emitted once and cached.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// Rewrites the reference fields of target in place, each with what remap returns for its
    /// present value.
    /// </summary>
    private delegate void FieldPlan(object target, Func<object?, object?> remap);

    /// <summary>
    /// A null plan is a cached answer too: the type has no field to re-point, and PlanFor need not
    /// reflect over it again.
    /// </summary>
    private static readonly Dictionary<Type, FieldPlan?> plans = new();
    /// <summary>
    /// MemberwiseClone is protected, so it is bound once as an open delegate whose argument becomes
    /// the instance; calls then avoid reflection.
    /// </summary>
    private static readonly Func<object, object> memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    [ThreadStatic]
    private static CopyContext? context;

    // Contexts done with, kept with their grown maps: a fresh map a copy grew through a dozen
    // sizes for an enemy's few hundred objects. A copy made while another is under way (an
    // Awake that instantiates) takes a second one.
    [ThreadStatic]
    private static Stack<CopyContext>? spare;
    /// <summary>
    /// Counted in map entries, which include remapped lists, arrays and records as well as objects
    /// and components.
    /// </summary>
    private const int MaxKeptEntries = 8192;

    private sealed class CopyContext
    {
        /// <summary>
        /// Keyed by reference, so two distinct objects that compare equal still get a copy each.
        /// </summary>
        public readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        public readonly List<Component> copiedComponents = new();
        /// <summary>
        /// One delegate per context, handed to each plan, so that running a plan allocates none.
        /// </summary>
        public readonly Func<object?, object?> remap;

        public CopyContext()
        {
            remap = Remap;
        }

        /// <summary>
        /// Gives the value a copied field should hold. The order of the tests matters: engine
        /// objects are only looked up, never cloned here, and events are replaced before the
        /// general cases can copy their contents.
        /// </summary>
        private object? Remap(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case EngineObject eo:
                    // An engine object missing from the map lies outside the copied hierarchy, so
                    // the reference to it is kept.
                    return map.TryGetValue(eo, out var copy) ? copy : eo;
                case GameEvent:
                    return new GameEvent();
                case string:
                case Delegate:
                    return value;
            }
            var type = value.GetType();
            // The closed type itself is instantiated, so a field of type GameEvent<Scene> gets an
            // empty GameEvent<Scene>.
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(GameEvent<>))
            {
                return Activator.CreateInstance(type);
            }
            // Two fields that share one list or record share one copy as well, and a cycle ends
            // here instead of recursing without end.
            if (map.TryGetValue(value, out var known))
            {
                return known;
            }
            if (value is Array array)
            {
                var copyArray = (Array)array.Clone();
                // Entered before the elements are visited, so an element that leads back to this
                // array finds the copy.
                map[value] = copyArray;
                // Clone has already copied value elements in full; only references need to be
                // replaced.
                if (!type.GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copyArray.Length; i++)
                    {
                        copyArray.SetValue(Remap(array.GetValue(i)), i);
                    }
                }
                return copyArray;
            }
            if (type.IsGenericType)
            {
                var def = type.GetGenericTypeDefinition();
                if (def == typeof(List<>))
                {
                    var source = (IList)value;
                    // Sized to the source up front, so the list does not grow while it is filled.
                    var list = ListMaker(type)(source.Count);
                    map[value] = list;
                    // Value items are added as they are; the test is made once for the list, not
                    // for each item.
                    var isValue = type.GetGenericArguments()[0].IsValueType;
                    foreach (var item in source)
                    {
                        list.Add(isValue ? item : Remap(item));
                    }
                    return list;
                }
                if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>))
                {
                    // The collection's copy constructor takes the entries over as they are: the
                    // container is new, while its keys and values do not go through Remap.
                    var copyCollection = Activator.CreateInstance(type, value)!;
                    map[value] = copyCollection;
                    return copyCollection;
                }
            }
            // Only classes that carry the attribute themselves qualify, as it is not looked up on
            // base types. A boxed struct falls through and is returned unchanged.
            if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsValueType)
            {
                var clone = memberwiseClone(value);
                // Recorded before the plan runs, because a record may refer to itself through its
                // own fields.
                map[value] = clone;
                PlanFor(type)?.Invoke(clone, remap);
                return clone;
            }
            return value;
        }
    }

    /// <summary>
    /// Copies the whole GameObject even when given a component, and returns the counterpart of what
    /// was passed in. Position and rotation, when given, are set after parenting and override the
    /// pose taken from the source. Any other kind of engine object throws before a context is
    /// taken.
    /// </summary>
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
        where T : EngineObject
    {
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name}"),
        };
        // Kept so that the finally block can put it back when this copy was started from within
        // another.
        var outer = context;
        spare ??= new Stack<CopyContext>();
        var ctx = spare.Count > 0 ? spare.Pop() : new CopyContext();
        context = ctx;
        try
        {
            var rootCopy = CopyHierarchy(sourceRoot, ctx);
            // Runs only once the whole hierarchy exists: a field may refer to a component or child
            // copied later than its owner, which would otherwise be missing from the map.
            foreach (var c in ctx.copiedComponents)
            {
                PlanFor(c.GetType())?.Invoke(c, ctx.remap);
            }

            // Place it, then wake it: Awake sees final positions and re-pointed fields.
            var t = rootCopy.transform;
            // CopyHierarchy sets the local pose of children only; the root's is set here.
            t.SetLocalRaw(sourceRoot.transform.localPosition, sourceRoot.transform.localRotation, sourceRoot.transform.localScale);
            rootCopy.isTemplate = false;
            rootCopy.scene = World.activeScene;
            MarkScene(rootCopy, World.activeScene);
            if (parent is not null)
            {
                // SetParentRaw is paired with an explicit entry in the parent's child list, as in
                // CopyHierarchy; the recursive walks here follow that list.
                t.SetParentRaw(parent);
                parent.children.Add(t);
                MarkScene(rootCopy, parent.gameObject.scene);
                // A copy placed under a template becomes part of it, down to its last descendant.
                if (parent.gameObject.isTemplate)
                {
                    MarkTemplate(rootCopy);
                }
                // Without this the local pose counts from the new parent. For a root source at x =
                // 5 and an unrotated, unscaled parent at x = 10, the copy lands at 15; with
                // worldPositionStays it stays at 5. The local scale is left as copied.
                if (position is null && worldPositionStays)
                {
                    t.position = sourceRoot.transform.position;
                    t.rotation = sourceRoot.transform.rotation;
                }
            }
            else
            {
                World.activeScene.roots.Add(rootCopy);
            }
            if (position is not null)
            {
                t.position = position.Value;
            }
            if (rotation is not null)
            {
                t.rotation = rotation.Value;
            }
            // A template root is inactive only by being a template: its copy is live.
            rootCopy.activeSelfFlag = sourceRoot.isTemplate || sourceRoot.activeSelfFlag;
            // Comes after placement, scene and parent are settled, since activation is what lets
            // the copy's own code run.
            World.RefreshActivation(rootCopy);
            return original switch
            {
                GameObject => (T)(object)rootCopy,
                _ => (T)ctx.map[original],
            };
        }
        finally
        {
            context = outer;
            // Emptied, so that a kept map holds no object of the copy; the map of a whole level's copy is not worth keeping.
            if (ctx.map.Count <= MaxKeptEntries)
            {
                ctx.map.Clear();
                ctx.copiedComponents.Clear();
                spare.Push(ctx);
            }
        }
    }

    /// <summary>
    /// Sets the scene on the object and all its descendants, replacing whatever an earlier call
    /// set.
    /// </summary>
    private static void MarkScene(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var child in go.transform.children)
        {
            MarkScene(child.gameObject, scene);
        }
    }

    private static void MarkTemplate(GameObject go)
    {
        go.isTemplate = true;
        foreach (var child in go.transform.children)
        {
            MarkTemplate(child.gameObject);
        }
    }

    /// <summary>
    /// Builds the copy depth first and fills the map and the component list as it goes. The
    /// returned root has no parent and no pose from the source yet; Instantiate supplies both.
    /// </summary>
    private static GameObject CopyHierarchy(GameObject source, CopyContext ctx)
    {
        var copy = new GameObject(source.name, null, source.activeSelfFlag)
        {
            layer = source.layer,
            tag = source.tag,
        };
        copy.isTemplate = false;
        ctx.map[source] = copy;
        // The new GameObject brings its own Transform, so the pair is recorded by hand and the
        // loop below skips the source's.
        ctx.map[source.transform] = copy.transform;
        foreach (var c in source.components)
        {
            // A destroyed component gets no map entry, so a field that refers to it keeps the old
            // reference.
            if (c is Transform || c.isDestroyed)
            {
                continue;
            }
            // A shallow clone still refers to the original's objects; it is queued in
            // copiedComponents for its plan to re-point them.
            var clone = c.CloneShallow();
            clone.ResetBookkeeping();
            clone.ResetAfterClone();
            clone.gameObjectRef = copy;
            copy.components.Add(clone);
            ctx.map[c] = clone;
            ctx.copiedComponents.Add(clone);
        }
        foreach (var child in source.transform.children)
        {
            if (child.isDestroyed)
            {
                continue;
            }
            var childCopy = CopyHierarchy(child.gameObject, ctx);
            var ct = childCopy.transform;
            ct.SetLocalRaw(child.localPosition, child.localRotation, child.localScale);
            ct.SetParentRaw(copy.transform);
            copy.transform.children.Add(ct);
        }
        return copy;
    }

    /// <summary>
    /// Returns the cached plan or builds it on first use; null means nothing to do, so callers
    /// invoke it with a null check.
    /// </summary>
    private static FieldPlan? PlanFor(Type type)
    {
        if (plans.TryGetValue(type, out var plan))
        {
            return plan;
        }
        plan = BuildPlan(type);
        plans[type] = plan;
        return plan;
    }

    // A list field's copy is made by its (int capacity) constructor, called through an emitted
    // delegate: reflection's constructor lookup made half a dozen arrays for every list copied.
    private static readonly Dictionary<Type, Func<int, IList>> listMakers = new();

    /// <summary>
    /// Emits the equivalent of new List&lt;T&gt;(capacity) for one closed list type, returned as
    /// IList so that Remap can fill it without knowing T.
    /// </summary>
    private static Func<int, IList> ListMaker(Type listType)
    {
        if (listMakers.TryGetValue(listType, out var maker))
        {
            return maker;
        }
        var method = new DynamicMethod($"New_{listType.Name}", typeof(IList), [typeof(int)], typeof(Instantiator).Module, true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Newobj, listType.GetConstructor([typeof(int)])!);
        il.Emit(OpCodes.Ret);
        maker = method.CreateDelegate<Func<int, IList>>();
        listMakers[listType] = maker;
        return maker;
    }

    /// <summary>
    /// Judges by the declared type alone. A field declared as object or as an interface passes, and
    /// Remap decides by the value it finds there.
    /// </summary>
    private static bool NeedsRemap(Type fieldType)
    {
        if (fieldType.IsValueType || fieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(fieldType))
        {
            return false;
        }
        return true;
    }

    /// <summary>
    /// Emits one method that handles the reference fields of a type in sequence, or returns null
    /// when there are none.
    /// </summary>
    private static FieldPlan? BuildPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        // Walks up the base classes because reflection does not list a base class's private fields
        // on a derived type. It stops at the engine's base types, whose fields are left to
        // CopyHierarchy and the reset calls.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (NeedsRemap(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }
        if (fields.Count == 0)
        {
            return null;
        }
        // The last argument skips visibility checks, which lets the method reach private fields.
        var method = new DynamicMethod($"Remap_{type.Name}", typeof(void), [typeof(object), typeof(Func<object?, object?>)], typeof(Instantiator).Module, true);
        var il = method.GetILGenerator();
        var invoke = typeof(Func<object?, object?>).GetMethod("Invoke")!;
        foreach (var f in fields)
        {
            // Emits target.f = (F)remap(target.f). The first target stays at the bottom of the
            // stack for the final store, while the delegate and the old value above it are used up
            // by the call.
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Callvirt, invoke);
            // Remap returns object, so the result is cast back to the field's type; null passes
            // the cast.
            il.Emit(OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<FieldPlan>();
    }
}
