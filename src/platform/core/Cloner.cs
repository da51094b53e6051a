using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;

namespace Studio.Platform.Core;

/// <summary>
/// Deep copies of template objects. Every object, child and component is copied with its field values;
/// a field that points at a part of the template points at the copy's own part afterwards, other
/// references (meshes, materials, outside objects) stay shared. Lists and arrays of scene parts are copied
/// with their elements remapped.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, Copier> s_copiers = new();

    /// <summary>
    /// What cloning one component type takes, made once per type: a constructor call and a field copier
    /// compiled to IL, so a clone pays neither reflection nor boxing for plain fields.
    /// </summary>
    private sealed record Copier(Func<Component> Create, Action<Component, Component, CloneMap> CopyFields);

    /// <summary>A template component, its copy, and the copier of their type (looked up once per clone).</summary>
    private readonly record struct Pair(Component From, Component To, Copier Copier);

    // The pair list and map of the last finished clone, reused by the next; a clone made while another is
    // being made (from a component's clone hook) takes fresh ones. The map is lent to the hooks for the
    // clone's duration only.
    private static List<Pair>? s_sparePairs;
    private static CloneMap? s_spareMap;

    // The last clone name made, so cloning one template many times builds its name once.
    private static (string Template, string Clone) s_lastName = ("", "(Clone)");

    internal static SceneObject Clone(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool active)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot clone destroyed object '{template.Name}'");
        var map = s_spareMap ?? new CloneMap();
        s_spareMap = null;
        var pairs = s_sparePairs ?? new List<Pair>();
        s_sparePairs = null;
        SceneObject copy;
        var outer = Engine.BeginDeferred();
        try
        {
            copy = CopyTree(template, parent, map, pairs);
            if (!active) copy.SetActive(false);
            if (position is { } p) copy.Transform.Position = p;
            if (rotation is { } r) copy.Transform.Rotation = r;
            foreach (var pair in pairs) pair.Copier.CopyFields(pair.From, pair.To, map);
            foreach (var pair in pairs) pair.To.CallCloned(pair.From, map);
            foreach (var pair in pairs) Engine.ComponentAdded(pair.To);
        }
        catch
        {
            Engine.AbandonDeferred(outer);
            throw;
        }
        finally
        {
            pairs.Clear();
            s_sparePairs = pairs;
            map.Clear();
            s_spareMap = map;
        }
        Engine.EndDeferred(outer);
        copy.Name = CloneName(template.Name);
        return copy;
    }

    private static string CloneName(string templateName)
    {
        var last = s_lastName;
        if (ReferenceEquals(last.Template, templateName)) return last.Clone;
        var name = templateName + "(Clone)";
        s_lastName = (templateName, name);
        return name;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, CloneMap map, List<Pair> pairs)
    {
        var dst = new SceneObject(src.Name, parent, src.Components.Count) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalPose(src.Transform);
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copier = CopierOf(c.GetType());
            var copy = copier.Create();
            dst.Attach(copy);
            copy.Enabled = c.Enabled;
            map.Add(c, copy);
            pairs.Add(new Pair(c, copy, copier));
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            CopyTree(child.SceneObject, dst.Transform, map, pairs);
        }
        return dst;
    }

    internal static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Component or Transform:
                return map.TryGet(value, out var mapped) ? mapped : value;
            case ICloneOnCopy own: return own.CopyFor(map);
            case Array arr when IsPartType(arr.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when IsListOfParts(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default: return value;
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> s_listsOfParts = new();

    private static bool IsListOfParts(Type t) => s_listsOfParts.GetOrAdd(t, static t =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsPartType(t.GetGenericArguments()[0]));

    private static bool IsPartType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static Copier CopierOf(Type type) => s_copiers.GetOrAdd(type, static t => new Copier(MakeFactory(t), MakeFieldCopier(t)));

    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var k = type; k is not null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<NotClonedAttribute>() is null) yield return f;
    }

    private static Func<Component> MakeFactory(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                   ?? throw new InvalidOperationException($"{type.Name} cannot be cloned: it has no constructor without arguments");
        var method = new DynamicMethod("New" + type.Name, typeof(Component), Type.EmptyTypes, typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Component>>();
    }

    // to.f = from.f for every field: values and references that can never point into a template are copied
    // as they are; anything else goes through CopyValue, which remaps parts and copies self-copying fields.
    // Read-only fields are written too, as a clone must (the IL skips the visibility and init-only checks).
    private static Action<Component, Component, CloneMap> MakeFieldCopier(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(Component), typeof(Component), typeof(CloneMap)],
            typeof(Cloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        var copyValue = typeof(Cloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
        foreach (var f in FieldsOf(type))
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            if (!CopiesAsIs(f.FieldType))
            {
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, copyValue);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, CloneMap>>();
    }

    // Value types (CopyValue leaves them as they are), sealed reference types that are neither scene parts,
    // self-copying, nor collections of parts, and arrays of either (such an array holds exactly that type).
    private static bool CopiesAsIs(Type t) =>
        t.IsValueType || (t.IsArray ? t.GetArrayRank() == 1 && ElementCopiesAsIs(t.GetElementType()!) : ElementCopiesAsIs(t));

    private static bool ElementCopiesAsIs(Type t) =>
        t.IsValueType || (t.IsSealed && !t.IsArray && !IsPartType(t) && !typeof(ICloneOnCopy).IsAssignableFrom(t)
                          && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)));
}
