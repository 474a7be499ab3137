/*
 * Keeps a tree of named nodes and tells the World about changes that matter to it. A node joins
 * its parent's list in the constructor, and Destroy takes it out again. Effective activity is not
 * stored but worked out by walking up the parents, so one inactive or destroyed ancestor switches
 * off the whole branch. SetActive, AddComponent and Destroy change local state and then call the
 * World, if there is one.
 */
namespace Zelvaro.Engine;

/// <summary>A named node of a scene: transform, children, components, tag and active flag.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public GameObject(string name, GameObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            Parent = parent;
            parent.children.Add(this);
            // Taken once, at construction: the setter passes nothing down, so a World given to the
            // parent later does not reach this child by itself.
            World = parent.World;
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    /// <summary>
    /// A live view, not a copy: creating or destroying a child inside a foreach over it makes the
    /// enumerator throw at its next step.
    /// </summary>
    public ListView<GameObject> Children => new(children);
    public ListView<Component> Components => new(components);
    public World? World { get; internal set; }
    public bool SurvivesSceneLoad { get; private set; }
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Measured before and after the write, because under an inactive parent the flag changes
        // but the effective state does not, and the World then hears nothing.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive || World == null) return;
        if (isActive) World.OnActivated(this);
        else World.OnDeactivated(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        // Comes last, so the component is attached and GetComponent can find it while the World
        // registers it.
        World?.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>Direct child by name (active or not).</summary>
    public GameObject? Find(string childName)
    {
        foreach (var c in children)
            if (c.Name == childName) return c;
        return null;
    }

    /// <summary>Descendant by a '/'-separated path of child names, or by name anywhere below (depth first) when no slash.</summary>
    public GameObject? FindDeep(string name)
    {
        if (name.Contains('/')) return FindPath(name);
        // A child's whole subtree is searched before its next sibling: with children a (holding x)
        // and x, "x" gives the one under a.
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Descendant by a path of child names separated by '/'; empty parts are skipped.</summary>
    internal GameObject? FindPath(ReadOnlySpan<char> path)
    {
        var o = this;
        var start = 0;
        // "a//b" yields "a", an empty part and "b"; an empty path or "/" has no names and returns
        // this object. The first match at each level is final, with no backtracking.
        while (o != null && start <= path.Length)
        {
            var end = path[start..].IndexOf('/');
            end = end < 0 ? path.Length : start + end;
            var part = path[start..end];
            if (part.Length > 0) o = o.FindChild(part);
            start = end + 1;
        }
        return o;
    }

    private GameObject? FindChild(ReadOnlySpan<char> childName)
    {
        for (var i = 0; i < children.Count; i++)
            if (childName.SequenceEqual(children[i].Name)) return children[i];
        return null;
    }

    public GameObject FindRequired(string childName) =>
        Find(childName) ?? throw new InvalidOperationException($"'{Name}' has no child '{childName}'");

    public void MarkSurvivesSceneLoad()
    {
        var root = this;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesSceneLoad = true;
    }

    /// <summary>Removes the object and its children from the scene at once; their routines end.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        // Must precede MarkDestroyed, after which ActiveInHierarchy is false for the whole branch.
        if (wasActive) World?.OnDeactivated(this);
        MarkDestroyed();
        Parent?.children.Remove(this);
        World?.OnDestroyed(this);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in children) c.MarkDestroyed();
    }

    public override string ToString() => Name;
}
