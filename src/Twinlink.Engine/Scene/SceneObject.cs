using System.Numerics;

namespace Twinlink.Engine;

/// <summary>An object of the screen: a transform, a tree of children and a list of components.
/// A template is a SceneObject outside any world; <see cref="World.Instantiate"/> copies it in.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private readonly List<SceneObject> children = new();
    private SceneObject? parent;
    private bool activeSelfField = true;

    public SceneObject(string name = "object") { this.name = name; }

    public string name { get; set; }

    /// <summary>The world this object lives in; null for a template.</summary>
    public World? world { get; internal set; }

    // The transform's setters tell the world when the picture changes; setting the same value is free.
    private Vector3 localPositionField;
    private Vector3 localScaleField = Vector3.One;
    private float localRotationField;

    /// <summary>Position relative to the parent; x right, y up, z depth (larger is farther).</summary>
    public Vector3 localPosition { get => localPositionField; set { if (Change.Set(ref localPositionField, value)) world?.RequestRedraw(); } }

    public Vector3 localScale { get => localScaleField; set { if (Change.Set(ref localScaleField, value)) world?.RequestRedraw(); } }

    /// <summary>Rotation about the screen normal, in degrees, counter-clockwise.</summary>
    public float localRotation { get => localRotationField; set { if (Change.Set(ref localRotationField, value)) world?.RequestRedraw(); } }

    /// <summary>Survives screen loads (set through <see cref="World.DontDestroyOnLoad"/> on a root).</summary>
    public bool survivesLoads { get; internal set; }

    /// <summary>True once the object is destroyed; a destroyed reference counts as none.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True once destruction is queued (end of frame or later) but not yet done.</summary>
    public bool isMarkedForDestroy { get; internal set; }

    internal long serial;

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => activeSelfField;

    public bool activeInHierarchy => activeSelf && (parent == null || parent.activeInHierarchy);

    /// <summary>Shows or hides the object and its children; behaviours hear OnEnable / OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfField == value) return;
        var wasActive = activeInHierarchy;
        activeSelfField = value;
        world?.RequestRedraw();
        var nowActive = activeInHierarchy;
        if (world != null && wasActive != nowActive) world.OnActiveChanged(this, nowActive);
    }

    public Vector3 position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space, degrees.</summary>
    public float rotation
    {
        get => parent == null ? localRotation : parent.rotation + localRotation;
        set => localRotation = parent == null ? value : value - parent.rotation;
    }

    /// <summary>Scale in world space (the product along the parent chain; rotation ignored).</summary>
    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = local * localScale;
        var rad = localRotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        var r = new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z);
        var p = r + localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        var p = parent == null ? worldPoint : parent.InverseTransformPoint(worldPoint);
        p -= localPosition;
        var rad = -localRotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        var r = new Vector3(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos, p.Z);
        return new Vector3(Div(r.X, localScale.X), Div(r.Y, localScale.Y), Div(r.Z, localScale.Z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Re-parents; with <paramref name="keepWorldPosition"/> the object stays where it is on screen.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == this) throw new InvalidOperationException("an object cannot be its own parent");
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        world?.RequestRedraw();
        if (keepWorldPosition)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
    }

    /// <summary>Adds a component; inside a world its OnCreate runs at once when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.sceneObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.sceneObject = this;
        components.Add(component);
        world?.RequestRedraw();
        world?.OnComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var c in components) if (c is T t) yield return t;
        foreach (var child in children)
            foreach (var t in child.GetComponentsInChildren<T>()) yield return t;
    }

    public SceneObject? Find(string childName)
    {
        foreach (var c in children) if (c.name == childName) return c;
        return null;
    }

    internal void RemoveComponentInternal(Component c)
    {
        components.Remove(c);
        world?.RequestRedraw();
    }

    internal void DetachFromParentInternal()
    {
        parent?.children.Remove(this);
        parent = null;
        world?.RequestRedraw();
    }

    internal void AttachChildInternal(SceneObject child)
    {
        child.parent = this;
        children.Add(child);
        world?.RequestRedraw();
    }

    internal void SetActiveSelfInternal(bool value) { activeSelfField = value; }

    /// <summary>This object and every descendant, parents first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    public override string ToString() => $"SceneObject({name})";
}

/// <summary>"Is it still there?" in one word: a destroyed object or component counts as none.</summary>
public static class Alive
{
    public static bool Is(SceneObject? o) => o != null && !o.isDestroyed;
    public static bool Is(Component? c) => c != null && c.sceneObject != null && !c.sceneObject.isDestroyed && !c.isRemoved;
}
