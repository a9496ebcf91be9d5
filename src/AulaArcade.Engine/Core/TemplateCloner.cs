using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace AulaArcade.Engine;

/// <summary>
/// Deep copy of an object hierarchy. Component fields that point at objects, transforms or components inside
/// the copied hierarchy are re-pointed into the copy; lists and arrays are copied so copies never share them.
/// Everything else (pictures, clips, records) is shared.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        foreach (var (original, clone) in map.ToArray())
            if (original is Component oc) Repoint(oc, (Component)clone, map);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) dst.Transform.SetParent(parent, keepWorld: false);
        foreach (var c in src.ComponentList)
        {
            if (c.Destroyed) continue;
            var cc = c.CloneShallow();
            cc.GameObject = dst;
            dst.ComponentList.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children) CopyTree(child.GameObject, dst.Transform, map);
        return dst;
    }

    private static void Repoint(Component original, Component clone, Dictionary<object, object> map)
    {
        foreach (var f in Fields(original.GetType()))
        {
            var value = f.GetValue(original);
            if (value == null) continue;
            var mapped = MapValue(value, f.FieldType, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(clone, mapped);
        }
        if (clone is ICloneAware aware) aware.OnCloned(original);
    }

    private static object MapValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is GameObject or Transform or Component)
            return map.TryGetValue(value, out var m) ? m : value;
        if (value is string) return value;
        if (value is ITemplateValue owned) return owned.CopyForClone(v => MapValue(v, v.GetType(), map));
        if (value is Delegate d) return MapDelegate(d, map);
        if (value is Array arr && arr.Rank == 1)
        {
            var copy = (Array)arr.Clone();
            for (var i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null) copy.SetValue(MapValue(e, e.GetType(), map), i);
            }
            return copy;
        }
        var t = value.GetType();
        if (!t.IsGenericType) return value;
        var kind = t.GetGenericTypeDefinition();
        if (kind == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var e in (IList)value) list.Add(e == null ? null : MapValue(e, e.GetType(), map));
            return list;
        }
        // Maps and sets made at declaration would otherwise be one object shared by the template and every copy.
        if (kind == typeof(Dictionary<,>) || kind == typeof(OrderedDictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(t, t.GetProperty("Comparer")!.GetValue(value))!;
            foreach (DictionaryEntry e in (IDictionary)value)
                copy.Add(MapValue(e.Key, e.Key.GetType(), map), e.Value == null ? null : MapValue(e.Value, e.Value.GetType(), map));
            return copy;
        }
        if (kind == typeof(HashSet<>))
        {
            var copy = Activator.CreateInstance(t, t.GetProperty("Comparer")!.GetValue(value))!;
            var add = t.GetMethod("Add")!;
            foreach (var e in (IEnumerable)value) add.Invoke(copy, [e == null ? null : MapValue(e, e.GetType(), map)]);
            return copy;
        }
        return value;
    }

    /// <summary>A delegate bound to a component of the template is re-bound to the same component of the copy.</summary>
    internal static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var part in parts)
        {
            var target = part.Target;
            var mapped = target != null && map.TryGetValue(target, out var m)
                ? Delegate.CreateDelegate(part.GetType(), m, part.Method)
                : part;
            result = Delegate.Combine(result, mapped);
        }
        return result!;
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || true));
        return list.ToArray();
    });
}

/// <summary>
/// A value held by a component that must not be shared between a template and its copies (an event's listener list).
/// <paramref name="map"/> maps any value into the copy (objects, components and delegates of the copied hierarchy).
/// </summary>
internal interface ITemplateValue
{
    object CopyForClone(Func<object, object> map);
}

/// <summary>Lets a component fix up state of its own after it was copied from a template.</summary>
public interface ICloneAware
{
    void OnCloned(Component original);
}
