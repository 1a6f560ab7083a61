using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Lanesplit.Platform;

/// <summary>
/// Deep copies of object trees. Every component is copied field by field; references to objects and
/// components inside the copied tree are pointed at their copies, arrays and lists are copied, values that
/// implement <see cref="ICloneable"/> are cloned, and everything else (meshes, materials, clips, shared data)
/// is shared with the original. The copies wake only after the whole tree exists.
/// </summary>
internal static class ObjectCloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var engine = Engine.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        engine.BeginDeferredActivation();
        GameObject copy;
        try
        {
            copy = CopyNode(original, parent, map, isRoot: true);
            if (position.HasValue) copy.transform.position = position.Value;
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
            foreach (var pair in map)
                if (pair.Key is Component src && src is not Transform)
                {
                    var dst = (Component)pair.Value;
                    Remap(dst, map);
                    dst.OnCloned(src);
                }
        }
        finally
        {
            engine.EndDeferredActivation();
        }
        return copy;
    }

    /// <summary>The component of the copy that sits where <paramref name="original"/> sits on the copied root.</summary>
    public static T Counterpart<T>(T original, GameObject copyRoot) where T : Component
    {
        int index = original.gameObject.ComponentList.IndexOf(original);
        return (T)copyRoot.ComponentList[index];
    }

    static GameObject CopyNode(GameObject src, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var dst = new GameObject(src.name, parent);
        dst.tag = src.tag;
        dst.layer = src.layer;
        if (!src.activeSelf) dst.SetActive(false);
        dst.transform.CopyLocalFrom(src.transform);
        if (isRoot && parent == null)
        {
            // A copied root keeps the original's world pose.
            dst.transform.position = src.transform.position;
            dst.transform.rotation = src.transform.rotation;
        }
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = c.ShallowCopy();
            map[c] = cc;
            dst.AddComponent(cc);
        }
        foreach (var child in src.transform.ChildList)
            if (!child.gameObject.destroyed) CopyNode(child.gameObject, dst.transform, map, false);
        return dst;
    }

    static void Remap(object target, Dictionary<object, object> map)
    {
        foreach (var f in Fields(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = MapValue(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    static object? MapValue(object v, Type declared, Dictionary<object, object> map)
    {
        if (v is GameObject or Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is string || v.GetType().IsValueType) return v;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            var et = arr.GetType().GetElementType()!;
            if (!et.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(MapValue(e, et, map), i);
                }
            return copy;
        }
        var vt = v.GetType();
        if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(vt)!;
            var et = vt.GetGenericArguments()[0];
            foreach (var e in (IList)v) list.Add(e == null ? null : MapValue(e, et, map));
            return list;
        }
        if (v is ICloneable cl) return cl.Clone();
        return v;
    }

    static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Game fields only: the engine's own bookkeeping in Platform base classes is reset, not copied.
            for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            {
                if (k.Assembly == typeof(Component).Assembly && k.Namespace == typeof(Component).Namespace && IsEngineBase(k)) continue;
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || f.FieldType.IsArray || IsList(f.FieldType)) list.Add(f);
            }
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static bool IsEngineBase(Type k) => k == typeof(Component) || k == typeof(Behaviour);
}
