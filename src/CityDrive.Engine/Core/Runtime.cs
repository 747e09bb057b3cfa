using System.Numerics;

namespace CityDrive.Engine;

/// <summary>Physics as the runtime sees it: one world per scene, stepped after FixedUpdate; disposed with the runtime.</summary>
public interface IPhysicsScene : IDisposable
{
    /// <summary>Advances the world by dt and raises collision, trigger and joint-break handlers.</summary>
    void Step(float dt);
    /// <summary>Drops every body; called when a scene is unloaded (kept objects re-register).</summary>
    void Clear();
    /// <summary>
    /// Shows interpolated bodies <paramref name="alpha"/> (0 … 1) of the way from the pose before the latest step to
    /// the latest; 1 puts their simulated poses back (before FixedUpdate, which must read those).
    /// </summary>
    void Interpolate(float alpha);
}

/// <summary>
/// The object world and the frame loop. Each frame runs, in this order: time, input and posted work, Start of new
/// components, the fixed steps (FixedUpdate, then physics), Update, coroutines, LateUpdate, the cameras' render
/// callbacks, the GUI passes, and last the due destroys and a requested scene load.
/// The runtime owns all state of a run (see the engine README); game code reaches it through the static facades,
/// which forward to the current runtime: the one built last in this flow of execution (the thread that built it and
/// the tasks and threads started from there), so tests can run side by side, each with a runtime of its own.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static readonly AsyncLocal<Runtime?> Ambient = new();

    /// <summary>The runtime of this flow of execution, or null before one is built and after it is disposed.</summary>
    public static Runtime? Current => Ambient.Value;

    /// <summary>The current runtime, for facades that cannot work without one.</summary>
    internal static Runtime Active => Ambient.Value ?? throw new InvalidOperationException(
        "No runtime is current here: the engine's and the game's state belong to a runtime, so build one first (tests: a TestWorld).");

    internal readonly List<SceneDefinition> scenes;
    internal int loadedScene = -1;
    internal int requestedScene = -1;
    internal float? requestedTimeScale;
    internal readonly CoroutineScheduler coroutines = new();

    // Objects in the order they were made. A destroyed one leaves a hole that the end of the frame closes, so a
    // destroy costs the same however many objects live (thousands of skid-mark segments come and go).
    private readonly SlotList<GameObject> _objects = new(static go => ref go.registryIndex);
    private readonly List<Component> _toStart = new();
    private readonly HandlerList _fixed = new(static c => ref c.fixedSlot), _update = new(static c => ref c.updateSlot),
        _late = new(static c => ref c.lateSlot), _gui = new(static c => ref c.guiSlot);
    // Delayed destroys by due time, then by the order they were asked for.
    private readonly PriorityQueue<GameObject, (double at, long order)> _delayed = new();
    private long _delayOrder;
    private readonly List<GameObject> _endOfFrame = new();
    private readonly List<Component> _pendingAwake = new();
    private int _batchDepth;
    internal bool batching => _batchDepth > 0;
    private int _serial;
    private float _fixedAccumulator;
    private double _realTime;

    // The state behind the engine's facades, new with each runtime.
    internal readonly Clock clock = new();
    internal readonly InputFrame inputFrame = new();
    internal readonly GuiState gui = new();
    internal SceneLook look = new();
    internal readonly PhysicsSettings physicsSettings = new();
    internal readonly PostedWork posted = new();
    // Cameras with cube-map requests, and the enabled lens flares and water surfaces, for the backend.
    internal readonly List<Camera> cubeQueue = new();
    internal readonly List<LensFlare> flares = new();
    internal readonly List<Water> waters = new();
    internal readonly HashSet<string> warnedOnce = new();
    internal System.Random random;

    /// <summary>Builds the runtime, with all its state at its initial values, and makes it current.</summary>
    public Runtime(IReadOnlyList<SceneDefinition> scenes, IPlatform platform, IInputSource input, RuntimeServices? services = null)
    {
        this.scenes = scenes.ToList();
        this.platform = platform;
        this.input = input;
        this.services = services ?? new RuntimeServices();
        random = new System.Random(this.services.seed);
        Ambient.Value = this;
        physics = this.services.physics?.Invoke(this);
        this.services.prepare?.Invoke(this);
    }

    public RuntimeServices services { get; }

    // ---- state the game keeps for the whole run ----

    private object?[] _states = new object?[16];
    private readonly object _statesGate = new();
    private static int _stateTypes;

    /// <summary>
    /// This runtime's object of type <typeparamref name="T"/>: the game's state for the whole run (settings, the drive
    /// input, the scene flow, ...), made with its initial values on first use, so every runtime starts clean.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        int slot = StateSlot<T>.Index;
        var states = _states;
        if (slot < states.Length && states[slot] is T made) return made;
        lock (_statesGate)
        {
            if (slot >= _states.Length) Array.Resize(ref _states, Math.Max(slot + 1, _states.Length * 2));
            return (T)(_states[slot] ??= new T());
        }
    }

    /// <summary>The state object of type T in the current runtime.</summary>
    public static T CurrentState<T>() where T : class, new() => Active.State<T>();

    /// <summary>A slot number per state type, the same in every runtime.</summary>
    private static class StateSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref _stateTypes) - 1;
    }

    /// <summary>
    /// Frees the physics world (its solver keeps memory outside the managed heap) and stops being current.
    /// The objects get no further handlers: the process is ending or another runtime takes over.
    /// </summary>
    public void Dispose()
    {
        physics?.Dispose();
        physics = null;
        if (Current == this) Ambient.Value = null;
    }

    public IPlatform platform { get; }
    public IInputSource input { get; set; }
    public IPhysicsScene? physics { get; private set; }
    /// <summary>The live objects in the order they were made.</summary>
    public IReadOnlyList<GameObject> objects => _objects.Compacted();
    public int loadedSceneIndex => loadedScene;
    public bool quitRequested { get; internal set; }

    /// <summary>The record of the last repaint pass: what the backend draws and what scripts look for.</summary>
    public GuiRecord lastGui { get; private set; } = new();
    private readonly GuiRecord _guiA = new(), _guiB = new();

    /// <summary>Cameras, lights and renderers that are enabled now (kept by the rendering components).</summary>
    public readonly List<Camera> cameras = new();
    public readonly List<Light> lights = new();
    public readonly RendererList renderers = new();
    public readonly List<ParticleSystem> particleSystems = new();
    public readonly List<AudioSource> audioSources = new();

    // ---- object registry ----

    internal void Register(GameObject go)
    {
        go.serial = ++_serial;
        _objects.Add(go);
    }

    internal void ComponentAdded(Component c)
    {
        c.mask = HandlerMasks.For(c.GetType());
        c.order = Wiring.Order(c.GetType());
        if (_batchDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    /// <summary>Awake (once), then OnEnable when the component is enabled; called when it first becomes active.</summary>
    internal void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            if (Wiring.MissingSibling(c) is { } missing)
                Log.Error($"{c} needs a {missing.Name} on the same object; it is missing, so the component will not work.");
            if ((c.mask & HandlerMask.Awake) != 0) Guard(c, static c => c.Awake());
            if (c.gameObject.destroyed) return;
            if ((c.mask & HandlerMask.Start) != 0) _toStart.Add(c); else c.started = true;
            if ((c.mask & HandlerMask.FixedUpdate) != 0) _fixed.Add(c);
            if ((c.mask & HandlerMask.Update) != 0) _update.Add(c);
            if ((c.mask & HandlerMask.LateUpdate) != 0) _late.Add(c);
            if ((c.mask & HandlerMask.OnGUI) != 0) _gui.Add(c);
        }
        if (c.enabled && c.gameObject.activeInHierarchy) c.RaiseEnable();
    }

    /// <summary>Everything created inside runs Awake only after the whole batch exists.</summary>
    public void Batch(Action build)
    {
        _batchDepth++;
        try { build(); }
        finally
        {
            if (--_batchDepth == 0)
            {
                var pending = _pendingAwake.ToArray();
                _pendingAwake.Clear();
                foreach (var c in pending)
                    if (!c.retired && !c.gameObject.destroyed && c.gameObject.activeInHierarchy) Activate(c);
            }
        }
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        GameObject root = null!;
        Batch(() =>
        {
            root = template.Build();
            if (parent != null) root.transform.SetParent(parent, false);
            root.transform.localPosition = position;
            root.transform.localRotation = rotation;
        });
        return root;
    }

    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < _objects.RawCount; i++) if (_objects.RawAt(i) is { activeInHierarchy: true } go && go.name == name) return go;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        for (int i = 0; i < _objects.RawCount; i++) if (_objects.RawAt(i) is { activeInHierarchy: true } go && go.tag == tag) return go;
        return null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < _objects.RawCount; i++) if (_objects.RawAt(i) is { activeInHierarchy: true } go && go.tag == tag) list.Add(go);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>() where T : Component
    {
        for (int i = 0; i < _objects.RawCount; i++)
            if (_objects.RawAt(i) is { activeInHierarchy: true } go)
                foreach (var c in go.components) if (c is T t && t.enabled) return t;
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        for (int i = 0; i < _objects.RawCount; i++)
            if (_objects.RawAt(i) is { activeInHierarchy: true } go)
                foreach (var c in go.components) if (c is T t && t.enabled) list.Add(t);
        return list.ToArray();
    }

    // ---- destroy ----

    public void Destroy(GameObject go, float delay)
    {
        if (go.destroyed) return;
        if (delay > 0f) _delayed.Enqueue(go, (Time.timeAsDouble + delay, _delayOrder++));
        else DestroyAtEndOfFrame(go);
    }

    private void DestroyAtEndOfFrame(GameObject go)
    {
        if (go.destroyQueued) return;
        go.destroyQueued = true;
        _endOfFrame.Add(go);
    }

    public void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        if (go.transform.childCount > 0)
        {
            using var children = new PooledCopy<Transform>(go.transform.children);
            for (int i = 0; i < children.Count; i++) DestroyNow(children[i].gameObject);
        }
        bool wasActive = go.activeInHierarchy;
        go.destroyed = true;
        using var comps = new PooledCopy<Component>(go.components);
        for (int i = 0; i < comps.Count; i++) Retire(comps[i], wasActive);
        go.transform.SetParent(null, true);
        _objects.Remove(go);
    }

    internal void RemoveComponent(Component c)
    {
        if (!c.gameObject.components.Contains(c)) return;
        Retire(c, c.gameObject.activeInHierarchy);
        c.gameObject.components.Remove(c);
    }

    private void Retire(Component c, bool wasActive)
    {
        if (wasActive && c.enabled && c.awoken) c.RaiseDisable();
        if (c.awoken && (c.mask & HandlerMask.OnDestroy) != 0) Guard(c, static c => c.OnDestroy());
        _fixed.Remove(c); _update.Remove(c); _late.Remove(c); _gui.Remove(c);
        GUI.HideLayer(c);
        GUI.ReleaseScreen(c);
        // Still listed for Start or Awake, it is passed over there.
        c.retired = true;
        if (c.startedRoutines) coroutines.StopAll(c);
    }

    // ---- the frame ----

    /// <summary>The simulation part of a frame: time, input, Start, fixed steps, Update, coroutines, LateUpdate.</summary>
    public void Simulate(float realDelta)
    {
        // The runtime that runs a frame is current for it (a test may hold two).
        if (Ambient.Value != this) Ambient.Value = this;
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        _realTime += realDelta;
        float unscaled = MathF.Min(realDelta, Time.MaxDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTimeAsDouble += unscaled;
        Time.realtimeSinceStartupAsDouble = _realTime;
        float dt = unscaled * Time.timeScale;
        Time.deltaTime = dt;
        Time.timeAsDouble += dt;

        Input.Sample(input, platform.ScreenHeight, GUI.modalActive);
        MainThread.Drain();

        RunStarts();

        _fixedAccumulator += dt;
        float step = Time.fixedDeltaTime;
        if (Time.timeScale <= 0f) _fixedAccumulator = 0f;
        bool stepped = false;
        while (step > 0f && _fixedAccumulator >= step - 1e-6f)
        {
            // FixedUpdate and the step read the simulated poses, not the blends drawn since the last step.
            if (!stepped) { stepped = true; physics?.Interpolate(1f); }
            _fixedAccumulator -= step;
            Time.inFixedTimeStep = true;
            Time.deltaTime = step;
            Time.fixedTimeAsDouble += step;
            _fixed.Run(static c => c.FixedUpdate());
            physics?.Step(step);
            Time.inFixedTimeStep = false;
        }
        Time.deltaTime = dt;
        // Between steps the drawn bodies move on by the time left over (paused, they stay where they are drawn).
        if (step > 0f && Time.timeScale > 0f)
        {
            Time.fixedBlend = Math.Clamp(_fixedAccumulator / step, 0f, 1f);
            physics?.Interpolate(Time.fixedBlend);
        }

        _update.Run(static c => c.Update());
        coroutines.Tick();
        _late.Run(static c => c.LateUpdate());
    }

    private void RunStarts()
    {
        // Objects that a Start creates start in the same frame (a car spawned before the first frame updates
        // and draws in it); a few rounds at most, and components waiting to be enabled wait on.
        for (int round = 0; round < 8 && _toStart.Count > 0; round++)
        {
            var batch = _toStart.ToArray();
            _toStart.Clear();
            int waiting = 0;
            foreach (var c in batch)
            {
                if (c.retired) continue;
                if (!c.isActiveAndEnabled) { _toStart.Add(c); waiting++; continue; }
                c.started = true;
                Guard(c, static c => c.Start());
            }
            if (_toStart.Count == waiting) return;
        }
    }

    /// <summary>Drawing one camera: its own object's OnPreRender / OnPostRender around the backend's drawing.</summary>
    public void RenderCamera(Camera cam, Action draw)
    {
        var comps = cam.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].mask & HandlerMask.OnPreRender) != 0 && comps[i].isActiveAndEnabled) Guard(comps[i], static c => c.OnPreRender());
        draw();
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].mask & HandlerMask.OnPostRender) != 0 && comps[i].isActiveAndEnabled) Guard(comps[i], static c => c.OnPostRender());
    }

    /// <summary>The GUI part of a frame: a layout pass, one pass per queued input event, then the repaint pass whose record is kept.</summary>
    public void RunGui()
    {
        GUI.BeginFrame(platform.ScreenWidth, platform.ScreenHeight);
        RunGuiPass(new GuiEvent(GuiEventType.Layout, Input.mousePosition));
        var events = Input.guiEvents;
        for (int i = 0; i < events.Count; i++) RunGuiPass(events[i]);
        // Two records in turn, so the last one stays readable while the next is written, without allocating.
        var record = lastGui == _guiA ? _guiB : _guiA;
        record.Clear();
        GUI.record = record;
        RunGuiPass(new GuiEvent(GuiEventType.Repaint, Input.mousePosition));
        GUI.record = null;
        GUI.EndFrame();
        lastGui = record;
    }

    private void RunGuiPass(GuiEvent e)
    {
        GUI.BeginPass(e);
        if (!GUI.hasLayers) _gui.Run(static c => { GUI.BeginComponent(); c.OnGUI(); });
        else RunLayeredPass(e);
        GUI.EndPass(e.type);
    }

    /// <summary>
    /// A pass with layers (GUI.ShowLayer) or a taken screen (GUI.TakeScreen): layers draw above the scene's GUI and hear
    /// input before it; under a modal layer everything else hears a used event and sees the mouse nowhere, as does a
    /// layer in the frame it was shown. On a taken screen only the components of its holder's object run at the scene's level.
    /// </summary>
    private void RunLayeredPass(GuiEvent e)
    {
        var layers = GUI.LiveLayers(out int modal);
        bool input = e.type != GuiEventType.Layout && e.type != GuiEventType.Repaint;
        var deaf = e;
        if (input) deaf.type = GuiEventType.Used;
        deaf.mousePosition = new Vector2(-1e6f, -1e6f);
        var below = e;
        if (input)
            for (int i = layers.Length - 1; i >= 0; i--)
            {
                bool hears = Hears(layers[i], i, modal);
                RunLayer(layers[i].c, i, hears ? below : deaf);
                // An event a layer used stays used for everything below it.
                if (hears) below = Event.current;
            }
        GUI.BeginLayer(0);
        Event.current = modal >= 0 ? deaf : below;
        _gui.Run(static c => { if (GUI.IsLayer(c) || !GUI.OnScreen(c)) return; GUI.BeginComponent(); c.OnGUI(); });
        if (!input)
            for (int i = 0; i < layers.Length; i++) RunLayer(layers[i].c, i, modal < 0 || i >= modal ? e : deaf);
    }

    /// <summary>Whether a layer hears this frame's input: at or above the top modal layer, and not shown in this very frame.</summary>
    private static bool Hears((Component c, bool modal, int shown) layer, int index, int modal) =>
        (modal < 0 || index >= modal) && layer.shown != Time.frameCount;

    private void RunLayer(Component c, int index, GuiEvent e)
    {
        Event.current = e;
        if (!c.started || (c.mask & HandlerMask.OnGUI) == 0) return;
        GUI.BeginLayer(index + 1);
        GUI.BeginComponent();
        try { c.OnGUI(); }
        catch (Exception ex) { Log.Exception(ex, c.ToString()); }
    }

    /// <summary>The end of a frame: due destroys, then a requested scene load (with the time scale it asks for).</summary>
    public void EndFrame()
    {
        while (_delayed.TryPeek(out var due, out var when) && when.at <= Time.timeAsDouble)
        {
            _delayed.Dequeue();
            if (!due.destroyed) DestroyAtEndOfFrame(due);
        }
        if (_endOfFrame.Count > 0)
        {
            var list = _endOfFrame.ToArray();
            _endOfFrame.Clear();
            foreach (var go in list) DestroyNow(go);
        }
        // Closing the holes when they are a quarter of the list keeps each destroy's share constant.
        if (_objects.Holes > 64 && _objects.Holes * 4 > _objects.RawCount) _objects.Compact();
        if (requestedScene >= 0)
        {
            int index = requestedScene;
            requestedScene = -1;
            if (requestedTimeScale is { } scale) Time.timeScale = scale;
            requestedTimeScale = null;
            LoadSceneNow(index);
        }
    }

    /// <summary>Unloads every object not kept across loads and builds scene <paramref name="index"/>.</summary>
    public void LoadSceneNow(int index)
    {
        if (index < 0 || index >= scenes.Count)
        {
            Log.Error($"Scene {index} is not in the build list ({scenes.Count} scenes); the request is ignored.");
            return;
        }
        foreach (var go in _objects.Compacted().ToArray())
            if (!go.destroyed && go.transform.parent == null && !go.keepOnLoad) DestroyNow(go);
        _objects.Compact();
        ForgetDestroyedDelays();
        // Ambient light, fog, sky and sun belong to a scene: the next one starts from the defaults, not from the
        // last one's light (whose sun has just been destroyed).
        look = new SceneLook();
        loadedScene = index;
        Batch(scenes[index].build);
    }

    /// <summary>Drops the delayed destroys of objects already gone (a scene load ends thousands at once).</summary>
    private void ForgetDestroyedDelays()
    {
        if (_delayed.Count == 0) return;
        var live = _delayed.UnorderedItems.Where(d => !d.Element.destroyed).ToArray();
        _delayed.Clear();
        _delayed.EnqueueRange(live);
    }

    private Host? _headless;

    /// <summary>One whole frame without a window (headless runs, tests, benchmarks): the host's frame on a headless backend.</summary>
    public void Frame(float realDelta)
    {
        _headless ??= new Host(new HeadlessBackend(platform.ScreenWidth, platform.ScreenHeight), this) { fixedDelta = realDelta };
        _headless.RunFrame(realDelta);
    }

    /// <summary>The components whose FixedUpdate, Update or LateUpdate runs, in the order they run each frame.</summary>
    public IEnumerable<Component> HandlersInOrder(FramePhase phase) => phase switch
    {
        FramePhase.FixedUpdate => _fixed.InOrder(),
        FramePhase.Update => _update.InOrder(),
        _ => _late.InOrder(),
    };

    private readonly List<Camera> _byDepth = new();

    /// <summary>
    /// The enabled cameras in drawing order: by depth, in the order they were enabled among equals (a depth changed
    /// after enabling counts too). The list is the runtime's own, filled again at each call.
    /// </summary>
    public IReadOnlyList<Camera> CamerasByDepth()
    {
        _byDepth.Clear();
        foreach (var c in cameras) if (c.isActiveAndEnabled) _byDepth.Add(c);
        for (int i = 1; i < _byDepth.Count; i++)
            for (int j = i; j > 0 && _byDepth[j - 1].depth > _byDepth[j].depth; j--)
                (_byDepth[j - 1], _byDepth[j]) = (_byDepth[j], _byDepth[j - 1]);
        return _byDepth;
    }

    /// <summary>Runs one of <paramref name="c"/>'s handlers, logging what it throws. Callers pass static lambdas, which make no garbage.</summary>
    internal void Guard(Component c, Action<Component> handler)
    {
        try { handler(c); }
        catch (Exception e) { Log.Exception(e, $"{c}"); }
    }

    /// <summary>A handler that takes an argument (a collision, a collider).</summary>
    internal void Guard<T>(Component c, T arg, Action<Component, T> handler)
    {
        try { handler(c, arg); }
        catch (Exception e) { Log.Exception(e, $"{c}"); }
    }
}
