/*
 * Keeps object trees outside the scenes and turns them, or live trees, into new live objects.
 * Clone works in passes: CopyTree creates the objects and still unattached component clones,
 * FixReferences redirects their fields, and only then are the components attached. The passes
 * share a map from source to copy and a list of component pairs in tree order. Which fields need
 * redirecting is found by reflection and cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A stored object tree that is never updated or drawn; instantiating it makes a fresh deep copy with
/// its components' field values, references inside the tree pointing at the copies.
/// </summary>
public sealed class Template
{
    public Template(string name) : this(Runtime.Current, name) { }

    /// <summary>
    /// The template flag keeps the root out of the scene's roots and makes AddComponent skip the
    /// lifecycle.
    /// </summary>
    public Template(Runtime runtime, string name) => Root = new SceneObject(runtime, name, template: true);

    public SceneObject Root { get; }
    public string Name => Root.Name;

    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(Root, parent, worldPositionStays);

    public override string ToString() => Name;
}

/// <summary>Implemented by field values that must be copied, not shared, when an object tree is copied.</summary>
public interface ICloneWithTree
{
    /// <summary>
    /// Remap gives the copy for something inside the copied tree and returns anything else
    /// unchanged, null included. The result is stored back in the same field or array slot, so it
    /// must fit that type.
    /// </summary>
    object CloneWithTree(Func<object?, object?> remap);
}

public static class ObjectCloner
{
    /// <summary>
    /// Shared by all runtimes, which may run on different threads, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Deep-copies a template or a live object tree into the runtime's active scene.</summary>
    public static SceneObject Clone(SceneObject source, Transform? parent, bool worldPositionStays)
    {
        var runtime = source.Runtime;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to, SceneObject owner)>();
        SceneObject root;
        using (runtime.Lifecycle.Batch())
        {
            root = CopyTree(source, runtime, map, pairs);
            object? Remap(object? v) => v != null && map.TryGetValue(v, out var m) ? m : v;
            // Needs the finished map: a component on the root may refer to one on its last child,
            // which is copied later.
            foreach (var (from, to, _) in pairs) FixReferences(to, Remap);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays);
            // Attaching comes last because AddComponent reports the component to the lifecycle,
            // which should see redirected fields and the final parent.
            foreach (var (_, to, owner) in pairs) owner.AddComponent(to);
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Runtime runtime, Dictionary<object, object> map,
        List<(Component, Component, SceneObject)> pairs)
    {
        var copy = new SceneObject(runtime, src.Name, template: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.ComponentList)
        {
            // A destroyed component gets no map entry, so references to it keep pointing at the
            // source's component.
            if (c.Destroyed) continue;
            // The clone must have no owner yet, or AddComponent throws when Clone attaches it.
            var clone = c.ShallowCopy();
            map[c] = clone;
            pairs.Add((c, clone, copy));
        }
        for (var i = 0; i < src.Transform.ChildCount; i++)
        {
            // The constructor first makes the child a root of the active scene; SetParent then
            // moves it under its copied parent.
            var child = CopyTree(src.Transform.GetChild(i).Owner, runtime, map, pairs);
            child.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        // Activity last, so inactive children are parented before they go dark.
        copy.SetActive(src.ActiveSelf);
        return copy;
    }

    private static void FixReferences(Component target, Func<object?, object?> remap)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value == null) continue;
            var replaced = RemapValue(value, remap);
            // Unchanged values come back as the same reference, boxed ones included, so they are
            // not written again.
            if (!ReferenceEquals(replaced, value)) f.SetValue(target, replaced);
        }
    }

    private static object? RemapValue(object value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return remap(value);
            case ICloneWithTree c:
                return c.CloneWithTree(remap);
            case Array records when typeof(ICloneWithTree).IsAssignableFrom(records.GetType().GetElementType()!):
            {
                var copy = (Array)records.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is ICloneWithTree item) copy.SetValue(item.CloneWithTree(remap), i);
                return copy;
            }
            // Copied even if no entry is remapped, so that source and clone never share the array.
            // An int[] falls through to the default case and stays as ShallowCopy left it.
            case Array arr when IsReferenceElement(arr.GetType().GetElementType()!):
            {
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++) copy.SetValue(remap(copy.GetValue(i)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                                 IsReferenceElement(value.GetType().GetGenericArguments()[0]):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(remap(item));
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsReferenceElement(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) ||
        t == typeof(object);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up level by level because reflection on a derived type does not return private
        // fields of its bases; DeclaredOnly avoids listing inherited ones twice.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                        BindingFlags.DeclaredOnly));
        // Drops plain value types such as int or float; generic structs stay, since they may
        // implement ICloneWithTree.
        return list.Where(f => !f.FieldType.IsValueType || f.FieldType.IsGenericType).ToArray();
    });
}
