/*
 * Copying runs in three passes over one shared CopyMap. CloneTree first builds the new objects top
 * down, recording each original with its copy and collecting the cloned components. FixFields then
 * goes through those components' fields, and Remap decides for each value whether it is swapped,
 * duplicated, dropped or kept. Last, each component's CallCopied receives the finished map.
 * Engine's instantiate methods use the result, and place and adopt the copy themselves.
 */
using System.Collections;
using System.Reflection;

namespace Popforge.Platform.Core;

/// <summary>Marks a plain class held in a component field as part of the component: copies get their own instance.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CopyByValueAttribute : Attribute
{
}

/// <summary>Original → copy of every object, transform and component of one copied tree.</summary>
public sealed class CopyMap
{
    /// <summary>
    /// Keyed by reference, so two originals that compare equal through an Equals override still
    /// keep separate copies.
    /// </summary>
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree, else the original itself.</summary>
    public T Map<T>(T original) where T : class => original is not null && map.TryGetValue(original, out var c) ? (T)c : original!;

    public bool Contains(object original) => map.ContainsKey(original);
}

/// <summary>
/// Copies object trees with every component and field value. References that point inside the copied tree
/// point to the copies; references outside keep pointing where they did. Lists and arrays get their own
/// storage; delegates are not copied; plain classes marked <see cref="CopyByValueAttribute"/> are copied too.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Static and so shared by engines on different threads, which is why FieldsOf takes a lock on
    /// it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static (SceneObject Copy, CopyMap Map) Copy(SceneObject original)
    {
        if (original.destroyed) throw new InvalidOperationException($"cannot copy '{original.Name}': it was destroyed");
        var map = new CopyMap();
        var comps = new List<Component>();
        var copy = CloneTree(original, map, comps);
        // Must wait until the whole tree is cloned: a field of the first component may point to an
        // object deep in a later child, which is in the map only then.
        foreach (var c in comps) FixFields(c, map);
        // A separate loop, so a hook that follows a reference to another copied component finds
        // that one's fields already remapped. A hook that throws is logged and the rest still run.
        foreach (var c in comps)
        {
            try
            {
                c.CallCopied(map);
            }
            catch (Exception e)
            {
                Log.Error($"copying '{c.SceneObject.Name}' ({c.GetType().Name}) failed: {e}");
            }
        }
        return (copy, map);
    }

    private static SceneObject CloneTree(SceneObject src, CopyMap map, List<Component> comps)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        map.map[src] = dst;
        map.map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            var c2 = c.CloneRaw();
            c2.SceneObject = dst;
            dst.components.Add(c2);
            map.map[c] = c2;
            comps.Add(c2);
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = CloneTree(child.SceneObject, map, comps);
            dst.Transform.AddChildRaw(childCopy.Transform);
        }
        return dst;
    }

    private static void FixFields(object target, CopyMap map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            var fixedValue = Remap(value, map);
            // A struct arrives boxed and Remap hands back the same box, so only values that were
            // really replaced are written.
            if (!ReferenceEquals(value, fixedValue)) f.SetValue(target, fixedValue);
        }
    }

    private static object? Remap(object? value, CopyMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.map.TryGetValue(value, out var c) ? c : value;
            // A delegate stays bound to its target, so a kept one would call into the original.
            // Inside a list the slot remains: three delegates become three nulls.
            case Delegate:
                return null;
            case SceneEvent e:
                return e.CopyFor(map);
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                // Clone has already copied value elements; only reference elements need remapping
                // one by one.
                if (!et.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                }
                return copy;
            }
            // Matches List<T> itself only; a Dictionary, for example, falls through and stays
            // shared with the original.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // Count is only the starting capacity here; the new list is empty until the loop
                // fills it.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
        }
        var t = value.GetType();
        // The attribute is inherited, so a class derived from a marked one is copied too.
        if (!t.IsValueType && t.GetCustomAttribute<CopyByValueAttribute>() is not null)
        {
            // Clones without running a constructor, then remaps the clone's own fields, which may
            // hold further marked objects.
            var copy = memberwiseClone.Invoke(value, null)!;
            FixFields(copy, map);
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Climbs base by base because reflection on a derived type leaves out its bases'
            // private fields. It stops before Component, whose own fields are not remapped;
            // CloneTree sets SceneObject itself.
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            {
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
                    if (ft.IsValueType && !ContainsReferences(ft)) continue;
                    list.Add(f);
                }
            }
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }

    /// <summary>
    /// Looks one level deep: a struct whose field is another struct counts as holding references,
    /// even if neither does.
    /// </summary>
    private static bool ContainsReferences(Type valueType)
    {
        // Numeric structs (vectors, colours, quaternions) hold no references and copy as they are.
        return valueType.Namespace != "System.Numerics" && valueType != typeof(Color) && valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum);
    }
}
