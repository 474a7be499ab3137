namespace Zelvaro.Engine;

/// <summary>
/// Behaviour attached to a scene object. Awake runs when the object is created in an active hierarchy
/// (or first activated), Start once before its first update, Update each frame while enabled and active.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World ?? throw new InvalidOperationException("object is not in a world");

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and the object active in hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && GameObject.ActiveInHierarchy;

    internal bool Awoken;
    internal bool Started;
    internal bool Removed;

    internal void Attach(GameObject go) => GameObject = go;

    internal virtual void OnEnabledChanged() { }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }

    /// <summary>Called just before the object's renderer is drawn by a camera.</summary>
    public virtual void OnWillRender() { }

    /// <summary>A trigger box on this object began to overlap <paramref name="other"/>.</summary>
    public virtual void OnTriggerEnter(BoxCollider other) { }

    /// <summary>
    /// Starts a timed routine under a name; its first step runs at once. An argument goes to the body's own
    /// method (<c>StartRoutine("coFadeOut", coFadeOut("Title"))</c>). Does nothing on an inactive object.
    /// </summary>
    public Routine StartRoutine(string name, IEnumerator<Wait> body) => World.Routines.Start(this, name, body);

    /// <summary>Stops every running routine of that name on this component.</summary>
    public void StopRoutine(string name) => World.Routines.Stop(this, name);

    public bool IsRoutineRunning(string name) => World.Routines.IsRunning(this, name);
}
