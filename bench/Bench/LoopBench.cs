using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>A behaviour with per-frame work of the usual size: turn its node a little.</summary>
public sealed class LoopSpinner : Component
{
    public float degreesPerSecond = 90f;

    protected override void OnFrame() => Node.Rotate(Vec3.UnitY, degreesPerSecond * Clock.DeltaTime);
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

    [GlobalSetup]
    public void Setup()
    {
        _empty = NewRuntime(0);
        _busy = NewRuntime(5000);
    }

    private static Runtime NewRuntime(int objects)
    {
        var rt = new Runtime();
        rt.Log.EchoToConsole = false;
        rt.BeginScene("Bench", 0);
        for (var i = 0; i < objects; i++)
        {
            var obj = new SceneObject("Spinner" + i);
            obj.AttachComponent(new LoopSpinner(), wake: false);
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
}
