/*
 * Builds a detached copy of a template in two passes. The first walks the tree, cloning nodes and
 * components and recording each source with its copy in two maps; the second uses the finished
 * maps to redirect reference fields found by reflection. The copy belongs to no world, so
 * behaviours are not created here; that happens when World enters the returned tree.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Twinlink.Engine;

/// <summary>Copies a template's object tree with its components. A component field that points
/// into the template tree (an object or a component of it) is pointed at the matching copy;
/// references outside the tree are kept as they are.</summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Reflection results per concrete component type, kept so that repeated copies of a template
    /// don't search its fields again.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> referenceFields = new();

    public static SceneObject Copy(SceneObject template)
    {
        var objectMap = new Dictionary<SceneObject, SceneObject>();
        var componentMap = new Dictionary<Component, Component>();
        var copy = CopyNode(template, null, objectMap, componentMap);
        // Waits until the whole tree is copied, because a component on the root may point at a
        // child whose copy did not exist when the component was cloned.
        foreach (var c in componentMap.Values) Remap(c, objectMap, componentMap);
        return copy;
    }

    private static SceneObject CopyNode(SceneObject source, SceneObject? parent,
        Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        var node = new SceneObject(source.name)
        {
            localPosition = source.localPosition,
            localScale = source.localScale,
            localRotation = source.localRotation,
        };
        // Sets the flag without OnActiveChanged notices; activity is judged when the tree enters a
        // world.
        node.SetActiveSelfInternal(source.activeSelf);
        objectMap[source] = node;
        parent?.AttachChildInternal(node);
        foreach (var c in source.Components)
        {
            var cc = c.CloneShallow();
            // AddComponent throws if an owner is already set, so the owner carried over from the
            // template is cleared first. InvokeCloned therefore runs while the component has no
            // object.
            cc.sceneObject = null!;
            cc.isRemoved = false;
            cc.InvokeCloned();
            node.AddComponent(cc);
            componentMap[c] = cc;
        }
        foreach (var child in source.Children) CopyNode(child, node, objectMap, componentMap);
        return node;
    }

    private static void Remap(Component c, Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            // A null, or a reference missing from the maps, matches no case and stays as it is.
            var value = f.GetValue(c);
            switch (value)
            {
                case SceneObject o when objectMap.TryGetValue(o, out var mo):
                    f.SetValue(c, mo);
                    break;
                case Component k when componentMap.TryGetValue(k, out var mk):
                    f.SetValue(c, mk);
                    break;
                case Array arr when arr.GetType().GetElementType() is { } et && (typeof(SceneObject).IsAssignableFrom(et) || typeof(Component).IsAssignableFrom(et)):
                    // Changes a clone, so an array shared with the template keeps its entries. For
                    // example, {template child, outside object, null} becomes {copied child, same
                    // outside object, null}.
                    var copy = (Array)arr.Clone();
                    for (var i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is SceneObject eo && objectMap.TryGetValue(eo, out var meo)) copy.SetValue(meo, i);
                        else if (e is Component ec && componentMap.TryGetValue(ec, out var mec)) copy.SetValue(mec, i);
                    }
                    f.SetValue(c, copy);
                    break;
            }
        }
    }

    private const DynamicallyAccessedMemberTypes AllFields =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>
    /// Threads racing on a new type may each compute the list, but GetOrAdd gives them the same
    /// stored array.
    /// </summary>
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(AllFields)] Type type) =>
        referenceFields.TryGetValue(type, out var known) ? known : referenceFields.GetOrAdd(type, ReferenceFieldsOf(type));

    // The base classes' fields are read as well (a type lists only its own private fields). Every
    // class walked up to object is a component kind, whose fields Component's annotation keeps.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base class walked is Component or one of its kinds, whose fields Component's annotation keeps.")]
    private static FieldInfo[] ReferenceFieldsOf([DynamicallyAccessedMembers(AllFields)] Type type)
    {
        var list = new List<FieldInfo>();
        for (var k = type; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // AddComponent has already set the owner to the new node.
                if (f.Name.Contains("<sceneObject>")) continue;
                var ft = f.FieldType;
                // Interface and object fields are included because their declared type doesn't
                // show whether they hold a scene reference; Remap decides by the value. An int[]
                // field is listed too, but is left alone there.
                if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft) || ft.IsArray || ft.IsInterface || ft == typeof(object))
                    list.Add(f);
            }
        }
        return list.ToArray();
    }
}
