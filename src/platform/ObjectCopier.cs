using System.Collections;
using System.Reflection;

namespace Heliox.Platform;

/// <summary>Marks a non-public field as an authored per-object value that copies of a template carry.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute { }

/// <summary>
/// Copies template objects. A copy carries the template's children, behaviours and authored values
/// (public fields, and fields marked <see cref="AuthoredAttribute"/>); running state (other private
/// fields) starts from the behaviour's defaults. References that point inside the template (to its own
/// objects or their behaviours) are turned into references to the matching parts of the copy; references
/// to anything outside stay as they are. Lists and arrays are copied, never shared.
/// </summary>
public static class ObjectCopier
{
    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, null, map);
        foreach (var pair in map)
            if (pair.Key is Behaviour src)
                CopyFields(src, (Behaviour)pair.Value, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        dst.SetLocalQuiet(src.LocalPosition, src.LocalRotation, src.LocalScale, src.ActiveSelf);
        if (parent != null)
        {
            dst.AttachQuiet(parent);
        }
        foreach (var b in src.behaviours)
        {
            if (b.IsDestroyed) continue;
            var nb = (Behaviour)Activator.CreateInstance(b.GetType(), nonPublic: true);
            nb.Owner = dst;
            nb.EnabledQuiet = b.Enabled;
            dst.behaviours.Add(nb);
            if (nb is Rigidbody) dst.rigidbodies++;
            map[b] = nb;
        }
        foreach (var c in src.children)
            if (!c.IsDestroyed) CopyTree(c, dst, map);
        return dst;
    }

    private static void CopyFields(Behaviour src, Behaviour dst, Dictionary<object, object> map)
    {
        foreach (var f in AuthoredFields(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
        dst.OnCopied(src, o => Remap(o, map));
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Behaviour:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return value; // value types and shared immutable assets (clips, sprites)
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>The authored fields of a behaviour type: public instance fields and [Authored] ones, base types included.</summary>
    public static FieldInfo[] AuthoredFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute), false)) list.Add(f);
                }
            }
            var arr = list.ToArray();
            fieldCache[type] = arr;
            return arr;
        }
    }
}
