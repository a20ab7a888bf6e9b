/*
 * Turns an object or component into a copy of its game object's whole tree, in two passes.
 * CopyTree builds the new objects and records each source with its copy in a map; RemapFields then
 * uses the finished map to redirect component fields. Both run inside a Lifecycle construction
 * scope, so handlers first run when Activate wakes the complete tree at its final pose. A root
 * built from a registered template goes through Templates instead, and Match finds the requested
 * object's counterpart there.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Drift.Engine;

/// <summary>
/// Copies object trees. A tree built from a registered template is rebuilt by its builder; any other tree is copied
/// component by component, with references inside the tree pointing to the copies and lists and arrays copied.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position = null, Quaternion? rotation = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only game objects and components can be copied.", nameof(original)),
        };
        // A missing position or rotation falls back to the source's world pose, also when a parent
        // is given.
        var pos = position ?? sourceObject.Transform.Position;
        var rot = rotation ?? sourceObject.Transform.Rotation;

        if (sourceObject.TemplateName is { } template && sourceObject.Transform.Parent is null && Templates.Exists(template))
        {
            // A null result falls through to the component-by-component copy below.
            var built = Templates.Instantiate(template, pos, rot, parent);
            if (built is not null) return Match(original, sourceObject, built);
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        using (Lifecycle.BeginConstruction())
        {
            copy = CopyTree(sourceObject, map);
            // Remapping waits until the whole tree is copied, since a component may refer to an
            // object that comes later in the walk. Transforms are left out because CopyTree sets
            // their pose and parent itself.
            foreach (var pair in map)
                if (pair.Value is Component c && c is not Transform) RemapFields(c, map);
            if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
            // Set after parenting, so the world pose wins over the local one: a source at x = 5
            // copied under a parent at x = 10, with no position given, still ends at world x = 5.
            copy.Transform.SetPositionAndRotation(pos, rot);
        }
        // Components attached during construction were not woken, so the finished tree is woken
        // here.
        Lifecycle.Activate(copy);
        return (T)map[original];
    }

    private static T Match<T>(T original, GameObject sourceRoot, GameObject copyRoot) where T : EngineObject
    {
        if (original is GameObject) return (T)(EngineObject)copyRoot;
        // The component at the same index is tried first: index 2 in the source gives index 2 in
        // the rebuilt root if that is a T. Otherwise the first T on that root is used, and having
        // none throws.
        var index = sourceRoot.Components.IndexOf((Component)(EngineObject)original);
        return index >= 0 && index < copyRoot.Components.Count && copyRoot.Components[index] is T t
            ? t
            : copyRoot.GetComponent<T>() ?? throw new InvalidOperationException("The rebuilt template lacks the component.");
    }

    private static GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            // The new object already has its own transform, whose values were copied above.
            if (c is Transform || c.IsDestroyed) continue;
            var clone = c.CloneShallow();
            clone.ResetAfterClone();
            copy.AttachComponent(clone);
            map[c] = clone;
        }
        var t = source.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = CopyTree(t.GetChild(i).GameObject, map);
            // The child's local pose is already copied, so it must be kept as local values under
            // the new parent.
            child.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    /// <summary>
    /// Redirects references to copied objects; a reference to an object outside the tree is left
    /// alone, so source and copy share that target.
    /// </summary>
    private static void RemapFields(Component target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            if (typeof(Delegate).IsAssignableFrom(f.FieldType))
            {
                f.SetValue(target, null); // subscribers of the original are not the copy's
                continue;
            }
            if (value is EngineObject eo)
            {
                if (map.TryGetValue(eo, out var mapped)) f.SetValue(target, mapped);
                continue;
            }
            if (value is Array array)
            {
                // The array is copied even if it holds no engine objects, so writes to one do not
                // show in the other. For [a, x] with only a inside the tree, the result is [copy
                // of a, x].
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                f.SetValue(target, copy);
                continue;
            }
            // Only List<T> itself is copied; a field holding another collection, such as a
            // dictionary, is left as it is.
            if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                f.SetValue(target, copy);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up type by type because reflection on a derived type does not return the private
        // fields of its bases. It stops at Behaviour and Component, so their own fields are not
        // remapped.
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component); cur = cur.BaseType)
        {
            // Readonly fields of a class type are included, since a readonly list or array needs
            // its own copy too.
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || f.FieldType.IsClass) fields.Add(f);
        }
        return fields.ToArray();
    });
}
