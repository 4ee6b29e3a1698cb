/*
 * Copies an object tree in two passes that share one map from originals to copies. CopyHierarchy
 * first creates all objects and components and records them; only then does CopyFields fill the
 * components, so a field may refer to an object that comes later in the tree. CopyValue decides
 * for each value whether to redirect it through the map, copy it or share it. AuthoredFields picks
 * the component fields by reflection and caches them per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copies of object hierarchies. Every component is copied with its authored fields (public, or marked
/// <see cref="AuthoredAttribute"/>); references to objects or components inside the copied hierarchy point to
/// their copies, references outside stay; lists and arrays are copied; nested records marked [Serializable] are
/// copied; anything else (meshes, materials, settings shared by many) is shared.
/// </summary>
public static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies the hierarchy detached: the copy belongs to no scene.</summary>
    public static SceneObject Clone(SceneObject original)
    {
        // Keys compare by identity, so two distinct records that are Equal still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyHierarchy(original, null, map);
        // Iterates over a snapshot, because CopyFields adds nested records to the map during the
        // loop.
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc) CopyFields(fc, (Component)to, map);
        return copy;
    }

    static SceneObject CopyHierarchy(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.name) { tag = src.tag, layer = src.layer };
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        // Mapped separately from its object, since fields may hold the Transform itself.
        map[src.transform] = dst.transform;
        if (parent is not null) dst.transform.SetParent(parent, worldPositionStays: false);
        // Local values are set after parenting, so they end up equal to the source's whatever
        // SetParent did.
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            // A destroyed component gets no map entry, so fields that refer to it keep pointing at
            // the original.
            if (c.isDestroyed) continue;
            // Needs a parameterless constructor, which may be non-public. Fields that are not
            // authored keep what it and the initializers set.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Copied by hand because its backing field lives in Component, where AuthoredFields
            // stops.
            cc.enabled = c.enabled;
            map[c] = cc;
            dst.AddComponent(cc);
        }
        foreach (var child in src.transform.children)
            CopyHierarchy(child.sceneObject, dst.transform, map);
        return dst;
    }

    /// <summary>Fields copied by cloning and written by scene files, base class first.</summary>
    public static FieldInfo[] AuthoredFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var chain = new Stack<Type>();
        // Stopping at Component keeps the runner's bookkeeping out of copies. The stack reverses
        // the walk: for C : B : Component it pushes C, then B, and yields B first.
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType) chain.Push(k);
        var fields = new List<FieldInfo>();
        // Each level is asked for its own fields only, as reflection on a derived type leaves out
        // private fields of its bases.
        foreach (var k in chain)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly and const fields are skipped even when marked as authored.
                if (f.IsInitOnly || f.IsLiteral || f.GetCustomAttribute<NotAuthoredAttribute>() is not null) continue;
                if (f.IsPublic || f.GetCustomAttribute<AuthoredAttribute>() is not null) fields.Add(f);
            }
        return fields.ToArray();
    });

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in AuthoredFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        // The boxed value is written whole into the target field; its own fields are not walked.
        if (type.IsValueType) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            var elem = type.GetElementType()!;
            // Arrays and lists are not entered in the map, so two fields sharing one get separate
            // copies.
            var dst = Array.CreateInstance(elem, src.Length);
            for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), elem, map), i);
            return dst;
        }
        // Matches List<T> exactly, not types derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var dst = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) dst.Add(CopyValue(item, elem, map));
            return dst;
        }
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && type.GetConstructor(Type.EmptyTypes) is not null
            && !typeof(Delegate).IsAssignableFrom(type))
        {
            if (map.TryGetValue(value, out var done)) return done;
            var dst = Activator.CreateInstance(type)!;
            // Recorded before its fields are filled, so records that refer to each other end the
            // recursion, and a record shared by two fields stays shared among the copies.
            map[value] = dst;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(dst, CopyValue(f.GetValue(value), f.FieldType, map));
            return dst;
        }
        return value;
    }
}
