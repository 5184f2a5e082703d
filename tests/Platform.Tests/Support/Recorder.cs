/*
 * A test component that writes the name of each lifecycle call into a list, so a test can compare
 * the whole order at once.
 */
using Literacy.Platform;

namespace Platform.Tests;

/// <summary>Records every lifecycle call into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Belongs to this recorder alone until a test assigns one list to several; Tag then tells
    /// their entries apart.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "";

    private void Note(string what) => Journal.Add(Tag + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");
}
