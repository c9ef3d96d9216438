using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ironshift.Engine.Core;

/// <summary>
/// How to copy one template: its objects in order, their components, and for each component type the fields
/// that may point into the template (engine objects, arrays, lists, delegates). Built once per template and
/// kept on it until its own tree's structure changes (a component or a child added or removed anywhere under its
/// root: the root's stamp moves on); a copy then reads the current field values through compiled accessors, so
/// <c>Instantiate</c> walks no reflection per call. Scene objects copied as templates get a fresh plan each time
/// (their type plans are still shared).
/// </summary>
internal sealed class CopyPlan
{
    // Stamps handed to template roots whose tree changed; a plan remembers the stamp its root had.
    private static int s_stamps;

    private readonly GameObject _root;
    private readonly int _stamp;
    private readonly int[] _nodeSlot;                // slot of each node's object (its transform is the next one)
    private readonly GameObject[] _nodes;            // pre-order
    private readonly int[] _parentOf;                // index into _nodes, -1 for the root
    private readonly Entry[] _components;            // every copied component, node by node in list order
    private readonly int[] _componentCount;          // components each node's copy gets, its transform included
    private readonly Dictionary<EngineObject, int> _slotOf;
    private readonly int _slotCount;

    // The scratch of the last copy, kept for the next one. A copy takes it for its own length, so a copy made
    // meanwhile (from a copied component's callback, or another game on another thread) makes its own.
    private Scope? _spare;

    private readonly struct Entry(int node, Component source, int slot, TypePlan type)
    {
        public readonly int Node = node;
        public readonly Component Source = source;
        public readonly int Slot = slot;
        public readonly TypePlan Type = type;
    }

    /// <summary>Called whenever a template part gains or loses a component or a child: the plans of that tree
    /// (its root's and any of its parts') are rebuilt on next use.</summary>
    internal static void StructureChanged(Transform? part)
    {
        if (part == null) return;
        var root = part.Root.GameObject;
        root._structureStamp = Interlocked.Increment(ref s_stamps);
    }

    public static CopyPlan For(GameObject template)
    {
        if (!template.IsTemplate) return new CopyPlan(template, template, 0);
        var root = template.Transform.Root.GameObject;
        int stamp = root._structureStamp;
        var plan = template._copyPlan;
        if (plan == null || plan._stamp != stamp || !ReferenceEquals(plan._root, root))
            template._copyPlan = plan = new CopyPlan(template, root, stamp);
        return plan;
    }

    private CopyPlan(GameObject source, GameObject root, int stamp)
    {
        _root = root;
        _stamp = stamp;
        var nodeSlots = new List<int>();
        var componentCounts = new List<int>();
        var nodes = new List<GameObject>();
        var parents = new List<int>();
        var entries = new List<Entry>();
        _slotOf = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        int slots = 0;
        Collect(source, -1);
        _nodeSlot = nodeSlots.ToArray();
        _componentCount = componentCounts.ToArray();
        _nodes = nodes.ToArray();
        _parentOf = parents.ToArray();
        _components = entries.ToArray();
        _slotCount = slots;

        void Collect(GameObject go, int parent)
        {
            int index = nodes.Count;
            nodes.Add(go);
            parents.Add(parent);
            nodeSlots.Add(slots);
            _slotOf[go] = slots++;
            _slotOf[go.Transform] = slots++;
            int count = 1;
            foreach (var c in go._components)
            {
                if (c is Transform || c.IsRemoved) continue;
                _slotOf[c] = slots;
                entries.Add(new Entry(index, c, slots++, TypePlan.Of(c.GetType())));
                count++;
            }
            componentCounts.Add(count);
            foreach (var child in go.Transform._children) Collect(child.GameObject, index);
        }
    }

    /// <summary>A new template (outside every world) copied from the source as it is now.</summary>
    public GameObject Copy()
    {
        var scope = Interlocked.Exchange(ref _spare, null) ?? new Scope(_slotOf, _slotCount, _nodes.Length);
        try
        {
            return CopyInto(scope.Table, scope.Made, scope);
        }
        finally
        {
            // Nothing of the copy is kept here once it is made.
            Array.Clear(scope.Table);
            Array.Clear(scope.Made);
            Volatile.Write(ref _spare, scope);
        }
    }

    private GameObject CopyInto(EngineObject[] table, GameObject[] made, Scope scope)
    {
        var nodes = _nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var source = nodes[i];
            var copy = GameObject.CreateCopy(source.Name, _componentCount[i], source.Transform._children.Count);
            if (_parentOf[i] >= 0) copy.Transform.SetParentRaw(made[_parentOf[i]].Transform);
            copy.TagRaw = source.Tag;
            copy.Layer = source.Layer;
            copy.IsStatic = source.IsStatic;
            copy.ActiveSelfRaw = source.ActiveSelf;
            copy.Transform.CopyLocalFrom(source.Transform);
            made[i] = copy;
            int slot = _nodeSlot[i];
            table[slot] = copy;
            table[slot + 1] = copy.Transform;
        }
        var components = _components;
        for (int i = 0; i < components.Length; i++)
        {
            ref readonly var e = ref components[i];
            var clone = e.Source.CloneShallow();
            var owner = made[e.Node];
            clone._gameObject = owner;
            clone.IsRemoved = false;
            if (clone is Behaviour b)
            {
                b._awoken = false; b._started = false; b._activeEnabled = false; b._startQueued = false; b._liveIndex = -1;
            }
            owner._components.Add(clone);
            table[e.Slot] = clone;
        }
        for (int i = 0; i < components.Length; i++)
            components[i].Type.Remap(components[i].Source, (Component)table[components[i].Slot], scope);
        for (int i = 0; i < components.Length; i++)
            ((Component)table[components[i].Slot]).OnCopied(components[i].Source);
        return made[0];
    }

    /// <summary>One copy in progress: where each part of the template went.</summary>
    internal sealed class Scope(Dictionary<EngineObject, int> slotOf, int slots, int nodes)
    {
        public readonly EngineObject[] Table = new EngineObject[slots];
        public readonly GameObject[] Made = new GameObject[nodes];
        public object Map(EngineObject original) => slotOf.TryGetValue(original, out int slot) ? Table[slot] : original;
    }
}

/// <summary>Marks an engine component's field that a template copy keeps as the shallow copy left it (the same
/// object as the original's): the component itself sees to it in <see cref="Component.OnCopied"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeepOnCopyAttribute : Attribute { }

/// <summary>The fields of one component type that a copy must look at, with compiled accessors.</summary>
internal sealed class TypePlan
{
    private static readonly ConcurrentDictionary<Type, TypePlan> Plans = new();
    private static readonly ConcurrentDictionary<Type, Func<object, CopyPlan.Scope, object>?> ListCopiers = new();

    private enum Kind : byte { Engine, Array, List, Delegate, Any }

    private readonly struct Slot(Kind kind, Type fieldType, Func<object, object?> get, Action<object, object?> set, Func<object, CopyPlan.Scope, object>? copyList)
    {
        public readonly Kind Kind = kind;
        public readonly Type FieldType = fieldType;
        public readonly Func<object, object?> Get = get;
        public readonly Action<object, object?> Set = set;
        public readonly Func<object, CopyPlan.Scope, object>? CopyList = copyList;
    }

    private readonly Slot[] _slots;

    private TypePlan(Type type)
    {
        var slots = new List<Slot>();
        for (var c = type; c != null && c != typeof(Behaviour) && c != typeof(Component); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (KindOf(f.FieldType) is not { } kind || f.IsDefined(typeof(KeepOnCopyAttribute), false)) continue;
                slots.Add(new Slot(kind, f.FieldType, Getter(f), Setter(f), kind == Kind.List ? ListCopier(f.FieldType) : null));
            }
        _slots = slots.ToArray();
    }

    public static TypePlan Of(Type type) => Plans.GetOrAdd(type, static t => new TypePlan(t));

    /// <summary>Points the clone's references into the template at the copy's parts; arrays and lists are copied
    /// (so copies never share them), delegates cleared (subscriptions belong to the original).</summary>
    public void Remap(Component original, Component clone, CopyPlan.Scope scope)
    {
        var slots = _slots;
        for (int i = 0; i < slots.Length; i++)
        {
            ref readonly var s = ref slots[i];
            var value = s.Get(original);
            if (value == null) continue;
            var kind = s.Kind == Kind.Any ? KindOfValue(value) : s.Kind;
            object? replaced = kind switch
            {
                Kind.Delegate => null,
                Kind.Engine => scope.Map((EngineObject)value),
                Kind.Array => CopyArray((Array)value, scope),
                Kind.List => CopyList(value, s, scope),
                _ => value,
            };
            if (!ReferenceEquals(replaced, value)) s.Set(clone, replaced);
        }
    }

    private static Kind? KindOf(Type t)
    {
        if (t.IsValueType || t == typeof(string) || t.IsPointer || t.IsByRef) return null;
        if (typeof(Delegate).IsAssignableFrom(t)) return Kind.Delegate;
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.Engine;
        if (t.IsSZArray) return Kind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (t == typeof(object) || t.IsInterface || t == typeof(Array)) return Kind.Any;
        return null;   // a class that can hold none of these: the shallow copy already has it
    }

    private static Kind KindOfValue(object value) => value switch
    {
        Delegate => Kind.Delegate,
        EngineObject => Kind.Engine,
        Array a when a.GetType().IsSZArray => Kind.Array,
        _ when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>) => Kind.List,
        _ => (Kind)255,
    };

    private static object CopyArray(Array array, CopyPlan.Scope scope)
    {
        if (array.Length == 0) return array;   // nothing in it to change: copies may share it
        var copy = (Array)array.Clone();
        if (copy is object[] refs && typeof(EngineObject).IsAssignableFrom(array.GetType().GetElementType()))
            for (int i = 0; i < refs.Length; i++)
                if (refs[i] is EngineObject e) refs[i] = scope.Map(e);
        return copy;
    }

    private static object CopyList(object list, in Slot slot, CopyPlan.Scope scope)
    {
        var type = list.GetType();
        // A subclass of a list is the game's own type: it is left as the shallow copy has it.
        var copier = slot.Kind == Kind.List ? (type == slot.FieldType ? slot.CopyList : null) : ListCopiers.GetOrAdd(type, ListCopier);
        return copier != null ? copier(list, scope) : list;
    }

    private static Func<object, CopyPlan.Scope, object>? ListCopier(Type listType)
    {
        if (!listType.IsGenericType || listType.GetGenericTypeDefinition() != typeof(List<>)) return null;
        var item = listType.GetGenericArguments()[0];
        var method = typeof(TypePlan).GetMethod(nameof(CopyTypedList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item);
        return method.CreateDelegate<Func<object, CopyPlan.Scope, object>>();
    }

    private static object CopyTypedList<T>(object source, CopyPlan.Scope scope)
    {
        // The copy keeps the original's room as well as its items: a list made with room for its peak (a hit
        // list, a scratch list) must not grow on its copy's first busy frame.
        var original = (List<T>)source;
        var copy = new List<T>(original.Capacity);
        copy.AddRange(original);
        if (typeof(EngineObject).IsAssignableFrom(typeof(T)))
        {
            var span = CollectionsMarshal.AsSpan(copy);
            for (int i = 0; i < span.Length; i++)
                if (span[i] is EngineObject e) span[i] = (T)scope.Map(e);
        }
        return copy;
    }

    // ---- compiled field access (fields may be private or read-only: the copy sets them as the original had them) ----

    private static Func<object, object?> Getter(FieldInfo f)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return f.GetValue;
        var m = new DynamicMethod("get_" + f.Name, typeof(object), new[] { typeof(object) }, typeof(TypePlan).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldfld, f);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Func<object, object?>>();
    }

    private static Action<object, object?> Setter(FieldInfo f)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return f.SetValue;
        var m = new DynamicMethod("set_" + f.Name, null, new[] { typeof(object), typeof(object) }, typeof(TypePlan).Module, skipVisibility: true);
        var il = m.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, f.FieldType);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return m.CreateDelegate<Action<object, object?>>();
    }
}
