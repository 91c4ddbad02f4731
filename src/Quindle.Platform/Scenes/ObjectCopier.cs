using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quindle.Platform.Scenes;

/// <summary>
/// Deep copy of an object tree. Every component is constructed fresh (so its field initialisers run), then its
/// public fields and its [Serialized] fields are copied. References to objects, transforms or components inside the
/// copied tree point at their copies; references outside it are kept. Arrays and lists are copied element by element.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private static readonly ConcurrentDictionary<Type, bool> PlainArrayCache = new();

    public static GameObject Copy(GameHost host, GameObject original, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(host, original, null, scene, map, pairs);
        foreach (var (source, copy) in pairs)
        {
            foreach (var f in FieldsOf(source.GetType()))
            {
                f.SetValue(copy, Remap(f.GetValue(source), map));
            }

            copy.enabled = source.enabled;
        }

        return root;
    }

    private static GameObject CopyTree(GameHost host, GameObject source, Transform? parent, Scene scene, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = host.CreateObjectInternal(source.name, scene);
        copy.tag = source.tag;
        copy.layer = source.layer;
        if (!source.activeSelf)
        {
            copy.SetActive(false);
        }

        copy.transform.SetParent(parent, worldPositionStays: false);
        copy.transform.CopyLocalFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source.Components)
        {
            if (c.Destroyed)
            {
                continue;
            }

            var cc = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"Cannot copy {c.GetType().Name}."));
            // Fields are filled in before anything runs: creation waits until the whole copy is built.
            cc.enabled = c.enabled;
            copy.Attach(cc, awakeNow: false);
            map[c] = cc;
            pairs.Add((c, cc));
        }

        foreach (var child in source.transform.Children.ToArray())
        {
            CopyTree(host, child.gameObject, copy.transform, scene, map, pairs);
        }

        return copy;
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
            case Array array when IsPlainArray(array.GetType()):
                // Nothing in it can point into the copied tree (a renderer's materials, a rider's numbers).
                return array.Clone();
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(Remap(array.GetValue(i), map), i);
                    }

                    return copy;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, map));
                    }

                    return copy;
                }

            default:
                return value;
        }
    }

    /// <summary>
    /// A one-dimensional array whose elements each copy as themselves: values, or a sealed class that is none of
    /// object, component or transform, nor an array or list to copy in turn.
    /// </summary>
    private static bool IsPlainArray(Type arrayType) => PlainArrayCache.GetOrAdd(arrayType, static t =>
    {
        var e = t.GetElementType()!;
        return t.IsSZArray && (e.IsValueType || (e.IsSealed && !e.IsArray && !e.IsGenericType
            && !typeof(GameObject).IsAssignableFrom(e) && !typeof(Component).IsAssignableFrom(e) && !typeof(Transform).IsAssignableFrom(e)));
    });

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotCopiedAttribute)) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))
                {
                    result.Add(f);
                }
            }
        }

        return result.ToArray();
    });
}
