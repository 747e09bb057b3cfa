/*
 * Ties one behaviour to its GameObject: it holds the enabled flag and the lifecycle marks, and
 * forwards lookups, coroutines and scene calls to the object or its runtime. GameObject.Attach
 * sets gameObject, and members that go through it need that to have happened. The enabled setter
 * and GameObject.HierarchyChanged both reach OnDisable through RaiseDisable, where enableRaised
 * keeps it paired with OnEnable. HandlerList.Run reads started and enabled before each call, so a
 * disabled component can stay listed and is passed over.
 */
using System.Collections;
using System.Numerics;

namespace CityDrive.Engine;

/// <summary>
/// Base of every behaviour. Override only the handlers you need: the runtime calls a handler
/// only for the types that override it (checked once per type).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    /// <summary>
    /// True from RaiseEnable until RaiseDisable, even when the type overrides neither handler. It
    /// makes repeated calls harmless: no second OnEnable, and no OnDisable without an OnEnable
    /// before it.
    /// </summary>
    internal bool enableRaised;
    internal HandlerMask mask;
    /// <summary>The type's declared update order (<see cref="UpdateOrderAttribute"/>).</summary>
    internal int order;
    /// <summary>Removed from its object: passed over where it is still listed for Awake or Start.</summary>
    internal bool retired;
    internal bool startedRoutines;
    /// <summary>Places in the runtime's handler lists (−1: not listed).</summary>
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1, guiSlot = -1;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Testing awoken first lets the flag be set before the component is attached, as in
            // the init of AddComponent, while gameObject is still null. On an inactive object,
            // too, only the flag changes and no handler runs.
            if (!awoken || !gameObject.activeInHierarchy) return;
            if (value) RaiseEnable(); else RaiseDisable();
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.activeInHierarchy && !gameObject.destroyed;

    /// <summary>
    /// Called by GameObject.Attach once gameObject is set and the component is listed, before the
    /// runtime hears of it. It has no mask bit and no guard, so an exception here reaches the
    /// caller of AddComponent.
    /// </summary>
    internal virtual void OnAttached() { }

    /// <summary>
    /// HandlerMasks looks these handlers up by the names of the HandlerMask flags, so a handler and
    /// its flag must be renamed together. Only a true override counts; a method that hides one with
    /// "new" leaves its bit unset.
    /// </summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnPreRender() { }
    protected internal virtual void OnPostRender() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnJointBreak(float breakForce) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    internal void RaiseEnable()
    {
        if (enableRaised) return;
        // Marked before the handler runs, so an OnEnable that sets enabled to false on an awoken
        // component finds the mark set and gets its OnDisable.
        enableRaised = true;
        if ((mask & HandlerMask.OnEnable) != 0) gameObject.runtime?.Guard(this, static c => c.OnEnable());
    }

    internal void RaiseDisable()
    {
        if (!enableRaised) return;
        enableRaised = false;
        if ((mask & HandlerMask.OnDisable) != 0) gameObject.runtime?.Guard(this, static c => c.OnDisable());
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>
    /// The routine runs up to its first yield before this returns, so a routine without a yield
    /// comes back already done. Throws when the object has no runtime.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var rt = gameObject.runtime ?? throw new InvalidOperationException("No runtime.");
        startedRoutines = true;
        return rt.coroutines.Start(this, routine);
    }
    public void StopCoroutine(Coroutine c) => gameObject.runtime?.coroutines.Stop(c);
    public void StopAllCoroutines() => gameObject.runtime?.coroutines.StopAll(this);

    // Unity-like statics so game code reads naturally inside a component.
    public static GameObject Instantiate(Template t, Vector3 position, Quaternion rotation) => GameObject.Instantiate(t, position, rotation);
    public static void Destroy(GameObject go, float delay = 0f) => GameObject.Destroy(go, delay);
    public static void Destroy(Component c) => c.gameObject.runtime?.RemoveComponent(c);
    public static void DestroyImmediate(GameObject go) => GameObject.DestroyImmediate(go);
    public static void DontDestroyOnLoad(GameObject go) => GameObject.DontDestroyOnLoad(go);
    public static T? FindObjectOfType<T>() where T : Component => GameObject.FindObjectOfType<T>();

    /// <summary>
    /// The null check covers a component not yet attached, which prints only its type in brackets.
    /// </summary>
    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
