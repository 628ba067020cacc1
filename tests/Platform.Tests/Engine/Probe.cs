using Platform.Engine;

namespace Platform.Tests.Engine;

/// <summary>A behaviour that writes each hook it receives into a shared journal.</summary>
internal class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Tag = "p";

    protected override void Awake() => Journal.Add(Tag + ".Awake");

    protected override void OnEnable() => Journal.Add(Tag + ".OnEnable");

    protected override void Start() => Journal.Add(Tag + ".Start");

    protected override void Update() => Journal.Add(Tag + ".Update");

    protected override void LateUpdate() => Journal.Add(Tag + ".LateUpdate");

    protected override void FixedUpdate() => Journal.Add(Tag + ".FixedUpdate");

    protected override void OnDisable() => Journal.Add(Tag + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");

    protected override void OnApplicationPause(bool paused) => Journal.Add(Tag + ".Pause." + paused);

    protected override void OnApplicationQuit() => Journal.Add(Tag + ".Quit");
}
