/*
 * Keeps a scene object's components and its place in the hierarchy, and works out whether it is
 * active from its own flag, its destroyed mark and its parent's state. That result is cached in
 * _activeInHierarchy, which lookups, HandlerList and the coroutine scheduler read;
 * HierarchyChanged refreshes it from the top of a subtree downwards and raises the handlers.
 * Components come in through Attach, which links them before telling the runtime. The object takes
 * the runtime current at its construction, while the static queries ask whichever runtime is
 * current at the call.
 */
using System.Numerics;

namespace CityDrive.Engine;

/// <summary>A scene object: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;
    /// <summary>A renderer of this object has been enabled: its moves and layer changes are told to the renderer list.</summary>
    internal bool hasRenderers;
    internal readonly List<Component> components = new();
    internal Runtime? runtime;
    internal bool destroyed;
    internal bool keepOnLoad;
    internal int serial;
    /// <summary>Its place in the runtime's list of objects.</summary>
    internal int registryIndex = -1;
    /// <summary>Listed for the end-of-frame destroy.</summary>
    internal bool destroyQueued;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        runtime = Runtime.Current;
        runtime?.Register(this);
        // Set directly, not through HierarchyChanged: with no components yet there is no handler
        // to raise.
        _activeInHierarchy = true;
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer
    {
        get => _layer;
        set { if (_layer == value) return; _layer = value; RenderersChanged(); }
    }
    public Transform transform { get; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool CompareTag(string t) => tag == t;
    public bool IsDestroyed => destroyed;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Tells the runtime's renderer list that this object's renderers moved or changed.</summary>
    internal void RenderersChanged()
    {
        // hasRenderers spares objects without renderers the walk over their components on every
        // change.
        if (!hasRenderers || runtime == null) return;
        foreach (var c in components)
            if (c is Renderer r) runtime.renderers.Changed(r);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        HierarchyChanged();
    }

    /// <summary>Recomputes the active-in-hierarchy flag of this subtree and raises OnEnable / OnDisable on changes.</summary>
    internal void HierarchyChanged()
    {
        var p = transform.parent;
        // Reads the parent's cached flag, so a parent must be refreshed before its children.
        // Example: a child with activeSelf true under an inactive parent gives false; once the
        // parent is switched on and its flag is true, the same line gives true for the child. A
        // destroyed object is inactive whatever its own flag says.
        bool now = _activeSelf && !destroyed && (p == null || p.gameObject._activeInHierarchy);
        if (now != _activeInHierarchy)
        {
            // Stored before any handler runs, so handlers that ask for activeInHierarchy see the
            // new state.
            _activeInHierarchy = now;
            // Handlers may add or remove components, so the loop walks a copy; leaving the block
            // hands its array back to the pool.
            using var comps = new PooledCopy<Component>(components);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // Switching on goes through the runtime for disabled components too, and is left
                // out here while the runtime is batching, when only the flag changes. Switching
                // off needs no runtime check: a component that never awoke has nothing to undo.
                if (now) { if (runtime != null && !runtime.batching) runtime.Activate(c); }
                else if (c.awoken && c.enabled) c.RaiseDisable();
            }
        }
        if (transform.childCount == 0) return;
        using var children = new PooledCopy<Transform>(transform.children);
        // Runs even when this object's flag did not change; children whose result stays the same
        // raise nothing.
        for (int i = 0; i < children.Count; i++) children[i].gameObject.HierarchyChanged();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        // Runs before Attach, so values set here are in place for OnAttached and for whatever the
        // runtime calls on adding. gameObject is still null at this point.
        init(c);
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c) { Attach(c); return c; }

    private void Attach(Component c)
    {
        // A component belongs to one object only; attaching the same instance twice, even to this
        // object, throws before anything changes.
        if (c.gameObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        c.gameObject = this;
        components.Add(c);
        c.OnAttached();
        // Comes last, so the runtime meets a component that is already linked, listed and through
        // OnAttached. Without a runtime it stays unawoken, and its enabled setter raises nothing.
        if (runtime != null) runtime.ComponentAdded(c);
        else c.awoken = false;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins, disabled components included. T may be an
        // interface, since the test is by type.
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class => components.OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, because nothing below it can be
        // active. The search is depth first and starts with the object itself, so a match deep
        // under the first child comes before one directly on the second child.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var f = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same into a list of the caller's (cleared first), for code that asks every frame.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    /// <summary>
    /// Adds an object's own matches before those of its children, in the same depth-first order as
    /// GetComponentInChildren.
    /// </summary>
    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeInHierarchy) return;
        foreach (var c in go.components) if (c is T t) list.Add(t);
        for (int i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself and climbs to the root; active flags are not looked at.
        for (var t = transform; t != null; t = t.parent)
        {
            var f = t.gameObject.GetComponent<T>();
            if (f != null) return f;
        }
        return null;
    }

    // Scene queries: Unity-like statics over the current runtime.
    public static GameObject? Find(string name) => Runtime.Current?.FindByName(name);
    public static GameObject? FindWithTag(string tag) => Runtime.Current?.FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current?.FindAllByTag(tag) ?? Array.Empty<GameObject>();
    public static T? FindObjectOfType<T>() where T : Component => Runtime.Current?.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : Component => Runtime.Current?.FindObjectsOfType<T>() ?? Array.Empty<T>();

    /// <summary>
    /// Throws without a current runtime, where the queries above give null or an empty array and
    /// the destroy calls below do nothing.
    /// </summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        (Runtime.Current ?? throw new InvalidOperationException("No runtime.")).Instantiate(template, position, rotation, null);
    public static GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);
    public static void Destroy(GameObject go, float delay = 0f) => Runtime.Current?.Destroy(go, delay);
    public static void DestroyImmediate(GameObject go) => Runtime.Current?.DestroyNow(go);
    /// <summary>
    /// Marks the root of the object's tree, not the object itself: called on a wheel under a car,
    /// it sets the flag on the car.
    /// </summary>
    public static void DontDestroyOnLoad(GameObject go) { go.transform.root.gameObject.keepOnLoad = true; }

    public override string ToString() => name;
}
