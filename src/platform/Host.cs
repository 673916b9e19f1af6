using System.Numerics;
using Tallowind.Platform.Input;
using Tallowind.Platform.Navigation;
using Tallowind.Platform.Physics;
using Tallowind.Platform.Rendering;
using Tallowind.Platform.Tweening;

namespace Tallowind.Platform;

/// <summary>
/// The scene host: owns the objects of the loaded scenes, the systems that drive them, and the frame.
/// One thread runs it. <see cref="RunFrame"/> is the frame, and the order it states is the order
/// everything in the game may rely on.
/// </summary>
public sealed partial class Host : IDisposable
{
    private readonly List<Scene> loaded = new();
    private readonly Copier copier;
    private SceneLoadOperation? pendingLoad;
    private Scene? building;
    private int nextHandle = 1;
    private bool paused;

    public Host() : this(borrowsGenerator: false) { }

    /// <summary>
    /// A host that draws from the generator the thread draws from now (the running host's) instead of one of its
    /// own: a scratch host that works for the running one, so that its draws are the game's as they always were.
    /// </summary>
    internal Host(bool borrowsGenerator)
    {
        Random = borrowsGenerator ? SharedRandom.Current : SharedRandom.TakeForNewHost();
        runningBefore = TakeThread();
        Time = new HostTime();
        Log = new HostLog();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        copier = new Copier(this);
        PersistentScene = new Scene("Survivors", -1, nextHandle++, persistent: true);
        ActiveScene = new Scene("Untitled", -1, nextHandle++);
        loaded.Add(ActiveScene);
        Input = new InputSystem(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Tweens = new TweenSystem(this);
        Render = new RenderWorld();
    }

    public HostTime Time { get; }
    public HostLog Log { get; }
    public Scheduler Scheduler { get; }
    internal Lifecycle Lifecycle { get; }

    public InputSystem Input { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }
    public TweenSystem Tweens { get; }
    public RenderWorld Render { get; }

    /// <summary>The most threads a host's systems share their own passes among, the frame's thread included.</summary>
    public const int MaxThreads = 8;

    /// <summary>The threads a new host uses: the machine's cores, at most <see cref="MaxThreads"/>; the command line may set fewer.</summary>
    public static int DefaultThreads
    {
        get => defaultThreads;
        set => defaultThreads = CheckThreads(value);
    }

    private static int defaultThreads = Math.Clamp(Environment.ProcessorCount, 1, MaxThreads);

    /// <summary>
    /// How many threads the physics step, the navigation pass and the other systems' passes may run on,
    /// the frame's thread included (1: the frame's thread alone). Components still run on the frame's thread
    /// only, and the game is the same on any number.
    /// </summary>
    public int Threads
    {
        get => threads;
        set => threads = CheckThreads(value);
    }

    private int threads = defaultThreads;

    /// <summary>
    /// Runs <paramref name="work"/> over [0, <paramref name="count"/>) in slices of at least <paramref name="minSlice"/>
    /// indices on up to <see cref="Threads"/> threads, this one included, and returns once every slice is done: a
    /// component's own step may share out its arithmetic this way. Each index must touch only data of its own that
    /// nothing else reads or writes until the call returns, call nothing of the host (no objects made, found or
    /// destroyed, no events, no log), and give the same result whatever thread runs it.
    /// </summary>
    public void ShareOut(Threading.IRangeWork work, int count, int minSlice)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (count <= 0) return;
        Threading.RangeWorkers.Shared.Run(work, count, Math.Max(1, minSlice), threads);
    }

    private static int CheckThreads(int value) =>
        value is >= 1 and <= MaxThreads ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"The thread count must be from 1 to {MaxThreads}, got {value}.");

    /// <summary>How long each stage of the frame took.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>The scenes table: what <see cref="LoadScene(string, SceneLoadMode)"/> can load, in build order.</summary>
    public SceneCatalog Scenes { get; } = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Where new root objects go: the scene being built, else the active scene.</summary>
    internal Scene BuildTarget => building ?? ActiveScene;

    /// <summary>Raised after a scene's objects have had their creation pass, before their first frame.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>How many frames in a row, up to the last one, logged an error: a run whose every frame fails can tell so.</summary>
    public int FailingFramesInARow { get; private set; }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// While true, the frame reads input (so the UI's buttons and the input sources' notifications still reach
    /// the game) and ends destroyed objects and a pending scene switch, and nothing else: no game time passes,
    /// and physics, the components' steps, navigation, routines, delayed calls and tweens all wait.
    /// A frame paused as it starts, or paused or resumed by its input, is held whole; a change made later in a frame
    /// takes effect from the next.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            PausedChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new value whenever <see cref="Paused"/> changes.</summary>
    public event Action<bool>? PausedChanged;

    /// <summary>
    /// Raised by <see cref="RequestPause"/>: whoever offers the player a pause (the game's pause menu) listens,
    /// and pauses. A host whose game offers none is not paused by a request.
    /// </summary>
    public event Action? PauseRequested;

    /// <summary>Whether the game offers a pause: something listens to <see cref="PauseRequested"/>.</summary>
    public bool OffersPause => PauseRequested is not null;

    /// <summary>Asks the game for a pause (a key, the window losing focus); false when nobody offers one.</summary>
    public bool RequestPause()
    {
        if (PauseRequested is null) return false;
        PauseRequested.Invoke();
        return true;
    }

    /// <summary>Set by <see cref="RequestQuit"/>: the window or the headless loop ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("The game asked to quit.");
    }

    // ----- the frame -----

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/>. The order:
    /// 1. read input;
    /// 2. physics steps at the fixed step, 0..n of them: each runs the components' physics step, then
    ///    the physics world, which delivers trigger and contact callbacks;
    /// 3. the before-first-frame step of components that have not had it;
    /// 4. the frame step of every enabled component, in execution priority;
    /// 5. navigation agents, in one batched pass;
    /// 6. resumed routines and due delayed calls;
    /// 7. tweens;
    /// 8. the after-frame step;
    /// 9. end-of-frame destruction;
    /// 10. a pending scene switch.
    /// While <see cref="Paused"/>, stages 2 to 8 are left out and no game time passes.
    /// Each is a <see cref="FrameStage"/>, timed into <see cref="Timings"/>.
    /// Drawing, when there is a window, follows the frame and is the window's business.
    /// </summary>
    public void RunFrame(float realSeconds)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame was called from inside a frame.");
        ObjectDisposedException.ThrowIf(disposed, this);
        using RunningScope scope = Enter();
        InFrame = true;
        long errorsBefore = Log.ErrorCount;
        try
        {
            bool pausedAtStart = paused;
            Time.BeginFrame(realSeconds, pausedAtStart);
            Timings.BeginFrame();
            Input.BeginFrame();
            Timings.End(FrameStage.Input);
            // A pause or a resume that the input made (a key, a button of the pause panel) holds this whole frame.
            if (paused && !pausedAtStart) Time.TakeBackGameFrame();
            if (!paused && !pausedAtStart) RunGameStages();
            Lifecycle.FlushDestroyed();
            Timings.End(FrameStage.Destruction);
            AdvanceSceneLoad();
            Timings.End(FrameStage.SceneSwitch);
        }
        finally
        {
            Time.InPhysicsStep = false;
            InFrame = false;
            FailingFramesInARow = Log.ErrorCount > errorsBefore ? FailingFramesInARow + 1 : 0;
        }
    }

    /// <summary>Stages 2 to 8 of the frame: those that a pause holds.</summary>
    private void RunGameStages()
    {
        while (Time.TakePhysicsStep())
        {
            Time.InPhysicsStep = true;
            Lifecycle.RunPhysicsStep();
            Physics.Step(Time.FixedStep);
            Time.InPhysicsStep = false;
        }
        Timings.End(FrameStage.Physics);
        Lifecycle.RunBeforeFirstFrame();
        Timings.End(FrameStage.BeforeFirstFrame);
        Lifecycle.RunFrame();
        Timings.End(FrameStage.Frame);
        Navigation.Advance(Time.FrameDuration);
        Timings.End(FrameStage.Navigation);
        Scheduler.Run();
        Timings.End(FrameStage.Routines);
        Tweens.Advance(Time.FrameDuration, Time.RealFrameDuration);
        Timings.End(FrameStage.Tweens);
        Lifecycle.RunAfterFrame();
        Timings.End(FrameStage.AfterFrame);
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed duration: the headless loop of tests and of --headless.</summary>
    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) RunFrame(frameSeconds);
    }

    // ----- objects -----

    /// <summary>A new, active, empty object: under <paramref name="parent"/> if given, else a root of the scene being built or the active scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: false);
        if (parent is not null)
        {
            parent.ThrowIfDestroyed("create an object under");
            o.Scene = parent.Scene;
            parent.Transform.AttachChildRaw(o.Transform);
        }
        else
        {
            o.Scene = BuildTarget;
            o.Scene.AddRoot(o);
        }
        if (!Lifecycle.IsSuspended) o.UpdateActiveInHierarchy();
        return o;
    }

    /// <summary>A new template root: an object outside every scene whose copies come alive; it never gets callbacks itself.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>Copies an object (a template or a live object) with everything below it, keeping its pose, as a root of the active scene.</summary>
    public SceneObject Instantiate(SceneObject original) => copier.Copy(original, null, keepLocal: false, null, null);

    /// <summary>Copies under <paramref name="parent"/>: with <paramref name="keepWorldPose"/> the copy takes the original's world pose, else its local values.</summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent, bool keepWorldPose = false) =>
        copier.Copy(original, parent, keepLocal: !keepWorldPose, null, null);

    /// <summary>Copies at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        copier.Copy(original, parent, keepLocal: false, position, rotation);

    /// <summary>Copies the object that holds <paramref name="component"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T component, Vector3 position, Quaternion rotation, SceneObject? parent = null) where T : SceneComponent =>
        copier.CopyComponentOwner(component, parent, position, rotation);

    /// <summary>Asks for destruction at the end of the frame. Destroying twice, or destroying null, does nothing.</summary>
    public void Destroy(HostObject? thing)
    {
        if (!thing.Exists()) return;
        if (thing is Transform t) thing = t.SceneObject;
        Lifecycle.RequestDestroy(thing);
    }

    /// <summary>Keeps the object (its whole hierarchy, from its root) alive through scene loads in single mode.</summary>
    public void MarkSurvivesSceneLoads(SceneObject o)
    {
        o.ThrowIfDestroyed("mark as surviving scene loads");
        if (o.IsTemplate) throw new ArgumentException($"'{o.DisplayName}' is a template; only objects in a scene can survive scene loads.");
        SceneObject root = o.Transform.Root.SceneObject;
        if (!ReferenceEquals(root, o)) Log.Warning($"'{o.DisplayName}' is not a root object; its root '{root.Name}' survives scene loads with it.", o);
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        root.SetSceneRecursive(PersistentScene);
    }

    /// <summary>The first component of the type on an active object of a loaded scene (survivors first), in hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        T? found = FindFirstIn<T>(PersistentScene);
        for (int i = 0; found is null && i < loaded.Count; i++) found = FindFirstIn<T>(loaded[i]);
        return found;
    }

    private static T? FindFirstIn<T>(Scene scene) where T : class
    {
        IReadOnlyList<SceneObject> roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            T? c = roots[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Every component of the type in the loaded scenes (survivors first), in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (SceneObject root in PersistentScene.RootObjects) root.GetComponentsInChildren(includeInactive, results);
        foreach (Scene s in loaded)
            foreach (SceneObject root in s.RootObjects) root.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    public IEnumerable<SceneObject> AllRootObjects()
    {
        foreach (SceneObject o in PersistentScene.RootObjects) yield return o;
        foreach (Scene s in loaded)
            foreach (SceneObject o in s.RootObjects) yield return o;
    }

    // ----- scenes -----

    public SceneLoadOperation LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single) => QueueLoad(Scenes.Resolve(name), mode, false);

    public SceneLoadOperation LoadScene(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => QueueLoad(Scenes.Resolve(buildIndex), mode, false);

    public SceneLoadOperation LoadSceneAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => QueueLoad(Scenes.Resolve(name), mode, true);

    public SceneLoadOperation LoadSceneAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => QueueLoad(Scenes.Resolve(buildIndex), mode, true);

    private SceneLoadOperation QueueLoad(int index, SceneLoadMode mode, bool asynchronous)
    {
        var op = new SceneLoadOperation(index, Scenes.NameAt(index), mode, asynchronous);
        if (pendingLoad is not null && !pendingLoad.IsDone)
            Log.Warning($"The load of '{pendingLoad.SceneName}' was replaced by a load of '{op.SceneName}'.");
        pendingLoad = op;
        // Outside a frame (start-up) a direct load happens at once.
        if (!InFrame && !asynchronous) AdvanceSceneLoad();
        return op;
    }

    private void AdvanceSceneLoad()
    {
        SceneLoadOperation? op = pendingLoad;
        if (op is null) return;
        ISceneContent content = Scenes.ContentAt(op.BuildIndex);
        if (!op.Prepared)
        {
            content.Prepare();
            op.Prepared = true;
            if (op.Asynchronous)
            {
                op.Progress = 0.5f;
                return;
            }
        }
        pendingLoad = null;
        Scene scene = BuildScene(op, content);
        op.Complete(scene);
    }

    private Scene BuildScene(SceneLoadOperation op, ISceneContent content)
    {
        if (op.Mode == SceneLoadMode.Single)
        {
            foreach (Scene s in loaded.ToArray())
            {
                foreach (SceneObject root in s.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
                s.IsLoaded = false;
            }
            loaded.Clear();
        }
        var scene = new Scene(op.SceneName, op.BuildIndex, nextHandle++);
        loaded.Add(scene);
        if (op.Mode == SceneLoadMode.Single) ActiveScene = scene;

        Lifecycle.Suspend();
        building = scene;
        try
        {
            content.Build(this, scene);
        }
        catch
        {
            // Never leave half a scene running: what was built goes, and the caller hears why.
            foreach (SceneObject root in scene.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
            throw;
        }
        finally
        {
            building = null;
            Lifecycle.Resume();
        }
        Lifecycle.ActivateNew(new List<SceneObject>(scene.RootObjects));
        SceneLoaded?.Invoke(scene, op.Mode);
        return scene;
    }

    /// <summary>Frees the physics world and the services; the thread's running host goes back to the one before.</summary>
    public void Dispose()
    {
        if (disposed) return;
        using (Enter())
        {
            Physics.Dispose();
            Services.Dispose();
        }
        disposed = true;
        LeaveThread();
    }
}
