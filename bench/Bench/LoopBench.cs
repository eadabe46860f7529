using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.SceneGraph;

namespace Bench;

/// <summary>A behaviour with per-frame work of the usual size: turn its node a little.</summary>
public sealed class LoopSpinner : Component
{
    public float degreesPerSecond = 90f;

    protected override void OnFrame() => Node.Rotate(Vec3.UnitY, degreesPerSecond * Clock.DeltaTime);
}

/// <summary>A behaviour that uses every per-frame facility: steps, late frames, a repeating call and a routine.</summary>
public sealed class LoopBusyBody : Component
{
    [NonSerialized] public int ticks;
    [NonSerialized] public float travelled;

    protected override void OnStart()
    {
        CallRepeating(nameof(Tick), 0.1f, 0.1f);
        StartRoutine(Pulse());
    }

    protected override void OnPhysicsStep() => travelled += Clock.DeltaTime;

    protected override void OnLateFrame() => Node.LocalPosition = new Vec3(travelled, 0f, 0f);

    public void Tick() => ticks++;

    private IEnumerator<Wait> Pulse()
    {
        while (true)
        {
            ticks++;
            yield return Wait.For(0.05f);
        }
    }
}

/// <summary>
/// The cost of one frame of the game loop (Runtime.Frame plus the GUI pass, as the hosts run it):
/// an empty scene, and a scene of 5,000 objects each with one per-frame behaviour. The memory
/// column is the managed allocation per steady-state frame; it should read 0 (or "-").
/// </summary>
[MemoryDiagnoser]
public class LoopBench
{
    private Runtime _empty = null!;
    private Runtime _busy = null!;
    private Runtime _mixed = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewRuntime(0);
        _busy = NewRuntime<LoopSpinner>(5000);
        _mixed = NewRuntime<LoopBusyBody>(1000);
    }

    private static Runtime NewRuntime(int objects) => NewRuntime<LoopSpinner>(objects);

    private static Runtime NewRuntime<T>(int objects) where T : Component, new()
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        rt.BeginScene("Bench", 0);
        for (var i = 0; i < objects; i++)
        {
            var obj = new SceneObject("Spinner" + i);
            obj.AttachComponent(new T(), wake: false);
            rt.AddToScene(obj);
        }
        rt.FinishSceneBuild();
        // Past the first frames: starts have run, lists have grown to size.
        for (var i = 0; i < 10; i++) rt.Frame(1f / 60f);
        return rt;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _empty.Frame(1f / 60f);
        _empty.RunGuiPass();
    }

    [Benchmark]
    public void FrameWith5000Behaviours()
    {
        _busy.Frame(1f / 60f);
        _busy.RunGuiPass();
    }

    /// <summary>1,000 objects, each with a physics step, a late frame, a repeating call and a routine.</summary>
    [Benchmark]
    public void FrameWith1000BusyBodies()
    {
        _mixed.Frame(1f / 60f);
        _mixed.RunGuiPass();
    }
}
