/*
 * Clones a game object and its children in two passes. Instantiate first has CopyTree build the
 * new objects and components, noting each source and its copy in a map, and only then has
 * CopySerialized fill the fields, with CopyValue looking up engine references in the finished map.
 * Registration, parenting, pose and the active-state refresh follow in that order, inside one
 * World batch. The per-type field lists are cached in static dictionaries.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Strata.Engine;

/// <summary>
/// Copies object trees. A component's copy is made new, so every field starts as its class sets it;
/// then what the engine serialises is copied over: public fields and fields marked
/// <see cref="SerializeFieldAttribute"/> (public fields marked <see cref="NonClonedAttribute"/> are
/// left out). References to objects inside the copied tree are redirected to their copies; lists,
/// arrays and dictionaries are copied, and plain serialisable records are copied deeply. Runtime
/// state held in other fields is never shared with a clone.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> SerializedFieldCache = new();
    /// <summary>
    /// MemberwiseClone is protected, so copying a record of arbitrary type has to reach it through
    /// reflection.
    /// </summary>
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        // Given a component, the whole object that holds it is cloned, children included.
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only game objects and components can be instantiated.", nameof(original)),
        };
        // Keys match by identity, so two distinct sources stay distinct even if their types define
        // equality otherwise.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        bool asAsset = World.BuildingAssets;
        var copy = CopyTree(sourceRoot, map, asAsset);

        World.BeginBatch();
        try
        {
            // Needs the complete map: were fields filled during CopyTree, a reference to a sibling
            // not yet copied would still point into the source tree.
            foreach (var (src, dst) in map.ToArray())
                if (src is Component sc && dst is Component dc) CopySerialized(sc, dc, map);
            Register(copy);
            if (parent != null)
            {
                copy.Transform.SetParentRawForClone(parent);
            }
            var t = copy.Transform;
            // An explicit position wins. Without one, the source's world position is assigned only
            // if there is a parent and worldPositionStays is true; otherwise no position is set
            // here. Rotation follows the same rule. Both come after parenting, so that the new
            // parent cannot shift them.
            if (position.HasValue) t.Position = position.Value;
            else if (parent != null && worldPositionStays) t.Position = sourceRoot.Transform.Position;
            if (rotation.HasValue) t.Rotation = rotation.Value;
            else if (parent != null && worldPositionStays) t.Rotation = sourceRoot.Transform.Rotation;
            World.RefreshActiveForClone(copy);
        }
        finally { World.EndBatch(); }

        if (original is GameObject) return (T)(object)copy;
        // The map gives the counterpart of the very component passed in, even when its object
        // holds several of that type.
        return (T)map[original];
    }

    private static void Register(GameObject go)
    {
        World.Register(go);
        foreach (var c in go.Transform.Children) Register(c.GameObject);
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map, bool asAsset)
    {
        var dst = new GameObject(src.Name, src.ActiveSelf, asAsset) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        foreach (var c in src.ComponentList)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // the old reference.
            if (c.IsDestroyed) continue;
            // Runs the parameterless constructor, public or not, which gives unserialised fields
            // their class defaults. A component type without one makes this throw.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AttachComponent(cc);
            // Must be in place before the loop below attaches children to dst.Transform.
            if (cc is Transform t) dst.Transform = t;
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            var cd = CopyTree(child.GameObject, map, asAsset);
            dst.Transform.AddChildRaw(cd.Transform);
        }
        return dst;
    }

    /// <summary>Copies the serialised fields of <paramref name="src"/> into its fresh copy.</summary>
    private static void CopySerialized(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in SerializedFields(src.GetType()))
        {
            var v = f.GetValue(src);
            // Null is written too, replacing any default the constructor set.
            f.SetValue(dst, v == null ? null : CopyValue(v, map, 0));
        }
    }

    private static object? CopyValue(object v, Dictionary<object, object> map, int depth)
    {
        // Ends the recursion on records that refer to each other in a cycle: values at depth 0 to
        // 16 are examined, and one at depth 17 is shared with the source.
        if (depth > 16) return v;
        switch (v)
        {
            case string or Delegate or Type: return v;
            // Engine objects are never copied here: one inside the cloned tree becomes its copy,
            // one outside it stays a shared reference.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum) return v;
        if (v is Array arr)
        {
            var et = type.GetElementType()!;
            // These elements hold no references, so a shallow clone is already a full copy.
            if (et.IsPrimitive || et.IsEnum) return arr.Clone();
            var na = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) { var e = arr.GetValue(i); na.SetValue(e == null ? null : CopyValue(e, map, depth + 1), i); }
            return na;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var nl = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var e in src) nl.Add(e == null ? null : CopyValue(e, map, depth + 1));
            return nl;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var nd = (IDictionary)Activator.CreateInstance(type)!;
            // Keys go through CopyValue as well, so an entry keyed by an object in the tree is
            // found under that object's copy.
            foreach (DictionaryEntry e in src) nd[CopyValue(e.Key, map, depth + 1)!] = e.Value == null ? null : CopyValue(e.Value, map, depth + 1);
            return nd;
        }
        if (type.IsValueType)
        {
            // An unmarked struct is copied by value only; objects it refers to remain shared.
            if (!type.IsDefined(typeof(SerializableAttribute), false)) return v;
            object boxed = v;
            CopyFieldsInPlace(boxed, map, depth);
            return boxed;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            // Runs no constructor. The shallow clone still shares its inner objects until the next
            // line replaces them, and that covers all instance fields, private ones included, not
            // just the serialised set.
            var clone = CloneMethod.Invoke(v, null)!;
            CopyFieldsInPlace(clone, map, depth);
            return clone;
        }
        // Instances of classes not marked serialisable are shared between source and clone.
        return v;
    }

    private static void CopyFieldsInPlace(object obj, Dictionary<object, object> map, int depth)
    {
        foreach (var f in AllFields(obj.GetType()))
        {
            var fv = f.GetValue(obj);
            if (fv == null) continue;
            var nv = CopyValue(fv, map, depth + 1);
            if (!ReferenceEquals(nv, fv)) f.SetValue(obj, nv);
        }
    }

    /// <summary>What the engine serialises: public fields and fields marked to be, minus public ones marked not to be cloned.</summary>
    private static FieldInfo[] SerializedFields(Type type) => SerializedFieldCache.GetOrAdd(type, static t =>
        AllFields(t).Where(f => (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && !f.IsDefined(typeof(NonClonedAttribute))).ToArray());

    private static FieldInfo[] AllFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types one by one because reflection on a derived type omits private
        // fields of its bases. Stopping at EngineObject keeps that class's own fields out of the
        // copy.
        for (var x = t; x != null && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
