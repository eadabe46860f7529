/*
 * Shared helpers for the engine tests. NewRuntime gives a quiet runtime with an empty scene
 * already built, AddJournal puts a hook-recording object into it, and Frames moves it forward.
 */
using Engine.Loop;
using Engine.SceneGraph;


namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
internal sealed class Journal : Component
{
    public List<string> Lines = new();
    public string Label = "j";
    public Action<Journal>? OnFrameAction;

    private void Note(string what) => Lines.Add($"{Label}:{what}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void OnStart() => Note("start");
    protected override void OnPhysicsStep() => Note("step");
    protected override void OnFrame()
    {
        Note("frame");
        // Runs after the line is written, so a callback that throws still leaves its frame on
        // record.
        OnFrameAction?.Invoke(this);
    }
    protected override void OnLateFrame() => Note("late");
    protected override void OnRemoved() => Note("removed");

    public void Ping() => Note("ping");
}

internal static class TestKit
{
    public static Runtime NewRuntime()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        rt.BeginScene("Test", 0);
        // Ends the scene build, so objects that tests add later join a running scene.
        rt.FinishSceneBuild();
        return rt;
    }

    public static (SceneObject Obj, Journal J) AddJournal(this Runtime rt, string name, List<string>? shared = null, string? label = null)
    {
        var obj = new SceneObject(name);
        var j = obj.AddComponent<Journal>();
        // The list and label must be set before Add, which already runs the create and enable
        // hooks.
        if (shared != null) j.Lines = shared;
        j.Label = label ?? name;
        rt.Add(obj);
        return (obj, j);
    }

    /// <summary>
    /// The default length equals one fixed step, so a frame normally brings one physics step.
    /// </summary>
    public static void Frames(this Runtime rt, int count, float dt = 0.02f)
    {
        for (var i = 0; i < count; i++) rt.Frame(dt);
    }
}
