using Drift.Engine;

namespace Drift.Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a journal shared by the probes of one engine context.</summary>
public class Probe : Behaviour
{
    private static readonly ContextLocal<List<string>> journal = new(static () => new());

    /// <summary>The current context's journal (each test has its own context).</summary>
    public static List<string> Journal => journal.Value;
    public string Label = "";
    public int Order;

    protected internal override int UpdateOrder => Order;
    protected internal override void Awake() => Journal.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");
    protected internal override void Update() => Journal.Add($"{Label}.Update");
    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");
    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

public interface IMarker { }

public class Marked : Behaviour, IMarker { }
