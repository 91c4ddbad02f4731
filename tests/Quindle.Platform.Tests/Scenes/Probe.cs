using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Tests.Scenes;

/// <summary>A shared record of calls; not a plain list, so copies of a probe keep writing into the same one.</summary>
public sealed class Journal : List<string>
{
}

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
public class Probe : Component
{
    public Journal? journal;
    public string label = "?";
    public GameObject? reference;
    public Probe? other;
    public GameObject[] list = Array.Empty<GameObject>();
    public int updates;

    private void Note(string what) => journal?.Add(label + "." + what);

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update()
    {
        updates++;
        Note("Update");
    }

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnTriggerEnter(Collider other) => Note("Trigger");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");
}
