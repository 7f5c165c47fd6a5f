using System.Collections;
using System.Numerics;

namespace Twinlink.Engine;

/// <summary>The screen objects of the running app and the frame loop that drives them.
///
/// One frame (<see cref="Step"/>) runs in this order:
///   1. input: the frame's events (<see cref="PointerInput"/>) are taken; focus changes and a
///      new window size are applied first, and while the app is away and <see cref="pausesWhenAway"/> is set the frame
///      ends here (nothing advances, not even the clock);
///   2. the clock advances;
///   3. the frame's pointer and key events, in order: a press goes to the topmost UI element
///      under the pointer, else to the nearest active, enabled collider under it; Tab, Shift+Tab
///      and Enter move and press the focus ring; other keys are left for the game to read;
///   4. first-run calls of behaviours that have not run yet;
///   5. every-frame steps;
///   6. routine resumptions (a routine never resumes in the frame it yielded);
///   7. "stopped being visible" notices;
///   8. end-of-frame and due delayed destruction, then a pending screen load.
/// The host renders after the step.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<SceneObject> destroyAtEnd = new();
    private readonly List<DestroyAt> destroyLater = new();

    // Classes rather than tuples or value keys: the framework's collections over the engine's own
    // value types have no code compiled ahead and would be compiled at every start.
    private sealed record DestroyAt(SceneObject obj, double at);
    // Screen builders by number, a handful, in a plain array (see DestroyAt).
    private Action<World>?[] screens = [];
    private int? pendingScreen;
    private long nextSerial;
    private UIButton? heldButton;
    private bool quitDone;

    public World(IPreferenceStore prefs, IRandomSource random, ILog? log = null, IAudioDevice? audio = null, IAppControl? app = null)
    {
        this.prefs = prefs;
        this.random = random;
        this.log = log ?? NullLog.Instance;
        this.audio = audio ?? new SilentAudioDevice();
        this.app = app ?? new RecordingAppControl();
        camera = new Camera(display) { changed = RequestRedraw };
        focus = new FocusRing(this);
    }

    public Clock clock { get; } = new();
    public IPreferenceStore prefs { get; }
    public IRandomSource random { get; }
    public ILog log { get; }
    public IAudioDevice audio { get; }
    public IAppControl app { get; }
    public DisplaySettings display { get; } = new();
    public PointerInput input { get; } = new();
    public Camera camera { get; }
    public FocusRing focus { get; }

    /// <summary>False while the window has lost the player (focus elsewhere, minimised).</summary>
    public bool appActive { get; private set; } = true;

    /// <summary>When set, the world stands still while the app is away; the player may choose to keep it running.</summary>
    public bool pausesWhenAway { get; set; } = true;

    /// <summary>Index of the screen built last; -1 before the first.</summary>
    public int currentScreen { get; private set; } = -1;

    public bool quitRequested { get; private set; }

    public Vector2 canvasSize => UICanvas.Size(display.screenWidth, display.screenHeight);

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> allObjects => objects;

    private readonly Dictionary<Type, object> services = new();

    /// <summary>A shared service of the running app (counters, art), set once by whoever owns it.</summary>
    public T? Service<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class { services[typeof(T)] = service; }

    // ---- objects -------------------------------------------------------------------------

    /// <summary>A new empty object in the world, under <paramref name="parent"/> when given.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) parent.AttachChildInternal(o);
        Enter(o);
        return o;
    }

    /// <summary>Brings a tree that was built outside the world into it; its behaviours are created once all its parts are there.</summary>
    public SceneObject Add(SceneObject tree, SceneObject? parent = null)
    {
        if (tree.world != null) throw new InvalidOperationException($"{tree.name} is already in a world");
        if (parent != null) parent.AttachChildInternal(tree);
        Enter(tree);
        return tree;
    }

    /// <summary>A copy of a template (its object tree and components) at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, float rotation = 0f, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(template);
        if (parent != null) parent.AttachChildInternal(copy);
        copy.position = position;
        copy.rotation = rotation;
        Enter(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = TemplateCopier.Copy(template);
        if (parent != null) parent.AttachChildInternal(copy);
        Enter(copy);
        return copy;
    }

    private void Enter(SceneObject tree)
    {
        var nodes = tree.SelfAndDescendants().ToList();
        RequestRedraw();
        foreach (var n in nodes)
        {
            n.world = this;
            n.serial = nextSerial++;
            objects.Add(n);
            foreach (var c in n.Components) if (c is Behaviour b) behaviours.Add(b);
        }
        foreach (var n in nodes)
        {
            if (!n.activeInHierarchy) continue;
            foreach (var c in n.Components.ToArray()) if (c is Behaviour b) Create(b);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        behaviours.Add(b);
        if (c.sceneObject.activeInHierarchy) Create(b);
    }

    private static void Create(Behaviour b)
    {
        if (b.created || b.isRemoved || b.sceneObject.isDestroyed) return;
        b.created = true;
        b.InvokeCreate();
        if (!b.isRemoved && !b.sceneObject.isDestroyed && b.sceneObject.activeInHierarchy) b.InvokeEnable();
    }

    internal void OnActiveChanged(SceneObject root, bool nowActive)
    {
        foreach (var n in root.SelfAndDescendants().ToList())
        {
            if (n != root && !n.activeSelf) continue;
            foreach (var c in n.Components.ToArray())
            {
                if (c is not Behaviour b || b.isRemoved) continue;
                if (nowActive)
                {
                    if (!b.created) Create(b);
                    else b.InvokeEnable();
                }
                else if (b.created)
                {
                    // Like a switched-off object everywhere: its routines end.
                    b.StopAllRoutines();
                    b.InvokeDisable();
                }
            }
        }
    }

    /// <summary>Destroys at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.isDestroyed || obj.isMarkedForDestroy) return;
        obj.isMarkedForDestroy = true;
        destroyAtEnd.Add(obj);
    }

    /// <summary>Destroys once <paramref name="delay"/> seconds of game time have passed.</summary>
    public void Destroy(SceneObject? obj, double delay)
    {
        if (obj == null || obj.isDestroyed) return;
        destroyLater.Add(new DestroyAt(obj, clock.time + delay));
    }

    /// <summary>Destroys at once, children included; behaviours hear OnDestroy.</summary>
    public void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.isDestroyed) return;
        RequestRedraw();
        foreach (var n in obj.SelfAndDescendants().ToList())
        {
            n.isDestroyed = true;
            foreach (var c in n.Components.ToArray())
            {
                if (c is Behaviour b)
                {
                    b.StopAllRoutines();
                    if (b.created) SafeCall(b, b.InvokeDestroy);
                }
                if (c is AudioSource s) audio.Release(s);
                c.isRemoved = true;
            }
        }
        obj.DetachFromParentInternal();
        if (heldButton != null && heldButton.sceneObject.isDestroyed) heldButton = null;
    }

    /// <summary>Removes one component now.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.isRemoved) return;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            if (b.created) b.InvokeDestroy();
        }
        c.isRemoved = true;
        c.sceneObject.RemoveComponentInternal(c);
    }

    /// <summary>Keeps a root object (and its children) alive across screen loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.survivesLoads = true;
    }

    /// <summary>Every live component of a kind (inactive objects included), in creation order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var o in objects)
        {
            if (o.isDestroyed) continue;
            foreach (var c in o.Components) if (c is T t && !c.isRemoved) found.Add(t);
        }
        return found;
    }

    // ---- screens ---------------------------------------------------------------------------

    public void RegisterScreen(int index, Action<World> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= screens.Length) Array.Resize(ref screens, index + 1);
        screens[index] = build;
    }

    private Action<World>? Screen(int index) => index >= 0 && index < screens.Length ? screens[index] : null;

    /// <summary>A screen is about to be built: the old one is gone, nothing of the new one exists yet.</summary>
    public event Action<int>? screenLoading;

    /// <summary>A screen load was asked for and happens at the end of this frame.</summary>
    public bool screenLoadPending => pendingScreen != null;

    /// <summary>Loads a screen at the end of this frame: objects that do not survive loads go, the new ones are built.</summary>
    public void LoadScreen(int index)
    {
        if (Screen(index) == null) throw new ArgumentOutOfRangeException(nameof(index), $"no screen {index}");
        pendingScreen = index;
    }

    /// <summary>Loads a screen now (at start-up, before the first frame).</summary>
    public void LoadScreenNow(int index)
    {
        if (Screen(index) is not { } build) throw new ArgumentOutOfRangeException(nameof(index), $"no screen {index}");
        pendingScreen = null;
        foreach (var o in objects.ToList())
            if (!o.isDestroyed && o.Parent == null && !o.survivesLoads) DestroyNow(o);
        destroyAtEnd.Clear();
        destroyLater.RemoveAll(d => d.obj.isDestroyed);
        Compact();
        heldButton = null;
        currentScreen = index;
        screenLoading?.Invoke(index);
        build(this);
    }

    // ---- routines -------------------------------------------------------------------------

    internal Routine StartRoutine(Behaviour owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (owner.isRemoved || owner.sceneObject.isDestroyed)
        {
            r.Stop();
            return r;
        }
        owner.routines.Add(r);
        r.Step(clock.frameCount, clock.time);
        return r;
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Counts exceptions thrown by game code during frames; the frame goes on without that call.</summary>
    public int exceptionCount { get; private set; }

    /// <summary>When set, the pointer of every frame comes from here instead of the host (the game playing
    /// itself). Its presses are the game's own doing, so they are not in <see cref="PointerInput.frameEvents"/>.</summary>
    public Func<PointerSample>? pointerDriver { get; set; }

    private bool driverWasDown;

    public void Step(float dt, double? realDt = null)
    {
        var events = input.BeginFrame();
        foreach (var e in events)
        {
            if (e.kind == InputKind.FocusLost && appActive) { appActive = false; PauseApp(true); }
            else if (e.kind == InputKind.FocusGained && !appActive) { appActive = true; PauseApp(false); }
            else if (e.kind == InputKind.Resize)
            {
                display.screenWidth = Math.Max(1, (int)e.x);
                display.screenHeight = Math.Max(1, (int)e.y);
                RequestRedraw();
            }
        }
        if (!appActive && pausesWhenAway)
        {
            if (inputTap != null) TapFrame(events, dt);
            audio.Update();
            return;
        }

        clock.Advance(dt, realDt);
        foreach (var e in events) Route(e);
        if (pointerDriver != null)
        {
            // The driver's press and release count against its own last frame, whatever the host fed.
            var sample = pointerDriver();
            if (sample.down != driverWasDown)
            {
                var press = sample.down ? InputEvent.Down(sample.pixel.X, sample.pixel.Y) : InputEvent.Up(sample.pixel.X, sample.pixel.Y);
                Route(press);
                if (inputTap != null) drivenEvents.Add(press);
            }
            driverWasDown = sample.down;
        }
        if (inputTap != null) TapFrame(events, dt);

        // Each phase walks a copy, since behaviours may come and go while it runs; the copy's
        // list is kept from frame to frame so a frame allocates nothing for it.
        foreach (var b in Snapshot())
        {
            if (!Runs(b) || b.started) continue;
            b.started = true;
            try { b.InvokeFirstRun(); }
            catch (Exception e) { Report(b, e); }
        }

        // The hot loop calls directly: a delegate per behaviour and frame would be garbage.
        foreach (var b in Snapshot())
        {
            if (!Runs(b) || !b.started) continue;
            try { b.InvokeFrame(); }
            catch (Exception e) { Report(b, e); }
        }

        var frame = clock.frameCount;
        var now = clock.time;
        foreach (var b in Snapshot())
        {
            if (b.routines.Count == 0 || b.isRemoved || b.sceneObject.isDestroyed) continue;
            foreach (var r in b.routines.ToArray())
            {
                if (!r.ReadyAt(frame, now)) continue;
                try { r.Step(frame, now); }
                catch (Exception e) { Report(b, e); }
            }
        }

        NoticeInvisible();
        audio.Update();
        inputTap?.OnFrameStepped();
        EndOfFrame();
    }

    private readonly List<Behaviour> phase = new();

    private List<Behaviour> Snapshot()
    {
        phase.Clear();
        phase.AddRange(behaviours);
        return phase;
    }

    private static bool Runs(Behaviour b) =>
        b.created && b.enabled && !b.isRemoved && !b.sceneObject.isDestroyed && b.sceneObject.activeInHierarchy;

    private void SafeCall(Behaviour b, Action call)
    {
        try { call(); }
        catch (Exception e) { Report(b, e); }
    }

    private void Report(Behaviour b, Exception e)
    {
        exceptionCount++;
        // A fault that comes back every frame (say, no file descriptor left) must not flood the
        // log: the first ones in full, then one line at each power of two.
        if (exceptionCount <= FullReports || (exceptionCount & (exceptionCount - 1)) == 0)
            log.Log($"error in {b.GetType().Name} on {b.sceneObject.name}{(exceptionCount > FullReports ? $" (error {exceptionCount}; the ones between are not logged)" : "")}: {e}");
        if (rethrowExceptions) throw new InvalidOperationException($"error in {b.GetType().Name} on {b.sceneObject.name}", e);
    }

    private const int FullReports = 20;

    /// <summary>Tests want faults loud; the app logs them and plays on.</summary>
    public bool rethrowExceptions { get; set; }

    private void EndOfFrame()
    {
        if (destroyAtEnd.Count > 0)
        {
            var due = destroyAtEnd.ToArray();
            destroyAtEnd.Clear();
            foreach (var o in due) DestroyNow(o);
        }
        if (destroyLater.Count > 0)
        {
            var now = clock.time;
            for (var i = destroyLater.Count - 1; i >= 0; i--)
            {
                if (destroyLater[i].obj.isDestroyed) { destroyLater.RemoveAt(i); continue; }
                if (destroyLater[i].at <= now + 1e-9)
                {
                    var o = destroyLater[i].obj;
                    destroyLater.RemoveAt(i);
                    DestroyNow(o);
                }
            }
        }
        Compact();
        if (pendingScreen is { } next) LoadScreenNow(next);
    }

    private void Compact()
    {
        objects.RemoveAll(o => o.isDestroyed);
        behaviours.RemoveAll(b => b.isRemoved || b.sceneObject.isDestroyed);
    }

    // ---- input -------------------------------------------------------------------------------

    private void Route(InputEvent e)
    {
        switch (e.kind)
        {
            case InputKind.PointerDown:
                input.Point(e);
                focus.Hide();
                RoutePress(input.position, holdButton: true);
                break;
            case InputKind.PointerUp:
                input.Point(e);
                RouteRelease(input.position);
                break;
            case InputKind.PointerMove:
                input.Point(e);
                break;
            case InputKind.KeyDown:
                if (e.key == Key.Tab) focus.Move(e.shift);
                else if (input.textOwner != null) input.Typed(e);
                else if (e.key != Key.Enter || !focus.Press()) input.KeyDown(e);
                break;
            case InputKind.Text:
                // Characters mean something only to a text field; the keys of a letter reach the game as keys.
                if (input.textOwner != null) input.Typed(e);
                break;
        }
    }

    private void RouteRelease(Vector2 pointer)
    {
        if (heldButton == null) return;
        var canvasPoint = pointer / UICanvas.Scale(display.screenWidth, display.screenHeight);
        var b = heldButton;
        heldButton = null;
        b.isHeld = false;
        if (Alive.Is(b) && b.sceneObject.activeInHierarchy && b.interactable
            && b.sceneObject.GetComponent<UIRect>() is { } rect && rect.canvasRect.Contains(canvasPoint))
            b.Click();
    }

    /// <summary>A press at a screen pixel as the pointer's would be routed, without holding a button
    /// it lands on: for a keyboard that presses what stands under its cursor.</summary>
    public void PressAt(Vector2 pixel)
    {
        input.pressedThisFrame = true;
        RoutePress(pixel, holdButton: false);
    }

    private void RoutePress(Vector2 pointer, bool holdButton)
    {
        var canvasPoint = pointer / UICanvas.Scale(display.screenWidth, display.screenHeight);
        var hit = UIHit(canvasPoint);
        if (hit != null)
        {
            if (holdButton && hit.GetComponent<UIButton>() is { } button && button.interactable && button.enabled)
            {
                heldButton = button;
                button.isHeld = true;
            }
            return;
        }

        var worldPoint = camera.ScreenToWorld(pointer);
        BoxCollider2D? best = null;
        foreach (var o in objects)
        {
            if (o.isDestroyed || !o.activeInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not BoxCollider2D col || !col.enabled || col.isRemoved || !col.Contains(worldPoint)) continue;
                if (best == null || col.sceneObject.position.Z < best.sceneObject.position.Z) best = col;
            }
        }
        if (best == null) return;
        foreach (var c in best.sceneObject.Components.ToArray())
            if (c is Behaviour b && Runs(b) && b.started) SafeCall(b, b.InvokePointerPress);
    }

    private readonly List<SceneObject> uiOrder = new();

    /// <summary>UI elements in drawing order: roots by creation, each parent before its children.
    /// The list is reused by the next call, so read it at once.</summary>
    public IReadOnlyList<SceneObject> UIDrawOrder()
    {
        var list = uiOrder;
        list.Clear();
        foreach (var o in objects)
        {
            if (o.isDestroyed || !o.activeSelf) continue;
            if (o.Parent != null && o.Parent.GetComponent<UIRect>() != null) continue;
            if (o.GetComponent<UIRect>() == null) continue;
            if (!o.activeInHierarchy) continue;
            Collect(o, list);
        }
        return list;
    }

    private static void Collect(SceneObject o, List<SceneObject> list)
    {
        if (!o.activeSelf) return;
        list.Add(o);
        foreach (var c in o.Children) Collect(c, list);
    }

    /// <summary>The topmost UI element under a canvas point that takes presses.</summary>
    public SceneObject? UIHit(Vector2 canvasPoint)
    {
        var order = UIDrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var o = order[i];
            var rect = o.GetComponent<UIRect>();
            if (rect == null || !rect.canvasRect.Contains(canvasPoint)) continue;
            if (o.GetComponent<UIButton>() is { enabled: true }) return o;
            if (o.GetComponent<UIImage>() is { raycastTarget: true, enabled: true }) return o;
        }
        return null;
    }

    // ---- visibility --------------------------------------------------------------------------

    private void NoticeInvisible()
    {
        // Notices may destroy objects, which only marks them here; the list changes at the end of the frame.
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.isDestroyed || !o.activeInHierarchy) continue;
            var sr = o.GetComponent<SpriteRenderer>();
            if (sr == null || !sr.enabled || sr.sprite == null) continue;
            var p = o.position;
            var visible = camera.Sees(new Vector2(p.X, p.Y), sr.worldSize);
            if (sr.wasVisible && !visible)
            {
                foreach (var c in o.Components.ToArray())
                    if (c is Behaviour b && Runs(b)) SafeCall(b, b.InvokeBecameInvisible);
            }
            sr.wasVisible = visible;
        }
    }

    // ---- app life --------------------------------------------------------------------------

    /// <summary>The app lost focus or was paused (true), or came back (false).</summary>
    public void PauseApp(bool paused)
    {
        foreach (var b in behaviours.ToArray())
            if (b.created && !b.isRemoved && !b.sceneObject.isDestroyed) SafeCall(b, () => b.InvokeAppPause(paused));
    }

    /// <summary>Ends the app: every behaviour hears OnAppQuit once, then the host stops.</summary>
    public void Quit()
    {
        quitRequested = true;
        if (quitDone) return;
        quitDone = true;
        inputTap?.OnQuit();
        foreach (var b in behaviours.ToArray())
            if (b.created && !b.isRemoved && !b.sceneObject.isDestroyed) SafeCall(b, b.InvokeAppQuit);
    }
}
